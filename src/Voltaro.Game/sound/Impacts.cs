namespace Voltaro.Game.Sound;

/// <summary>Short hits: the ball on the goal frame, cars on the ball, cars into walls and cars, the UI click.</summary>
internal static class Impacts
{
    // Goal post: a steel tube rings with inharmonic modes (free-bar ratios), each split in two
    // near-degenerate modes so it shimmers; higher modes die faster.
    private const float PostFundamental = 540f;
    private static readonly float[] PostRatios = [1f, 2.756f, 5.404f, 8.933f, 13.34f];
    private static readonly float[] PostLevels = [1f, 0.7f, 0.45f, 0.25f, 0.12f];
    private const float PostDecay = 0.28f;       // s, of the fundamental
    private const float PostSplit = 1.0035f;
    private const float PostLength = 0.8f;

    public static float[] PostHit()
    {
        var rng = new Rng(201);
        var buf = new float[Dsp.Samples(PostLength)];
        for (int k = 0; k < PostRatios.Length; k++)
        {
            float f = PostFundamental * PostRatios[k];
            float tau = PostDecay / (1f + 0.7f * k);
            var a = new Osc(rng.Next01());
            var b = new Osc(rng.Next01());
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i * Dsp.InvRate;
                float env = MathF.Exp(-t / tau);
                if (env < 1e-4f) break;
                buf[i] += (a.Sine(f) + 0.8f * b.Sine(f * PostSplit)) * env * PostLevels[k];
            }
        }
        // The ball's own thud and the strike's crack.
        AddThump(buf, 0f, 130f, 75f, 0.05f, 0.9f);
        AddKnock(buf, 0f, 3200f, 2f, 0.004f, 0.8f, ref rng);
        Reverb.Apply(buf, 1.2f, 0.7f, 0.4f, 0.18f);
        return Dsp.Finish(buf, 0.0015f, 0.12f);
    }

    // Car on ball: a body thump sliding down in pitch, a rubbery knock and the ball's short "boing".
    private readonly record struct HitWeight(float Length, float ThumpHigh, float ThumpLow, float ThumpDecay,
        float KnockHz, float KnockDecay, float BoingHz, float BoingDecay, float Drive, float Crunch);

    private static readonly HitWeight Light = new(0.2f, 190f, 100f, 0.03f, 950f, 0.012f, 560f, 0.03f, 1.1f, 0f);
    private static readonly HitWeight Medium = new(0.32f, 150f, 72f, 0.055f, 680f, 0.018f, 430f, 0.045f, 1.5f, 0.15f);
    private static readonly HitWeight Heavy = new(0.46f, 115f, 48f, 0.09f, 470f, 0.025f, 320f, 0.065f, 2.2f, 0.35f);

    public static float[] BallHitLight() => BallHit(Light, 211);
    public static float[] BallHitMedium() => BallHit(Medium, 212);
    public static float[] BallHitHeavy() => BallHit(Heavy, 213);

    private static float[] BallHit(HitWeight w, ulong seed)
    {
        var rng = new Rng(seed);
        var buf = new float[Dsp.Samples(w.Length)];
        AddThump(buf, 0f, w.ThumpHigh, w.ThumpLow, w.ThumpDecay, 1f);
        AddKnock(buf, 0.001f, w.KnockHz, 4f, w.KnockDecay, 0.6f, ref rng);
        var boing = new Osc(0f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float f = w.BoingHz * (1f + 0.15f * MathF.Exp(-t / 0.02f));
            buf[i] += boing.Sine(f) * MathF.Exp(-t / w.BoingDecay) * 0.3f;
        }
        if (w.Crunch > 0f)
        {
            // Bodywork: a dull crunch of low-passed noise.
            var lp = Biquad.LowPass(1800f);
            for (int i = 0; i < buf.Length; i++)
                buf[i] += lp.Process(rng.Signed()) * MathF.Exp(-i * Dsp.InvRate / 0.04f) * w.Crunch;
        }
        Dsp.Saturate(buf, w.Drive);
        return Dsp.Finish(buf, 0.0015f, w.Length * 0.3f);
    }

    // Car into a wall or another car: a heavy body thud, panels crunching (low-passed noise that lingers),
    // and a few short metallic rattles at inharmonic pitches.
    private const float CrashLength = 0.55f;
    private static readonly float[] RattleHz = [310f, 517f, 790f, 1130f];
    private static readonly float[] RattleDecay = [0.07f, 0.05f, 0.035f, 0.025f];

    public static float[] CarCrash()
    {
        var rng = new Rng(231);
        var buf = new float[Dsp.Samples(CrashLength)];
        AddThump(buf, 0f, 120f, 42f, 0.11f, 1.1f);
        AddKnock(buf, 0.002f, 420f, 1.5f, 0.03f, 0.7f, ref rng);
        var lp = Biquad.LowPass(2400f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            // The crunch swells for a few milliseconds, then dies over a tenth of a second with grainy bursts.
            float env = (1f - MathF.Exp(-t / 0.004f)) * MathF.Exp(-t / 0.09f);
            float grain = 0.6f + 0.4f * MathF.Sin(t * 2f * MathF.PI * 37f);
            buf[i] += lp.Process(rng.Signed()) * env * grain * 0.9f;
        }
        for (int k = 0; k < RattleHz.Length; k++)
        {
            var osc = new Osc(rng.Next01());
            float start = 0.004f + 0.012f * k;
            int s0 = Dsp.Samples(start);
            for (int i = 0; s0 + i < buf.Length; i++)
            {
                float env = MathF.Exp(-i * Dsp.InvRate / RattleDecay[k]);
                if (env < 1e-4f) break;
                buf[s0 + i] += osc.Sine(RattleHz[k]) * env * 0.22f;
            }
        }
        Dsp.Saturate(buf, 2f);
        return Dsp.Finish(buf, 0.0015f, CrashLength * 0.4f);
    }

    private static void AddThump(float[] buf, float start, float high, float low, float decay, float gain)
    {
        var osc = new Osc(0f);
        int s0 = Dsp.Samples(start);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            float env = MathF.Exp(-t / decay);
            if (env < 1e-4f) break;
            float f = low + (high - low) * MathF.Exp(-t / (decay * 0.5f));
            buf[s0 + i] += osc.Sine(f) * env * gain;
        }
    }

    private static void AddKnock(float[] buf, float start, float hz, float q, float decay, float gain, ref Rng rng)
    {
        var bp = Biquad.BandPass(hz, q);
        int s0 = Dsp.Samples(start);
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float env = MathF.Exp(-i * Dsp.InvRate / decay);
            if (env < 1e-4f) break;
            buf[s0 + i] += bp.Process(rng.Signed()) * env * gain * 3f;
        }
    }

    // UI click: a soft wooden "tock", two damped partials and a hint of tick.
    private const float ClickLength = 0.06f;
    private const float ClickLowHz = 1250f, ClickHighHz = 2500f;

    public static float[] Click()
    {
        var rng = new Rng(221);
        var buf = new float[Dsp.Samples(ClickLength)];
        var lo = new Osc(0f);
        var hi = new Osc(0f);
        var tick = Biquad.BandPass(4000f, 1.5f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dsp.InvRate;
            buf[i] = lo.Sine(ClickLowHz) * MathF.Exp(-t / 0.012f)
                     + 0.5f * hi.Sine(ClickHighHz) * MathF.Exp(-t / 0.006f)
                     + 0.4f * tick.Process(rng.Signed()) * MathF.Exp(-t / 0.0015f);
        }
        return Dsp.Finish(buf, 0.001f, 0.02f);
    }
}
