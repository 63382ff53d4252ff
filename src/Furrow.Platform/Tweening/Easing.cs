/*
 * Turns a tween's linear progress into the fraction Tween uses to interpolate. Evaluate keeps no
 * state: it rejects NaN, settles both ends itself, then picks a formula by ease, leaving the
 * piecewise bounce to a helper. Back and elastic results can leave [0, 1], so callers must not
 * assume a clamped value.
 */
namespace Furrow.Platform.Tweening;

/// <summary>Evaluates an <see cref="Ease"/> at a progress in [0, 1].</summary>
public static class Easing
{
    // Back easings overshoot by this much; the in-out form scales it as the usual tables do.
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>The eased value; exactly 0 at or before 0 and exactly 1 at or after 1, so tweens land on their end value.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails both end checks below and would otherwise pass through the formulas into the
        // driven value.
        if (float.IsNaN(t))
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "Progress must be a number.");
        }
        if (t <= 0f)
        {
            return 0f;
        }
        // The formulas alone can miss the end: OutElastic would give about 1.0005 at t = 1.
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // The halves meet at 0.5; t = 0.75 gives 1 - 0.5 * 0.5 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack:
                // Dips below 0 before rising: t = 0.5 gives about -0.088.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Centres t on this bounce, whose low point is 0.75; at its edges, 0.5 / d away, the
            // square adds 0.25 and the curve meets its neighbours at 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
