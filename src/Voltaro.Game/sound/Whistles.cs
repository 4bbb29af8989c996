namespace Voltaro.Game.Sound;

/// <summary>The referee's pea whistle: a bright tone warbled by the pea spinning in the chamber.</summary>
internal static class Whistles
{
    // Tone of the whistle.
    private const float KickoffPitch = 3050f;
    private const float FinalPitch = 2850f;
    private const float SecondHarmonic = 0.06f;
    private const float OnsetScoop = 0.06f;      // starts this fraction flat while the air builds up
    private const float OnsetTime = 0.035f;

    // The pea: a fast, slightly irregular trill in level and pitch, plus finer roughness.
    private const float TrillRate = 32f;
    private const float TrillDepth = 0.55f;
    private const float TrillPitch = 0.018f;
    private const float RoughRate = 97f;
    private const float RoughDepth = 0.15f;

    // Breath: noise near the tone plus a little wide hiss.
    private const float BreathTone = 0.22f;
    private const float BreathHiss = 0.035f;

    // Room: a small stadium ambience, kept short so the whistle stays crisp.
    private const float RoomSize = 1.4f, RoomFeedback = 0.72f, RoomDamp = 0.45f, RoomWet = 0.22f;

    public static float[] Kickoff()
    {
        var rng = new Rng(101);
        var buf = new float[Dsp.Samples(0.8f)];
        Blast(buf, 0.0f, 0.62f, KickoffPitch, ref rng);
        Reverb.Apply(buf, RoomSize, RoomFeedback, RoomDamp, RoomWet);
        return Dsp.Finish(buf, 0.004f, 0.06f);
    }

    /// <summary>Two short blasts and a long one.</summary>
    public static float[] Final()
    {
        var rng = new Rng(102);
        var buf = new float[Dsp.Samples(2.5f)];
        Blast(buf, 0.00f, 0.30f, FinalPitch, ref rng);
        Blast(buf, 0.45f, 0.30f, FinalPitch, ref rng);
        Blast(buf, 0.90f, 1.35f, FinalPitch * 0.99f, ref rng);
        Reverb.Apply(buf, RoomSize, RoomFeedback, RoomDamp, RoomWet);
        return Dsp.Finish(buf, 0.004f, 0.12f);
    }

    private static void Blast(float[] buf, float start, float dur, float pitch, ref Rng rng)
    {
        int s0 = Dsp.Samples(start), len = Dsp.Samples(dur);
        var breath = Biquad.BandPass(pitch, 3f);
        var hiss = Biquad.HighPass(2500f);
        double phase = 0;
        float trill = rng.Next01(), rough = 0f, trillWobble = 0f;
        for (int i = 0; i < len && s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            // The pea never spins quite evenly.
            if ((i & 255) == 0) trillWobble = rng.Signed() * 0.25f;
            trill += TrillRate * (1f + trillWobble) * Dsp.InvRate;
            rough += RoughRate * Dsp.InvRate;
            float tr = 0.5f + 0.5f * Dsp.FastSin(trill);
            float scoop = 1f - OnsetScoop * (1f - Dsp.Smooth(t, 0f, OnsetTime));
            float f = pitch * scoop * (1f + TrillPitch * (tr - 0.5f));
            phase += f * Dsp.InvRate;
            if (phase >= 1.0) phase -= 1.0;
            float ph = (float)phase;
            float tone = Dsp.FastSin(ph) + SecondHarmonic * Dsp.FastSin(2f * ph);
            float am = (1f - TrillDepth * tr) * (1f - RoughDepth * (0.5f + 0.5f * Dsp.FastSin(rough)));
            float env = Dsp.Env(t, 0.02f, dur, 0.05f);
            // Extra air at the onset before the tone locks in.
            float onsetAir = 1f + 2f * (1f - Dsp.Smooth(t, 0f, 0.05f));
            float noise = rng.Signed();
            float air = breath.Process(noise) * BreathTone * 4f * onsetAir + hiss.Process(noise) * BreathHiss;
            buf[s0 + i] += (tone * am + air) * env;
        }
    }
}
