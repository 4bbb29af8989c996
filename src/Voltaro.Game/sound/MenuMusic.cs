namespace Voltaro.Game.Sound;

/// <summary>
/// The looping menu track. Rendered with a tail past the loop point which is then folded back onto
/// the start, so notes and echoes ringing over the seam continue seamlessly when the clip loops.
/// </summary>
internal static class MenuMusic
{
    // Form: tempo and length of the loop.
    public const float Bpm = 128f;
    public const int Bars = 32;
    private const float BeatSec = 60f / Bpm;
    private const float BarSec = BeatSec * 4f;
    public const float LoopSeconds = Bars * 4f * 60f / Bpm;
    private const float TailSeconds = 3f;
    private const float SeamSearch = 0.015f;   // s before the downbeat where the clip may start

    // Mix levels.
    private const float KickLevel = 0.9f, ClapLevel = 0.45f, HatLevel = 0.16f;
    private const float BassLevel = 0.42f, PadLevel = 0.14f, LeadLevel = 0.22f;
    private const float DuckDepth = 0.45f, DuckRelease = 0.12f;   // the pad and lead pump with the kick
    private const float EchoTime = BeatSec * 0.75f, EchoFeedback = 0.33f, EchoLevel = 0.35f;

    // Am - F - C - G, a bar each: roots (midi) and triads.
    private static readonly int[] Roots = [45, 41, 48, 43];
    private static readonly int[][] Chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];

    // Lead phrases over the four chords: (beat in phrase, length in beats, semitones from A4).
    private static readonly (float Beat, float Len, int Step)[] MelodyA =
    [
        (0f, 1f, 7), (1f, 1f, 12), (2f, 0.5f, 10), (2.5f, 1f, 7), (3.5f, 0.5f, 5),
        (4f, 1f, 3), (5f, 1f, 5), (6f, 1f, 7), (7f, 0.5f, 3), (7.5f, 0.5f, 0),
        (8f, 1f, -2), (9f, 1f, 3), (10f, 1f, 7), (11f, 1f, 10),
        (12f, 1.5f, 5), (13.5f, 0.5f, 7), (14f, 1.75f, 2),
    ];

    private static readonly (float Beat, float Len, int Step)[] MelodyB =
    [
        (0f, 0.5f, 12), (0.5f, 0.5f, 12), (1f, 1f, 10), (2f, 1.5f, 7), (3.5f, 0.5f, 10),
        (4f, 1f, 12), (5f, 1f, 15), (6f, 0.5f, 12), (6.5f, 0.5f, 10), (7f, 1f, 7),
        (8f, 1f, 10), (9f, 0.5f, 7), (9.5f, 0.5f, 5), (10f, 2f, 7),
        (12f, 0.5f, 5), (12.5f, 0.5f, 7), (13f, 1f, 10), (14f, 1.75f, 14),
    ];

    // The arrangement, in four-bar blocks: where the lead comes in and which blocks play phrase B.
    private const int BlockBars = 4;
    private static readonly bool[] LeadIsB = [false, false, false, false, true, false, true, true];
    private const int LeadFromBlock = 2;

    public static float[] Build()
    {
        int loop = Dsp.Samples(LoopSeconds);
        // Four bars at 128 BPM are a whole number of samples, so blocks tile exactly. Each distinct
        // block is rendered once, with room for its echoes and reverb, and added wherever it plays;
        // the effects are linear, so a tiled copy of a processed block equals processing the whole.
        // Blocks are made two at a time and dropped once folded in: the build holds a few blocks and
        // the loop, not the whole arrangement. Folding in a fixed order keeps the result deterministic.
        int block = Dsp.Samples(BlockBars * BarSec);
        int blockLen = block + Dsp.Samples(TailSeconds);
        int tiles = Bars / BlockBars;
        var folded = new float[loop];

        // Tiles are added with wrap-around: whatever rings past the loop point lands on the start,
        // so the loop sounds as if it had always been playing.
        void Fold(float[] src, Func<int, bool> playsAt)
        {
            for (int k = 0; k < tiles; k++)
                if (playsAt(k)) MixWrapped(folded, src, k * block);
        }

        // Drums and bass stay dry.
        float[]? a = null, b = null;
        Parallel.Invoke(
            () => a = Block(blockLen, (buf, r) => Drums(buf, intro: true, ref r), 501),
            () => b = Block(blockLen, (buf, r) => Drums(buf, intro: false, ref r), 502));
        Fold(a!, k => k == 0);
        Fold(b!, k => k > 0);
        Parallel.Invoke(
            () => a = Block(blockLen, (buf, _) => BassLine(buf, fillLastBar: false), 503),
            () => b = Block(blockLen, (buf, _) => BassLine(buf, fillLastBar: true), 504));
        Fold(a!, k => k > 0 && k % 2 == 0);
        Fold(b!, k => k % 2 == 1);

        // Pad and lead pump with the kick and go through the echo and reverb; the pad plays alone
        // before the lead comes in, then under it as part of each lead's send.
        float[]? pad = null;
        Parallel.Invoke(
            () => pad = Ducked(Block(blockLen, (buf, r) => { for (int c = 0; c < 4; c++) Pad(buf, c * BarSec, Chords[c], ref r); }, 505)),
            () => a = Ducked(Block(blockLen, (buf, r) => Phrase(buf, MelodyA, ref r), 506)));
        AddInto(a!, pad!);
        b = null;
        Parallel.Invoke(
            () => Effects(a!),
            () => b = AddInto(Ducked(Block(blockLen, (buf, r) => Phrase(buf, MelodyB, ref r), 507)), pad!));
        Fold(a!, k => k >= LeadFromBlock && !LeadIsB[k]);
        a = null;
        Parallel.Invoke(() => Effects(pad!), () => Effects(b!));
        Fold(pad!, k => k < LeadFromBlock);
        Fold(b!, k => k >= LeadFromBlock && LeadIsB[k]);
        pad = b = null;

        // Start the clip on the quietest sample just before the first downbeat: a rotation of a loop
        // is the same loop, and starting near zero avoids a click when the track first starts.
        int start = QuietestBefore(folded, Dsp.Samples(SeamSearch));
        folded.AsSpan(0, start).Reverse();
        folded.AsSpan(start).Reverse();
        folded.AsSpan().Reverse();
        Dsp.Normalise(folded);
        return folded;
    }

    private static void Effects(float[] send)
    {
        Echo(send);
        Reverb.Apply(send, 1.3f, 0.76f, 0.5f, 0.5f, 0.01f);
    }

    private static void MixWrapped(float[] loop, float[] src, int at)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            while (j >= loop.Length) j -= loop.Length;
            loop[j] += src[i];
        }
    }

    private static int QuietestBefore(float[] x, int window)
    {
        int best = 0;
        float bestAbs = MathF.Abs(x[0]);
        for (int k = x.Length - window; k < x.Length; k++)
        {
            float a = MathF.Abs(x[k]);
            if (a < bestAbs) { bestAbs = a; best = k; }
        }
        return best;
    }

    private static float[] AddInto(float[] dst, float[] src)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += src[i];
        return dst;
    }

    private delegate void BlockRenderer(float[] buf, Rng rng);

    private static float[] Block(int length, BlockRenderer render, ulong seed)
    {
        var buf = new float[length];
        render(buf, new Rng(seed));
        return buf;
    }

    private static void Drums(float[] buf, bool intro, ref Rng rng)
    {
        for (int beat = 0; beat < BlockBars * 4; beat++)
        {
            float tb = beat * BeatSec;
            Kick(buf, tb);
            if (!intro && beat % 2 == 1) Clap(buf, tb, ref rng);
            for (int s = 0; s < 4; s++)
            {
                if (intro && s % 2 == 1) continue;
                bool open = s == 2;
                Hat(buf, tb + s * BeatSec * 0.25f, open ? 0.05f : 0.014f, open ? 1f : (s == 0 ? 0.5f : 0.7f), ref rng);
            }
        }
    }

    private static void BassLine(float[] buf, bool fillLastBar)
    {
        for (int bar = 0; bar < BlockBars; bar++)
            Bass(buf, bar * BarSec, Roots[bar], fillLastBar && bar == BlockBars - 1);
    }

    private static void Phrase(float[] buf, (float Beat, float Len, int Step)[] phrase, ref Rng rng)
    {
        foreach (var (beat, len, step) in phrase)
            Lead(buf, beat * BeatSec, len * BeatSec * 0.9f, Dsp.MidiHz(69 + step), ref rng);
    }

    private static void Kick(float[] buf, float t0)
    {
        int s0 = Dsp.Samples(t0), len = Dsp.Samples(0.32f);
        var osc = new Osc(0f);
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            float f = 48f + 120f * MathF.Exp(-t / 0.028f);
            float env = MathF.Exp(-t / 0.16f) * (1f - Dsp.Smooth(t, 0.22f, 0.32f));
            buf[s0 + i] += MathF.Tanh(osc.Sine(f) * env * 1.5f) * KickLevel;
        }
    }

    private static void Clap(float[] buf, float t0, ref Rng rng)
    {
        int s0 = Dsp.Samples(t0), len = Dsp.Samples(0.25f);
        var bp = Biquad.BandPass(1300f, 1.1f);
        var body = new Osc(0f);
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            // Three quick slaps then the tail, like a layered hand clap.
            float slaps = 0f;
            for (int k = 0; k < 3; k++)
            {
                float tk = t - k * 0.009f;
                if (tk >= 0f) slaps += MathF.Exp(-tk / 0.004f) * Dsp.Smooth(tk, 0f, 0.0007f);
            }
            float env = slaps * 0.6f + MathF.Exp(-t / 0.07f) * Dsp.Smooth(t, 0.015f, 0.02f);
            float x = bp.Process(rng.Signed()) * 2.5f * env + body.Sine(190f) * MathF.Exp(-t / 0.04f) * Dsp.Smooth(t, 0f, 0.002f) * 0.3f;
            buf[s0 + i] += x * (1f - Dsp.Smooth(t, 0.2f, 0.25f)) * ClapLevel;
        }
    }

    private static void Hat(float[] buf, float t0, float decay, float gain, ref Rng rng)
    {
        int s0 = Dsp.Samples(t0), len = Dsp.Samples(decay * 6f);
        var hp = Biquad.HighPass(7000f);
        var hp2 = Biquad.HighPass(7000f);
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            float env = MathF.Exp(-t / decay) * Dsp.Smooth(t, 0f, 0.0008f) * (1f - Dsp.Smooth(t, decay * 4f, decay * 6f));
            buf[s0 + i] += hp2.Process(hp.Process(rng.Signed())) * env * gain * HatLevel;
        }
    }

    /// <summary>Offbeat-pumping eighths on the root with an octave jump; the last bar of eight walks up.</summary>
    private static void Bass(float[] buf, float t0, int root, bool fill)
    {
        int[] pattern = fill ? [0, 0, 12, 0, 3, 5, 7, 10] : [0, 0, 12, 0, 0, 0, 12, 7];
        float eighth = BeatSec * 0.5f;
        for (int k = 0; k < 8; k++)
        {
            float hz = Dsp.MidiHz(root + pattern[k]);
            float dur = eighth * 0.85f;
            int s0 = Dsp.Samples(t0 + k * eighth), len = Dsp.Samples(dur);
            var osc = new Osc(0f);
            var sub = new Osc(0f);
            Biquad lp = default;
            for (int i = 0; i < len; i++)
            {
                float t = i * Dsp.InvRate;
                if ((i & 31) == 0) lp.SetLowPass(250f + 1400f * MathF.Exp(-t / 0.05f), 1.2f);
                float env = Dsp.Env(t, 0.004f, dur, 0.03f);
                float x = lp.Process(osc.Saw(hz)) + 0.5f * sub.Sine(hz * 0.5f);
                buf[s0 + i] += x * env * BassLevel;
            }
        }
    }

    private static void Pad(float[] buf, float t0, int[] chord, ref Rng rng)
    {
        float dur = BarSec + 0.25f;
        int s0 = Dsp.Samples(t0), len = Dsp.Samples(dur);
        foreach (int note in chord)
        {
            float hz = Dsp.MidiHz(note);
            var a = new Osc(rng.Next01());
            var b = new Osc(rng.Next01());
            for (int i = 0; i < len; i++)
            {
                float t = i * Dsp.InvRate;
                float env = Dsp.Env(t, 0.25f, dur, 0.4f);
                buf[s0 + i] += (a.Triangle(hz * 1.003f) + b.Triangle(hz * 0.997f)) * env * PadLevel * 0.5f;
            }
        }
    }

    private static void Lead(float[] buf, float t0, float dur, float hz, ref Rng rng)
    {
        float release = 0.08f;
        int s0 = Dsp.Samples(t0), len = Dsp.Samples(dur + release);
        var sq = new Osc(rng.Next01());
        var saw = new Osc(rng.Next01());
        var lp = Biquad.LowPass(3200f, 0.8f);
        float vib = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            vib += 5.5f * Dsp.InvRate;
            float f = hz * (1f + 0.005f * Dsp.Smooth(t, 0.15f, 0.3f) * Dsp.FastSin(vib));
            float env = Dsp.Env(t, 0.008f, dur + release, release) * (0.75f + 0.25f * MathF.Exp(-t / 0.1f));
            buf[s0 + i] += lp.Process(sq.Square(f) * 0.6f + saw.Saw(f * 1.004f) * 0.4f) * env * LeadLevel;
        }
    }

    /// <summary>Side-chain pump: pad and lead dip on every kick and rise back smoothly (no step, so no click).</summary>
    private static float[] Ducked(float[] x)
    {
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float tb = t - MathF.Floor(t / BeatSec) * BeatSec;
            x[i] *= 1f - DuckDepth * Dsp.Smooth(tb, 0f, 0.006f) * MathF.Exp(-tb / DuckRelease);
        }
        return x;
    }

    private static void Echo(float[] buf)
    {
        int d = Dsp.Samples(EchoTime);
        var line = new float[d];
        int pos = 0;
        var lp = Biquad.LowPass(2500f);
        for (int i = 0; i < buf.Length; i++)
        {
            float e = line[pos];
            line[pos] = buf[i] + lp.Process(e) * EchoFeedback;
            buf[i] += e * EchoLevel;
            if (++pos == d) pos = 0;
        }
    }
}
