namespace Voltaro.Game.Sound;

/// <summary>Formant centres of a sung vowel (adult voices, rough textbook values).</summary>
internal readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel Ah = new(750f, 1200f, 2550f);
    public static readonly Vowel Oh = new(500f, 880f, 2400f);
    public static readonly Vowel Oo = new(330f, 800f, 2250f);
    public static readonly Vowel Ay = new(480f, 1850f, 2500f);
    public static readonly Vowel Ee = new(300f, 2200f, 2950f);
}

/// <summary>
/// Time curves that drive a crowd of voices: a shared pitch (Hz), loudness (0..1) and vowel,
/// one value per sample, so every voice can read them with its own small lag.
/// </summary>
internal sealed class CrowdScore
{
    public CrowdScore(int length)
    {
        Pitch = new float[length];
        Loud = new float[length];
        F1 = new float[length];
        F2 = new float[length];
        F3 = new float[length];
    }

    public float[] Pitch { get; }
    public float[] Loud { get; }
    public float[] F1 { get; }
    public float[] F2 { get; }
    public float[] F3 { get; }
    public int Length => Pitch.Length;

    public void SetVowel(int i, Vowel v) { F1[i] = v.F1; F2[i] = v.F2; F3[i] = v.F3; }

    /// <summary>Sung syllables: each note glides in from the previous one, so the chant is legato like a real crowd.</summary>
    public static CrowdScore FromNotes(int length, IReadOnlyList<(float Start, float Dur, float Midi, Vowel Vowel)> notes)
    {
        var s = new CrowdScore(length);
        float pitch = Dsp.MidiHz(notes[0].Midi);
        float f1 = notes[0].Vowel.F1, f2 = notes[0].Vowel.F2, f3 = notes[0].Vowel.F3;
        float glide = 1f - MathF.Exp(-1f / (Chant.Glide * Dsp.SampleRate));
        int k = 0;
        for (int i = 0; i < length; i++)
        {
            float t = i * Dsp.InvRate;
            while (k + 1 < notes.Count && t >= notes[k + 1].Start) k++;
            var note = notes[k];
            float target = Dsp.MidiHz(note.Midi);
            pitch += (target - pitch) * glide;
            f1 += (note.Vowel.F1 - f1) * glide;
            f2 += (note.Vowel.F2 - f2) * glide;
            f3 += (note.Vowel.F3 - f3) * glide;
            s.Pitch[i] = pitch;
            s.F1[i] = f1; s.F2[i] = f2; s.F3[i] = f3;
            float local = t - note.Start;
            s.Loud[i] = Dsp.Env(local, Chant.SyllableAttack, note.Dur, Chant.SyllableRelease);
        }
        return s;
    }
}

internal static class Chant
{
    // Sung syllables: how fast the crowd slides between notes and how soft each syllable is.
    public const float Glide = 0.035f;
    public const float SyllableAttack = 0.05f;
    public const float SyllableRelease = 0.12f;
}

internal struct ChoirVoice
{
    public int Lag;
    public float Detune, VibRate, VibPhase, Gain, Wander, WanderTarget;
    public Osc Osc;
}

/// <summary>Building blocks of stadium crowds: voice choirs, babble, claps and finger whistles.</summary>
internal static class Crowd
{
    // Voice choir: how loosely the crowd follows the score.
    private const float VoiceLagMax = 0.06f;     // s, people join a syllable late
    private const float VibratoDepth = 0.012f;   // fraction of pitch
    private const float DriftDepth = 0.02f;      // slow random pitch wander
    private const float OctaveUpShare = 0.2f;    // higher voices in the crowd
    private const int FormantBlock = 64;         // samples between formant coefficient updates
    private const int ControlRate = 8;           // samples between voice pitch updates (power of two)
    private const int VoiceBlock = 1024;         // samples per voice between new random pitch-drift targets

    // Formant bank: relative level and sharpness of F1..F3.
    private const float F1Gain = 1f, F2Gain = 0.55f, F3Gain = 0.22f;
    private const float F1Q = 4f, F2Q = 6f, F3Q = 8f;

    /// <summary>
    /// Many detuned voices singing or yelling one score, plus breath noise, through a vowel formant bank.
    /// </summary>
    public static float[] Choir(CrowdScore score, int voices, float spreadCents, float noise, ref Rng rng)
    {
        int n = score.Length;
        var src = new float[n];
        float drift = 1f - MathF.Exp(-ControlRate / (0.25f * Dsp.SampleRate));
        var crowd = new ChoirVoice[voices];
        for (int v = 0; v < voices; v++)
        {
            ref var c = ref crowd[v];
            c.Lag = (int)(rng.Next01() * VoiceLagMax * Dsp.SampleRate);
            c.Detune = Dsp.Cents(rng.Gauss() * spreadCents / 3f);
            if (rng.Next01() < OctaveUpShare) c.Detune *= 2f;
            c.VibRate = rng.Range(4.5f, 6.5f) * ControlRate * Dsp.InvRate;
            c.VibPhase = rng.Next01();
            c.Gain = rng.Range(0.5f, 1f);
            c.Osc = new Osc(rng.Next01());
        }
        // Time blocks outside, voices inside: the score and output stay in cache for every voice.
        for (int b0 = 0; b0 < n; b0 += VoiceBlock)
        {
            int b1 = Math.Min(n, b0 + VoiceBlock);
            for (int v = 0; v < voices; v++)
            {
                ref var c = ref crowd[v];
                c.WanderTarget = rng.Signed() * DriftDepth;
                float f = 0f;
                for (int i = Math.Max(b0, c.Lag); i < b1; i++)
                {
                    int j = i - c.Lag;
                    // Pitch moves slowly, so it is updated at a control rate.
                    if ((i & (ControlRate - 1)) == 0 || f == 0f)
                    {
                        c.Wander += (c.WanderTarget - c.Wander) * drift;
                        c.VibPhase += c.VibRate;
                        f = score.Pitch[j] * c.Detune * (1f + c.Wander + VibratoDepth * Dsp.FastSin(c.VibPhase));
                    }
                    float loud = score.Loud[j];
                    if (loud > 0f) src[i] += c.Osc.Saw(f) * loud * c.Gain;
                }
            }
        }
        float norm = 1f / MathF.Sqrt(voices);
        for (int i = 0; i < n; i++)
        {
            float breath = noise * rng.Signed() * score.Loud[i];
            src[i] = src[i] * norm + breath * 2f;
        }
        return Formants(src, score);
    }

    private static float[] Formants(float[] src, CrowdScore score)
    {
        var out1 = new float[src.Length];
        Biquad b1 = default, b2 = default, b3 = default;
        for (int i = 0; i < src.Length; i++)
        {
            if (i % FormantBlock == 0)
            {
                b1.SetBandPass(score.F1[i], F1Q);
                b2.SetBandPass(score.F2[i], F2Q);
                b3.SetBandPass(score.F3[i], F3Q);
            }
            float x = src[i];
            out1[i] = b1.Process(x) * F1Gain + b2.Process(x) * F2Gain + b3.Process(x) * F3Gain;
        }
        return out1;
    }

    /// <summary>
    /// Background babble: a few "talkers" of band-passed noise whose centre wanders like speech,
    /// gated in syllable-length bursts, over a soft diffuse bed.
    /// </summary>
    public static float[] Babble(int n, int talkers, ref Rng rng)
    {
        var buf = new float[n];
        float smooth = 1f - MathF.Exp(-1f / (0.04f * Dsp.SampleRate));
        for (int k = 0; k < talkers; k++)
        {
            Biquad bp = default;
            float centre = rng.Range(400f, 1400f), target = centre, gate = 0f, gateTarget = 0f;
            int nextSyllable = 0;
            for (int i = 0; i < n; i++)
            {
                if (i >= nextSyllable)
                {
                    nextSyllable = i + (int)(rng.Range(0.12f, 0.3f) * Dsp.SampleRate);
                    target = rng.Range(350f, 1600f);
                    gateTarget = rng.Next01() < 0.75f ? rng.Range(0.4f, 1f) : 0f;
                }
                centre += (target - centre) * smooth;
                gate += (gateTarget - gate) * smooth;
                if ((i & 63) == 0) bp.SetBandPass(centre, 3f);
                buf[i] += bp.Process(rng.Signed()) * gate;
            }
        }
        var bed = Biquad.BandPass(700f, 0.6f);
        float bedGain = 0.35f * MathF.Sqrt(talkers);
        for (int i = 0; i < n; i++) buf[i] = buf[i] / MathF.Sqrt(talkers) + bed.Process(rng.Signed()) * bedGain / MathF.Sqrt(talkers);
        return buf;
    }

    /// <summary>One hand clap: a few milliseconds of band-passed noise, added at <paramref name="at"/>.</summary>
    public static void Clap(float[] buf, int at, float gain, ref Rng rng)
    {
        var bp = Biquad.BandPass(rng.Range(900f, 2400f), rng.Range(1.2f, 2.5f));
        float decay = rng.Range(0.004f, 0.011f);
        int len = Dsp.Samples(decay * 7f);
        int attack = Dsp.Samples(0.0008f);
        for (int i = 0; i < len; i++)
        {
            int idx = at + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            float env = MathF.Exp(-i * Dsp.InvRate / decay) * MathF.Min(1f, (i + 1f) / attack);
            buf[idx] += bp.Process(rng.Signed()) * env * gain * 3f;
        }
    }

    /// <summary>A block of people clapping together on a beat, each a little early or late.</summary>
    public static void GroupClap(float[] buf, float time, int people, float spread, float gain, ref Rng rng)
    {
        for (int p = 0; p < people; p++)
        {
            float t = time + rng.Gauss() * spread / 3f;
            Clap(buf, Dsp.Samples(t), gain * rng.Range(0.5f, 1f) / MathF.Sqrt(people), ref rng);
        }
    }

    /// <summary>Free applause: each person claps at their own rate; <paramref name="density"/> says how many join over time.</summary>
    public static float[] Applause(int n, int people, Func<float, float> density, ref Rng rng)
    {
        var buf = new float[n];
        for (int p = 0; p < people; p++)
        {
            float rate = rng.Range(3.5f, 6f);
            float gain = rng.Range(0.4f, 1f);
            float threshold = rng.Next01();
            float t = rng.Next01() / rate;
            while (t < n * Dsp.InvRate)
            {
                if (density(t) > threshold) Clap(buf, Dsp.Samples(t), gain, ref rng);
                t += (1f + rng.Signed() * 0.15f) / rate;
            }
        }
        float norm = 1f / MathF.Sqrt(people);
        for (int i = 0; i < n; i++) buf[i] *= norm;
        return buf;
    }

    /// <summary>A fan's finger whistle: a bright glide, up then down.</summary>
    public static void FingerWhistle(float[] buf, float start, float dur, float lowHz, float highHz, float gain, ref Rng rng)
    {
        int s0 = Dsp.Samples(start), len = Dsp.Samples(dur);
        var osc = new Osc(0f);
        var hiss = Biquad.BandPass(highHz, 3f);
        for (int i = 0; i < len && s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float u = t / dur;
            float f = lowHz + (highHz - lowHz) * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f));
            float env = Dsp.Env(t, 0.06f, dur, 0.15f);
            buf[s0 + i] += (osc.Sine(f) + hiss.Process(rng.Signed()) * 0.3f) * env * gain;
        }
    }
}
