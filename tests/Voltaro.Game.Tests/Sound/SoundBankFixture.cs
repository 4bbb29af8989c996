using Voltaro.Engine.Audio;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Sound;

/// <summary>The bank is built once and shared: every test reads the same clips.</summary>
public sealed class SoundBankFixture
{
    public IReadOnlyDictionary<string, AudioClip> Clips { get; } = SoundBank.Build();
}

[CollectionDefinition(Name)]
public sealed class SoundBankCollection : ICollectionFixture<SoundBankFixture>
{
    public const string Name = "sound bank";
}

/// <summary>Measurements the tests use to judge clips.</summary>
internal static class Measure
{
    // A seam may be as steep as the clip's steepest ordinary moments, a little over, but no more.
    public const double SeamLimit = 1.5;

    public static float Peak(float[] x) => x.Max(v => MathF.Abs(v));

    public static double Rms(float[] x) => Math.Sqrt(x.Sum(v => (double)v * v) / x.Length);

    /// <summary>Goertzel power of one frequency over a Hann-windowed segment.</summary>
    public static double Power(float[] x, int start, int length, double hz, int sampleRate)
    {
        double w = 2 * Math.PI * hz / sampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < length; i++)
        {
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1));
            double s0 = x[start + i] * win + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    /// <summary>Share of the spectral energy (sampled every 25 Hz, 50 Hz to 20 kHz) that lies in [lo, hi].</summary>
    public static double BandShare(float[] x, int start, int length, double lo, double hi, int sampleRate)
    {
        double band = 0, total = 0;
        for (double f = 50; f <= 20000; f += 25)
        {
            double p = Power(x, start, length, f, sampleRate);
            total += p;
            if (f >= lo && f <= hi) band += p;
        }
        return band / total;
    }

    /// <summary>
    /// How a loop's seam compares to the clip's own motion: the jump and the change of slope across
    /// the seam, each divided by the 99th percentile of the same measure inside the clip.
    /// </summary>
    public static (double Jump, double Bend) Seam(float[] x)
    {
        int n = x.Length;
        var d1 = new float[n - 1];
        var d2 = new float[n - 2];
        for (int i = 1; i < n; i++) d1[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        for (int i = 2; i < n; i++) d2[i - 2] = MathF.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
        double jump = Math.Abs(x[0] - x[n - 1]);
        double bend = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        double bendNext = Math.Abs(x[1] - 2 * x[0] + x[n - 1]);
        return (jump / Percentile(d1, 0.99), Math.Max(bend, bendNext) / Percentile(d2, 0.99));
    }

    private static double Percentile(float[] v, double q)
    {
        var sorted = (float[])v.Clone();
        Array.Sort(sorted);
        return sorted[(int)(q * (sorted.Length - 1))];
    }
}
