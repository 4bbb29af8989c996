/*
 * Turns a progress fraction into an eased fraction, which Tweens uses to blend from a start value
 * to an end value. Evaluate settles both ends first, then picks one formula per curve, with Sq,
 * Cube and Bounce doing shared arithmetic. No state is kept, so calls may come in any order. Back
 * and elastic curves leave 0..1 on the way.
 */
namespace Voltaro.Engine.Tweening;

/// <summary>The standard easing curves: each maps 0 to 0 and 1 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    OutBounce,
}

public static class Easing
{
    /// <summary>The standard overshoot of the back curves (about 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    // One elastic oscillation every 0.3 of the curve.
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    // Exponential curves: 2^(-10) is where they are cut off to meet the end point.
    private const float ExpoPower = 10f;

    /// <summary>The curve at <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Negated because t <= 0f is false for NaN, which would then reach the formulas.
        if (!(t > 0f)) return 0f; // also NaN
        // Returning here keeps the end exact: OutExpo's formula would give 1 - 2^-10, about 0.999.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, ExpoPower * t - ExpoPower);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -ExpoPower * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 2f * ExpoPower * t - ExpoPower) / 2f
                    : (2f - MathF.Pow(2f, -2f * ExpoPower * t + ExpoPower)) / 2f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0, which mirrors InBack; t = 0.5 gives about 1.088.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float C = BackInOutOvershoot;
                return t < 0.5f
                    ? Sq(2f * t) * ((C + 1f) * 2f * t - C) / 2f
                    : (Sq(2f * t - 2f) * ((C + 1f) * (t * 2f - 2f) + C) + 2f) / 2f;
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, ExpoPower * t - ExpoPower) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                // The 0.75 shift makes the sine -1 at t = 0, so the curve starts at 0.
                return MathF.Pow(2f, -ExpoPower * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.OutBounce: return Bounce(t);
            // Linear has no case of its own and lands here, as does an undefined value.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        const float N = 7.5625f, D = 2.75f;
        // N equals D squared, so this arc reaches 1 at t = 1 / D.
        if (t < 1f / D) return N * t * t;
        // Shifting t centres the arc on its low point, 0.75; its edges return to 1, meeting its
        // neighbours.
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
