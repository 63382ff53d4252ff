/*
 * Feeds made-up frame times to the resolution controller and checks the render scale it settles
 * on, with no window or GPU involved. A test calls Add once per frame with a time in milliseconds
 * and the lowest scale allowed, then reads Scale. Loops are counted in multiples of Window because
 * the scale is judged on the mean of a window of frames. One further test covers the separate
 * depth limit that decides which characters keep full detail.
 */
using Furrow.Desktop.Rendering;
using Furrow.Platform.Rendering;

namespace Furrow.Desktop.Tests;

public sealed class DynamicResolutionTests
{
    /// <summary>
    /// Frame times in milliseconds: 25 lies above the line where the scale drops, 5 below the line
    /// where it rises.
    /// </summary>
    private const double Long = 25.0;
    private const double Quick = 5.0;

    [Theory]
    [InlineData(RenderQuality.High, 0.75f)]
    [InlineData(RenderQuality.Low, 0.5f)]
    public void Long_frames_step_the_scale_down_to_the_qualitys_floor_and_quick_ones_back_up_to_full(RenderQuality quality, float floor)
    {
        var settings = new RenderSettings { Quality = quality };
        var resolution = new DynamicResolution();

        var seen = new List<float>();
        // With steps of at most 0.05, going from 1 to 0.5 takes at least ten of them, so thirty
        // windows leave ample room to reach the floor.
        for (var i = 0; i < DynamicResolution.Window * 30; i++)
        {
            resolution.Add(Long, settings.RenderScaleFloor);
            seen.Add(resolution.Scale);
        }

        Assert.Equal(floor, settings.RenderScaleFloor);
        Assert.Equal(floor, resolution.Scale, 4);
        // One step per window of frames, never a jump.
        for (var i = 1; i < seen.Count; i++)
        {
            // The earlier scale minus the later one: below zero would be a rise during long
            // frames, above 0.05 a jump. The small margins absorb float rounding.
            Assert.InRange(seen[i - 1] - seen[i], -0.0001f, 0.0501f);
        }

        for (var i = 0; i < DynamicResolution.Window * 30; i++)
        {
            resolution.Add(Quick, settings.RenderScaleFloor);
        }
        Assert.Equal(1f, resolution.Scale);
    }

    [Fact]
    public void Frames_inside_the_band_and_one_slow_frame_among_quick_ones_keep_the_scale()
    {
        var resolution = new DynamicResolution();
        // Halfway between the two lines, so neither a drop nor a rise is due.
        var steady = (DynamicResolution.DropAboveMs + DynamicResolution.RiseBelowMs) / 2;

        for (var i = 0; i < DynamicResolution.Window * 10; i++)
        {
            resolution.Add(steady, 0.75f);
        }
        Assert.Equal(1f, resolution.Scale);

        // A 40 ms hitch among 6 ms frames: the window's mean stays well under the drop line.
        for (var i = 0; i < DynamicResolution.Window * 4; i++)
        {
            // One frame in each window takes 40 ms, so the mean is 6 + 34 / Window.
            resolution.Add(i % DynamicResolution.Window == 0 ? 40.0 : 6.0, 0.75f);
        }
        Assert.Equal(1f, resolution.Scale);
    }

    [Fact]
    public void A_higher_floor_applies_at_once_and_a_fixed_scale_never_moves()
    {
        var resolution = new DynamicResolution();
        for (var i = 0; i < DynamicResolution.Window * 20; i++)
        {
            resolution.Add(Long, 0.5f);
        }
        Assert.Equal(0.5f, resolution.Scale, 4);

        // The player switches from the low quality to the default.
        resolution.Add(Long, 0.75f);
        // A single Add is enough to lift 0.5 to 0.75: a raised floor does not wait for a window to
        // fill.
        Assert.Equal(0.75f, resolution.Scale, 4);

        var fixedScale = new DynamicResolution { Fixed = 1f };
        for (var i = 0; i < DynamicResolution.Window * 20; i++)
        {
            fixedScale.Add(Long, 0.5f);
        }
        Assert.Equal(1f, fixedScale.Scale);
    }

    [Fact]
    public void The_nearest_characters_within_the_budget_keep_full_detail()
    {
        // Within the budget: every one.
        Assert.Equal(float.PositiveInfinity, CrowdDetail.FullDetailDepthLimit([5f, 1f, 3f], budget: 3));

        // Over it: the limit is the budget-th nearest, so exactly the budget are at or inside it.
        var depths = Enumerable.Range(0, 300).Select(i => (float)((i * 37) % 300)).ToList();
        // 37 and 300 share no factor, so the depths are 0 to 299, each once, in mixed order (0,
        // 37, 74, ...). The n-th nearest therefore has depth n - 1.
        var limit = CrowdDetail.FullDetailDepthLimit(depths, budget: CrowdDetail.FullDetailCharacters);

        Assert.Equal(CrowdDetail.FullDetailCharacters - 1, limit);
        Assert.Equal(CrowdDetail.FullDetailCharacters, depths.Count(d => d <= limit));
    }

    /// <summary>
    /// The start is the square root of the pixel ratio to 1280x720, at most 1. For 1920x1080 that
    /// is 0.667: a floor of 0.75 lifts it to 0.75, while under a floor of 0.5 it becomes 0.65, a
    /// whole number of 0.05 steps.
    /// </summary>
    [Theory]
    // window, the quality's floor, the scale of the first frames
    [InlineData(1920, 1080, 0.75f, 0.75f)]  // 1280x720's pixels would be 0.67: the floor holds
    [InlineData(1920, 1080, 0.5f, 0.65f)]
    [InlineData(2560, 1440, 0.5f, 0.5f)]
    [InlineData(1280, 720, 0.75f, 1f)]
    [InlineData(800, 600, 0.75f, 1f)]
    public void A_large_window_starts_near_the_pixels_of_a_small_one_and_quick_frames_raise_it(int width, int height, float floor, float start)
    {
        var resolution = new DynamicResolution();
        resolution.StartFor(width, height);
        // StartFor is not told the floor; it arrives with the first Add, so the starting scale is
        // read after one frame.
        resolution.Add(Quick, floor);
        Assert.Equal(start, resolution.Scale, 4);

        for (var i = 0; i < DynamicResolution.Window * 30; i++)
        {
            resolution.Add(Quick, floor);
        }
        Assert.Equal(1f, resolution.Scale, 4);
    }
}
