/*
 * Checks the easing curves through Easing.Evaluate, which maps progress from 0 to 1 onto an eased
 * value. One table-driven test pins the ends and the midpoint of each listed curve, and a second
 * checks the shape of InOutBack near both ends. The back and elastic curves may leave the 0 to 1
 * range between the ends, so only values close to the ends are range-checked.
 */
using Furrow.Platform.Tweening;

namespace Furrow.Platform.Tests.Tweening;

public sealed class EasingTests
{
    // Midpoints from the standard formulas.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutSine, 0.5f },
        { Ease.OutElastic, 1.015625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_runs_from_0_to_1_without_a_jump_at_either_end(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The formula itself must meet the ends; clamping alone would hide a wrong constant.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        // Four decimals absorb float rounding. For InBack the value is 2.70158 * 0.125 - 1.70158 *
        // 0.25 = -0.0876975.
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void InOutBack_overshoots_at_both_ends_with_the_scaled_constant()
    {
        // s = 1.70158 * 1.525: at t = 0.1, (0.2^2 * ((s + 1) * 0.2 - s)) / 2.
        const double s = 1.70158 * 1.525;
        var expected = 0.2 * 0.2 * ((s + 1) * 0.2 - s) / 2;

        Assert.Equal(expected, Easing.Evaluate(Ease.InOutBack, 0.1f), 4);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        // The curve is point-symmetric about (0.5, 0.5): about -0.0375 at 0.1 must pair with about
        // 1.0375 at 0.9.
        Assert.Equal(1f - Easing.Evaluate(Ease.InOutBack, 0.1f), Easing.Evaluate(Ease.InOutBack, 0.9f), 4);
    }
}
