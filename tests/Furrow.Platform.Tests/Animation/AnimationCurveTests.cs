/*
 * Checks the values AnimationCurve gives for its two factories, for keys passed by hand, and for
 * inputs with too little to interpolate. Each test builds a curve and evaluates it at chosen
 * times, inside and outside its keys, with tolerances for float error.
 */
using Furrow.Platform.Animation;

namespace Furrow.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Smoothstep is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and 0.75 mirrors it as
    /// 1 - 0.15625.
    /// </summary>
    [Theory]
    // time, value of the ease-in-out from (0, 0) to (1, 1): smoothstep inside, the end values held outside
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Ease_in_out_is_smoothstep_between_its_keys_and_holds_its_ends(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);
    }

    [Fact]
    public void Ease_in_out_starts_and_ends_flat_and_rises_steadily()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        const float h = 1e-3f;
        // The curve rises by about 0.0000075 in this first thousandth, while a straight line from
        // 0 to 10 would rise by 0.005, so the limit tells them apart.
        Assert.True(curve.Evaluate(h) - curve.Evaluate(0f) < 1e-4f);
        Assert.True(curve.Evaluate(2f) - curve.Evaluate(2f - h) < 1e-4f);
        // Begins at the first key's value, so even the sample at 0.1 must be above it.
        var previous = 0f;
        for (var t = 0.1f; t <= 2f; t += 0.1f)
        {
            var v = curve.Evaluate(t);
            Assert.True(v > previous, $"not rising at {t}");
            previous = v;
        }
        Assert.Equal(5f, curve.Evaluate(1f), 4);
    }

    [Fact]
    public void Tangents_shape_the_segments_and_keys_are_sorted()
    {
        // The slope is (6 - 2) / 4 = 1, so the value is always 2 plus the time.
        var line = AnimationCurve.Linear(0f, 2f, 4f, 6f);
        Assert.Equal(3f, line.Evaluate(1f), 5);
        Assert.Equal(5.5f, line.Evaluate(3.5f), 5);

        // Given out of order, three keys: up to 1 at t = 1, back to 0 at t = 2, passing each key exactly.
        var peak = new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, peak.Keys.Select(k => k.Time));
        Assert.Equal(1f, peak.Evaluate(1f), 5);
        Assert.Equal(0.5f, peak.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, peak.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Degenerate_curves_give_plain_values()
    {
        // No keys give 0, a single key holds its value on both sides, and a NaN time gives 0
        // instead of spreading into the result.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(9f));
        Assert.Equal(0f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }
}
