/*
 * Checks in process how the bench and quality options are parsed and how FrameStats sums up frame
 * times. The option tests share Run, which gives DesktopCommandLine.Run a callback that only
 * stores the options it receives and returns 0. Refused arguments do not reach that callback, so
 * their options stay null. The FrameStats tests need no command line and feed in numbers directly.
 */
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Rendering;
using Furrow.Platform.Rendering;

namespace Furrow.Desktop.Tests;

public sealed class RenderBenchTests
{
    /// <summary>
    /// The first row expects the bench's own level and frame count; the second shows that explicit
    /// options replace both.
    /// </summary>
    public static TheoryData<string, int, int> BenchRuns => new()
    {
        { "--render-bench", DesktopCommandLine.RenderBenchLevel, DesktopCommandLine.RenderBenchFrames },
        { "--render-bench --level 2 --frames 120", 2, 120 },
    };

    [Theory]
    [MemberData(nameof(BenchRuns))]
    public void The_render_bench_plays_a_level_by_itself_uncapped_and_reports(string args, int level, int frames)
    {
        var (code, options, error) = Run(args);

        // Checked first, with the error text as the failure message, because the options are null
        // when parsing fails.
        Assert.True(code == 0, error);
        Assert.Equal((true, true, true, true, level, frames), (options!.RenderBench, options.Uncapped, options.FpsReport, options.Autoplay, options.Level, options.Frames));
    }

    [Theory]
    [InlineData("--quality low", RenderQuality.Low)]
    [InlineData("--quality high", RenderQuality.High)]
    [InlineData("--render-bench --quality low", RenderQuality.Low)]
    public void The_quality_reaches_the_program(string args, RenderQuality quality)
    {
        var (code, options, error) = Run(args);

        Assert.True(code == 0, error);
        Assert.Equal(quality, options!.Quality);
    }

    /// <summary>
    /// Each message is a fragment looked for in the error output, so the wording around it may
    /// change.
    /// </summary>
    [Theory]
    [InlineData("--quality ultra", "--quality must be low or high, got 'ultra'")]
    [InlineData("--quality low --headless --frames 5", "--quality is how the window draws")]
    [InlineData("--render-bench --headless", "--render-bench plays a level by itself in the window")]
    [InlineData("--render-bench --replay run.json", "--render-bench plays a level by itself in the window")]
    [InlineData("--render-bench --demo dig", "--render-bench plays a level by itself in the window")]
    public void Bad_bench_and_quality_options_are_usage_errors(string args, string message)
    {
        var (code, options, error) = Run(args);

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Frame_stats_give_nearest_rank_percentiles_and_per_frame_means()
    {
        var stats = new FrameStats();
        // 100 frames of 1..100 ms, given out of order; 10 draws and 1000 vertices each, 20 on the slowest.
        for (var i = 100; i >= 1; i--)
        {
            // Nearest rank picks a frame that was really measured: of 100 sorted times, the 95th
            // percentile is the 95th, 95 ms. The draws add up to 99 × 10 + 20 = 1010, or 10.1 per
            // frame.
            stats.Add(i, 0.5, 2.0, i == 100 ? 20 : 10, 1000);
        }

        Assert.Equal((50.0, 95.0, 99.0, 100.0), (stats.Percentile(50), stats.Percentile(95), stats.Percentile(99), stats.Percentile(100)));
        Assert.Equal(10.1, stats.DrawCallsPerFrame, 6);
        Assert.Equal(1000.0, stats.VerticesPerFrame, 6);
        // 100 frames in 5050 ms.
        Assert.Equal(100 * 1000.0 / 5050.0, stats.Fps, 6);
        var line = stats.Line("window=1280x720");
        // The space after a key's value makes the match cover the whole number: "fps=19.8 " would
        // not match 19.80.
        foreach (var key in new[] { "frames=100 ", "fps=19.8 ", "frame_ms_p50=50.00 ", "frame_ms_p95=95.00 ", "frame_ms_p99=99.00 ", "draw_calls_per_frame=10.1 ", "vertices_per_frame=1000 ", "window=1280x720" })
        {
            Assert.Contains(key, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Frame_stats_of_no_frames_are_zero_not_a_division_error()
    {
        var stats = new FrameStats();

        // With no frames there is neither a time to divide by nor a sorted entry to pick, so zero
        // must be returned explicitly.
        Assert.Equal((0, 0.0, 0.0, 0.0), (stats.Frames, stats.Fps, stats.Percentile(95), stats.VerticesPerFrame));
    }

    /// <summary>
    /// Splits at spaces, so no single argument in a test string can contain one.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Error) Run(string args)
    {
        DesktopOptions? seen = null;
        var error = new StringWriter();
        var code = DesktopCommandLine.Run(
            args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            o =>
            {
                seen = o;
                return 0;
            },
            new StringWriter(),
            error);
        return (code, seen, error.ToString());
    }
}
