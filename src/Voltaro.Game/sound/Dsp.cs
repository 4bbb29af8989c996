namespace Voltaro.Game.Sound;

/// <summary>SplitMix64: tiny, fast and identical on every platform, so a seed always gives the same clip.</summary>
internal struct Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next01() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();

    /// <summary>Roughly normal (sum of three uniforms), cheap and bounded to ±3.</summary>
    public float Gauss() => Signed() + Signed() + Signed();
}

/// <summary>Transposed direct form II biquad with the usual cookbook designs.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad BandPass(float freq, float q) { var b = new Biquad(); b.SetBandPass(freq, q); return b; }
    public static Biquad LowPass(float freq, float q = 0.707f) { var b = new Biquad(); b.SetLowPass(freq, q); return b; }
    public static Biquad HighPass(float freq, float q = 0.707f) { var b = new Biquad(); b.SetHighPass(freq, q); return b; }

    /// <summary>Band-pass with 0 dB at the centre, so gains stay predictable when the centre moves.</summary>
    public void SetBandPass(float freq, float q)
    {
        Omega(freq, q, out float cos, out float alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetLowPass(float freq, float q)
    {
        Omega(freq, q, out float cos, out float alpha);
        float k = (1f - cos) * 0.5f;
        Set(k, 2f * k, k, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float freq, float q)
    {
        Omega(freq, q, out float cos, out float alpha);
        float k = (1f + cos) * 0.5f;
        Set(k, -2f * k, k, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static void Omega(float freq, float q, out float cos, out float alpha)
    {
        float f = Math.Clamp(freq, 10f, Dsp.SampleRate * 0.45f);
        float w = 2f * MathF.PI * f / Dsp.SampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * q);
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        float inv = 1f / a0;
        _b0 = b0 * inv; _b1 = b1 * inv; _b2 = b2 * inv; _a1 = a1 * inv; _a2 = a2 * inv;
    }
}

/// <summary>Band-limited saw and pulse (polyBLEP): cheap enough for dozens of crowd voices without harsh aliasing.</summary>
internal struct Osc
{
    public float Phase;

    public Osc(float phase) => Phase = phase;

    public float Saw(float freq)
    {
        float dt = freq * Dsp.InvRate;
        Phase += dt;
        if (Phase >= 1f) Phase -= 1f;
        return 2f * Phase - 1f - Blep(Phase, dt);
    }

    public float Square(float freq)
    {
        float dt = freq * Dsp.InvRate;
        Phase += dt;
        if (Phase >= 1f) Phase -= 1f;
        float v = Phase < 0.5f ? 1f : -1f;
        float p2 = Phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        return v + Blep(Phase, dt) - Blep(p2, dt);
    }

    public float Triangle(float freq)
    {
        Phase += freq * Dsp.InvRate;
        if (Phase >= 1f) Phase -= 1f;
        return 4f * MathF.Abs(Phase - 0.5f) - 1f;
    }

    public float Sine(float freq)
    {
        Phase += freq * Dsp.InvRate;
        if (Phase >= 1f) Phase -= 1f;
        return Dsp.FastSin(Phase);
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

internal static class Dsp
{
    public const int SampleRate = 44100;
    public const float InvRate = 1f / SampleRate;

    // Final level: about -1 dBFS, a little under the 0.9 ceiling.
    public const float TargetPeak = 0.89f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Sine of a phase given in turns (0..1), parabolic approximation; plenty for LFOs and tones.</summary>
    public static float FastSin(float turns)
    {
        float x = turns - MathF.Floor(turns);
        x = x * 2f - 1f; // -1..1 maps to -pi..pi
        float y = 4f * x * (1f - MathF.Abs(x));
        y = 0.225f * (y * MathF.Abs(y) - y) + y;
        return -y;
    }

    public static float MidiHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);

    /// <summary>Smooth 0→1 over [a, b].</summary>
    public static float Smooth(float t, float a, float b)
    {
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float x = (t - a) / (b - a);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Attack, hold and release envelope with smooth edges; zero outside [0, length].</summary>
    public static float Env(float t, float attack, float length, float release)
    {
        if (t <= 0f || t >= length) return 0f;
        float up = attack > 0f ? Smooth(t, 0f, attack) : 1f;
        float down = release > 0f ? 1f - Smooth(t, length - release, length) : 1f;
        return up * down;
    }

    public static void Mix(float[] dst, float[] src, float gain, int offset = 0)
    {
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = Math.Max(0, -offset); i < n; i++) dst[i + offset] += src[i] * gain;
    }

    public static void Saturate(float[] x, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) * norm;
    }

    public static float Peak(float[] x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Raised-cosine fades so the clip starts and ends exactly at zero, then peak-normalise.</summary>
    public static float[] Finish(float[] x, float fadeIn, float fadeOut)
    {
        int fi = Math.Max(2, Samples(fadeIn));
        int fo = Math.Max(2, Samples(fadeOut));
        for (int i = 0; i < fi && i < x.Length; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo && i < x.Length; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        Normalise(x);
        return x;
    }

    public static void Normalise(float[] x)
    {
        float peak = Peak(x);
        if (peak <= 1e-9f) throw new InvalidOperationException("synthesised a silent clip");
        float g = TargetPeak / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }
}

/// <summary>
/// Small Schroeder/Freeverb-style reverb: parallel damped combs into series allpasses.
/// Applied in place; the buffer must already hold room for the tail.
/// </summary>
internal static class Reverb
{
    // Freeverb's mutually prime tunings at 44.1 kHz; scaled up for a big open stadium.
    private static readonly int[] CombTaps = [1116, 1277, 1422, 1557];
    private static readonly int[] AllpassTaps = [556, 341];
    private const float AllpassFeedback = 0.5f;

    public static void Apply(float[] buf, float size, float feedback, float damp, float wet, float preDelay = 0f)
    {
        // One pass over the signal with every line advanced together: the clip is read and written once.
        int n = buf.Length;
        int pre = Dsp.Samples(preDelay);
        int c0 = Len(CombTaps[0], size), c1 = Len(CombTaps[1], size), c2 = Len(CombTaps[2], size), c3 = Len(CombTaps[3], size);
        int a0 = Len(AllpassTaps[0], size), a1 = Len(AllpassTaps[1], size);
        var l0 = new float[c0]; var l1 = new float[c1]; var l2 = new float[c2]; var l3 = new float[c3];
        var m0 = new float[a0]; var m1 = new float[a1];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, q0 = 0, q1 = 0;
        float lo0 = 0f, lo1 = 0f, lo2 = 0f, lo3 = 0f;
        // Pre-delay needs the dry input from earlier, which is overwritten in place: keep a ring of it.
        var preRing = new float[pre + 1];
        int pr = 0;
        float g = wet / CombTaps.Length;
        for (int i = 0; i < n; i++)
        {
            float dry = buf[i];
            preRing[pr] = dry;
            int rd = pr + 1 == preRing.Length ? 0 : pr + 1;
            float x = preRing[rd];
            pr = rd;

            float y0 = l0[p0]; lo0 = y0 + (lo0 - y0) * damp; l0[p0] = x + lo0 * feedback; if (++p0 == c0) p0 = 0;
            float y1 = l1[p1]; lo1 = y1 + (lo1 - y1) * damp; l1[p1] = x + lo1 * feedback; if (++p1 == c1) p1 = 0;
            float y2 = l2[p2]; lo2 = y2 + (lo2 - y2) * damp; l2[p2] = x + lo2 * feedback; if (++p2 == c2) p2 = 0;
            float y3 = l3[p3]; lo3 = y3 + (lo3 - y3) * damp; l3[p3] = x + lo3 * feedback; if (++p3 == c3) p3 = 0;
            float w = y0 + y1 + y2 + y3;

            float d = m0[q0]; m0[q0] = w + d * AllpassFeedback; w = d - w; if (++q0 == a0) q0 = 0;
            d = m1[q1]; m1[q1] = w + d * AllpassFeedback; w = d - w; if (++q1 == a1) q1 = 0;

            buf[i] = dry + w * g;
        }
    }

    private static int Len(int tap, float size) => Math.Max(1, (int)(tap * size));
}
