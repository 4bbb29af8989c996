/*
 * Synthesises a short chordal brass clip sample by sample, with drum hits and a noise crash, and
 * returns it as one float buffer. Build walks the score table and has each instrument method add
 * its sound into the shared buffer at a start time in seconds, then applies reverb and finally
 * fades and peak-normalises the mix. One seeded generator passes by reference through all of them,
 * so the order of calls decides which random numbers each sound gets.
 */
namespace Voltaro.Game.Sound;

/// <summary>The end-of-tournament fanfare: a brass section, timpani and a cymbal.</summary>
internal static class Fanfare
{
    // Brass voice: a few detuned saws whose filter opens with the attack, like a lip buzz.
    private const int BrassUnison = 3;
    private const float BrassDetuneCents = 7f;
    private const float BrassAttack = 0.045f;
    private const float BrassRelease = 0.18f;
    private const float BrassBrightness = 7f;     // filter cutoff in harmonics at full blow
    /// <summary>
    /// Vibrato fades in from 0.35 s to 0.65 s, so the opening third-of-a-beat notes, about 0.35 s
    /// long with release, end before it starts.
    /// </summary>
    private const float VibratoHz = 5.2f, VibratoDepth = 0.004f, VibratoDelay = 0.35f;

    private const float Beat = 60f / 112f;

    // (start in beats, length in beats, midi notes)
    private static readonly (float Start, float Len, int[] Notes)[] Score =
    [
        (0f, 1f / 3f, [67, 55, 60]),
        (1f / 3f, 1f / 3f, [67, 55, 60]),
        (2f / 3f, 1f / 3f, [67, 55, 60]),
        (1f, 1.5f, [72, 64, 67, 48]),
        (2.5f, 0.5f, [71, 62, 67, 55]),
        (3f, 1f, [69, 65, 60, 53]),
        (4f, 0.5f, [71, 67, 62, 55]),
        (4.5f, 2.4f, [72, 67, 64, 60, 48]),
    ];

    public static float[] Build()
    {
        var rng = new Rng(401);
        // The last chord's release ends near 3.8 s; the remainder leaves room for the reverb tail,
        // since the reverb works in place and cannot lengthen the buffer.
        var buf = new float[Dsp.Samples(4.6f)];
        foreach (var (start, len, notes) in Score)
            foreach (int note in notes)
                Brass(buf, start * Beat, len * Beat * 0.95f, Dsp.MidiHz(note), note < 55 ? 0.8f : 0.55f, ref rng);
        Timpani(buf, 1f * Beat, Dsp.MidiHz(36), ref rng);
        Timpani(buf, 4.5f * Beat, Dsp.MidiHz(36), ref rng);
        Cymbal(buf, 4.5f * Beat, ref rng);
        Reverb.Apply(buf, 1.6f, 0.78f, 0.4f, 0.35f, 0.02f);
        return Dsp.Finish(buf, 0.005f, 0.3f);
    }

    private static void Brass(float[] buf, float start, float dur, float hz, float gain, ref Rng rng)
    {
        // The release is added after dur, so a note still sounds while the next one begins.
        int s0 = Dsp.Samples(start), len = Dsp.Samples(dur + BrassRelease);
        var oscs = new Osc[BrassUnison];
        var det = new float[BrassUnison];
        for (int u = 0; u < BrassUnison; u++)
        {
            oscs[u] = new Osc(rng.Next01());
            // With three saws, u = 0, 1, 2 gives -7, 0 and +7 cents, keeping the note centred on
            // hz.
            det[u] = Dsp.Cents((u - (BrassUnison - 1) * 0.5f) * BrassDetuneCents);
        }
        Biquad lp = default;
        float vib = rng.Next01();
        for (int i = 0; i < len && s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float env = Dsp.Env(t, BrassAttack, dur + BrassRelease, BrassRelease);
            // A short "blat" of extra brightness as the note speaks.
            float blow = env * (1f + 0.4f * MathF.Exp(-t / 0.06f));
            // Coefficients are refreshed every 32 samples to save work; i = 0 must be included,
            // because a default Biquad has zero coefficients and outputs silence.
            if ((i & 31) == 0) lp.SetLowPass(hz * (1f + BrassBrightness * blow), 0.9f);
            vib += VibratoHz * Dsp.InvRate;
            // Pitch starts 1% flat and settles within a few 40 ms time constants.
            float f = hz * (1f - 0.01f * MathF.Exp(-t / 0.04f)) * (1f + VibratoDepth * Dsp.Smooth(t, VibratoDelay, VibratoDelay + 0.3f) * Dsp.FastSin(vib));
            float x = 0f;
            for (int u = 0; u < BrassUnison; u++) x += oscs[u].Saw(f * det[u]);
            buf[s0 + i] += lp.Process(x / BrassUnison) * env * gain;
        }
    }

    private static void Timpani(float[] buf, float start, float hz, ref Rng rng)
    {
        int s0 = Dsp.Samples(start);
        var a = new Osc(0f);
        var b = new Osc(0f);
        var skin = Biquad.LowPass(600f);
        for (int i = 0; i < Dsp.Samples(1.2f) && s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float f = hz * (1f + 0.05f * MathF.Exp(-t / 0.05f));
            float x = a.Sine(f) + 0.5f * b.Sine(f * 1.5f) * MathF.Exp(-t / 0.2f) + skin.Process(rng.Signed()) * MathF.Exp(-t / 0.015f);
            buf[s0 + i] += x * MathF.Exp(-t / 0.45f) * Dsp.Smooth(t, 0f, 0.002f) * 0.9f;
        }
    }

    private static void Cymbal(float[] buf, float start, ref Rng rng)
    {
        int s0 = Dsp.Samples(start);
        var hp = Biquad.HighPass(5000f);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            // No length limit here: the noise decays until the buffer ends, where Finish's
            // fade-out brings it to zero.
            buf[s0 + i] += hp.Process(rng.Signed()) * MathF.Exp(-t / 0.7f) * Dsp.Smooth(t, 0f, 0.004f) * 0.12f;
        }
    }
}
