namespace Voltaro.Game.Sound;

/// <summary>
/// The cars' two loops, played with a pitch that follows the car. Everything in them repeats a whole number
/// of times over the loop (tones on whole-hertz multiples of the loop rate, noise filtered in a circle), so
/// the last sample leads into the first as any other pair does.
/// </summary>
internal static class CarSounds
{
    // Engine loop: one second, so every whole-hertz tone and rhythm closes on itself.
    private const float EngineSeconds = 1f;
    // Firing rate at pitch 1 (a four-cylinder ticking over) and the four-stroke cycle of two turns.
    private const int FiringHz = 60;
    internal const int CycleHz = FiringHz / 4;
    // Crank hum: the firing rate's first partials, always there under the pulses.
    private static readonly float[] HumLevels = [0.25f, 0.1f, 0.05f];
    // Each firing: a low thump and two exhaust resonances ringing down.
    private const float ThumpHz = 95f, ThumpDecay = 0.006f, ThumpLevel = 1f;
    private const float PipeHz = 420f, PipeDecay = 0.004f, PipeLevel = 1.3f;
    private const float RattleHz = 1400f, RattleDecay = 0.0025f, RattleLevel = 0.8f;
    // Cylinders differ a little in strength and timing: the uneven lope of a small engine.
    private const float CylinderSpread = 0.2f, CylinderJitter = 0.0004f;
    // Intake and mechanical noise, puffed out with each firing.
    private const float NoiseHz = 1800f, NoiseQ = 0.8f, NoiseLevel = 0.08f;
    // Slow wobble of the whole sound, in whole hertz so it closes over the loop.
    private const int WobbleHzA = 2, WobbleHzB = 3;
    private const float WobbleDepthA = 0.05f, WobbleDepthB = 0.03f;
    private const float EngineDrive = 2.2f, EngineTopHz = 5000f;

    // Boost loop: two seconds, long enough that the noise is not heard repeating.
    private const float BoostSeconds = 2f;
    private const float RoarHz = 550f, RoarQ = 0.6f, RoarLevel = 1f;
    private const float HissHz = 3500f, HissTopHz = 9000f, HissLevel = 0.2f;
    private const float RumbleHz = 110f, RumbleQ = 0.9f, RumbleLevel = 2.2f;
    // Flutter of the flame, in multiples of half a hertz so it closes over the two seconds.
    private const float FlutterHzA = 9f, FlutterHzB = 13.5f, FlutterDepthA = 0.15f, FlutterDepthB = 0.1f;
    private const float BoostDrive = 1.3f;

    public static float[] Engine()
    {
        var rng = new Rng(601);
        int n = Dsp.Samples(EngineSeconds);
        int cycle = Dsp.SampleRate / CycleHz;
        int firing = cycle / 4;

        // One four-stroke cycle of firings, wrapped so a pulse ringing past its end lands on its start.
        var pulses = new float[cycle];
        for (int c = 0; c < 4; c++)
        {
            float level = 1f + CylinderSpread * rng.Signed();
            int at = c * firing + Dsp.Samples(CylinderJitter * rng.Signed());
            AddRing(pulses, at, ThumpHz, ThumpDecay, ThumpLevel * level);
            AddRing(pulses, at, PipeHz, PipeDecay, PipeLevel * level);
            AddRing(pulses, at, RattleHz, RattleDecay, RattleLevel * level);
        }

        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Signed();
        noise = LoopFilter(noise, Biquad.BandPass(NoiseHz, NoiseQ));

        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Phases from the sample index, not an accumulator, so they are exact at the seam.
            double t = i / (double)Dsp.SampleRate;
            float hum = 0f;
            for (int h = 0; h < HumLevels.Length; h++) hum += HumLevels[h] * (float)Math.Sin(2 * Math.PI * FiringHz * (h + 1) * t);
            float sinceFiring = (i % firing) * Dsp.InvRate;
            float puff = MathF.Exp(-sinceFiring / 0.004f);
            float wobble = 1f + WobbleDepthA * (float)Math.Sin(2 * Math.PI * WobbleHzA * t)
                              + WobbleDepthB * (float)Math.Sin(2 * Math.PI * WobbleHzB * t + 1.3);
            buf[i] = (hum + pulses[i % cycle] + noise[i] * NoiseLevel * (0.3f + puff) * 4f) * wobble;
        }
        Dsp.Saturate(buf, EngineDrive);
        return FinishLoop(LoopFilter(buf, Biquad.LowPass(EngineTopHz)));
    }

    public static float[] Boost()
    {
        var rng = new Rng(602);
        int n = Dsp.Samples(BoostSeconds);
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = rng.Signed();
        float[] roar = LoopFilter(white, Biquad.BandPass(RoarHz, RoarQ));
        float[] hiss = LoopFilter(LoopFilter(white, Biquad.HighPass(HissHz)), Biquad.LowPass(HissTopHz));
        // The rumble gets noise of its own, so it does not move in step with the roar.
        for (int i = 0; i < n; i++) white[i] = rng.Signed();
        float[] rumble = LoopFilter(LoopFilter(white, Biquad.LowPass(RumbleHz, RumbleQ)), Biquad.LowPass(RumbleHz, RumbleQ));

        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.SampleRate;
            float flutter = 1f + FlutterDepthA * (float)Math.Sin(2 * Math.PI * FlutterHzA * t)
                               + FlutterDepthB * (float)Math.Sin(2 * Math.PI * FlutterHzB * t + 0.7);
            buf[i] = roar[i] * RoarLevel * flutter + hiss[i] * HissLevel + rumble[i] * RumbleLevel;
        }
        Dsp.Saturate(buf, BoostDrive);
        return FinishLoop(buf);
    }

    /// <summary>A damped sine starting at <paramref name="at"/>, added round the buffer as a circle.</summary>
    private static void AddRing(float[] loop, int at, float hz, float decay, float gain)
    {
        int len = Math.Min(loop.Length, Dsp.Samples(decay * 9f));
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.InvRate;
            int j = (at + i) % loop.Length;
            if (j < 0) j += loop.Length;
            loop[j] += MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t / decay) * gain;
        }
    }

    /// <summary>
    /// Filters a loop as if it had always been playing: a first pass round the circle settles the filter,
    /// the second is kept, so the output is as continuous across the seam as anywhere else.
    /// </summary>
    private static float[] LoopFilter(float[] x, Biquad f)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) y[i] = f.Process(x[i]);
        return y;
    }

    // Samples looked at when choosing where the clip starts: its first few should all be near zero.
    private const int QuietRun = 5;
    private const float FirstSampleWeight = 50f;

    /// <summary>
    /// Turns the loop to start where it is quietest (a turned loop is the same loop, and a first start near
    /// zero does not click), then peak-normalises it.
    /// </summary>
    private static float[] FinishLoop(float[] x)
    {
        int n = x.Length, best = 0;
        float bestLoud = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            // The very first sample counts most: it is the one a start jumps to.
            float loud = MathF.Abs(x[k]) * FirstSampleWeight;
            for (int j = 1; j < QuietRun; j++) loud = MathF.Max(loud, MathF.Abs(x[(k + j) % n]));
            if (loud < bestLoud) { bestLoud = loud; best = k; }
        }
        var outBuf = new float[n];
        Array.Copy(x, best, outBuf, 0, n - best);
        Array.Copy(x, 0, outBuf, n - best, best);
        Dsp.Normalise(outBuf);
        return outBuf;
    }
}
