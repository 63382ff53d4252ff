/*
 * Checks the render and crowd benches without drawing anything. The command line tests pass a
 * string through Run, which calls DesktopCommandLine with a callback that only records the parsed
 * options, so a test sees the exit code, the options and the error text. The crowd scene tests
 * change the JSON of a scene in memory, then use Instances to find the prefab objects and Strength
 * to read their numbers. The FrameStats tests feed in made-up frames whose totals can be worked
 * out by hand.
 */
using System.Text.Json.Nodes;
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Options;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Desktop.Tests;

public sealed class RenderBenchTests
{
    /// <summary>
    /// The first row gives no numbers, so the command line's own defaults must appear; the second
    /// overrides both.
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

        // Checked before options is dereferenced: a refused command line leaves options null, and
        // the error text then explains the failure better than a null reference would.
        Assert.True(code == 0, error);
        Assert.Equal((true, true, true, true, level, frames), (options!.RenderBench, options.Uncapped, options.FpsReport, options.Autoplay, options.Level, options.Frames));
    }

    /// <summary>
    /// The last row shows that --crowd changes the defaults of --render-bench: level 0 and the
    /// crowd bench's frame count apply, while CrowdsBench stays false because only one size is
    /// played.
    /// </summary>
    [Theory]
    [InlineData("--crowds-bench", true, null, DesktopCommandLine.CrowdBenchFrames)]
    [InlineData("--crowds-bench --frames 90", true, null, 90)]
    [InlineData("--render-bench --crowd 300", false, 300, DesktopCommandLine.CrowdBenchFrames)]
    public void The_crowds_bench_plays_position_0_as_the_render_bench(string args, bool every, int? crowd, int frames)
    {
        var (code, options, error) = Run(args);

        Assert.True(code == 0, error);
        Assert.Equal((true, true, true, every, crowd, 0, frames), (options!.RenderBench, options.Uncapped, options.Autoplay, options.CrowdsBench, options.Crowd, options.Level, options.Frames));
    }

    [Fact]
    public void The_crowds_bench_raises_the_first_crowd_and_group_of_position_0_only()
    {
        // This is the real scene from the content folder, so the literal numbers expected below
        // for the second crowd and group must follow any edit to that scene.
        var text = File.ReadAllText(Path.Combine(ContentLibrary.DefaultRootFolder, "scenes", CrowdBenchCommand.SceneName + ".json"));

        var raised = JsonNode.Parse(CrowdBenchCommand.RaiseCrowds(text, 500, CrowdBenchSizes.EnemiesFor(500)))!;

        // The indexes below rely on Instances returning objects in document order: [0] is the
        // first instance in the scene, the one to be raised, and [1] the next.
        var instances = Instances(raised).ToList();
        var crowds = instances.Where(o => (string?)o["prefab"] == "Crowd").ToList();
        var groups = instances.Where(o => (string?)o["prefab"] == "EnemyGroup").ToList();
        Assert.Equal((500, 500), Strength(crowds[0]));
        // EnemiesFor(500) must give 300, three enemies to five guys, the same ratio as the 25 and
        // 15 used in the next test.
        Assert.Equal((300, 300), Strength(groups[0]));
        // The second variant keeps its numbers.
        Assert.Equal((4, 4), Strength(crowds[1]));
        // The two counts differ here, 8 and 4, so writing a single number to both places would be
        // noticed.
        Assert.Equal((8, 4), Strength(groups[1]));
    }

    [Fact]
    public void A_scene_without_a_crowd_is_refused_by_name()
    {
        // The only object has no "prefab" key, so the search for a crowd comes up empty and must
        // throw instead of returning the scene unchanged.
        var e = Assert.Throws<InvalidDataException>(() => CrowdBenchCommand.RaiseCrowds("""{"scene": "Level 1", "objects": [{"name": "Empty"}]}""", 25, 15));

        Assert.Contains("no \"Crowd\" instance", e.Message, StringComparison.Ordinal);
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
    /// Null means that no fixed scale was asked for. 0.25 is the lowest value accepted, so that row
    /// also holds the lower bound as inclusive.
    /// </summary>
    [Theory]
    [InlineData("--render-bench", null)]
    [InlineData("--render-bench --render-scale 0.75", 0.75f)]
    [InlineData("--render-scale 0.25", 0.25f)]
    public void A_fixed_render_scale_reaches_the_program(string args, float? scale)
    {
        var (code, options, error) = Run(args);

        Assert.True(code == 0, error);
        Assert.Equal(scale, options!.RenderScale);
    }

    /// <summary>
    /// Each message is a fragment of the error text, so the wording around it may change freely.
    /// The rows cover values out of range or unreadable, options that need the window combined with
    /// --headless, and options that exclude or require one another.
    /// </summary>
    [Theory]
    [InlineData("--quality ultra", "--quality must be low or high, got 'ultra'")]
    [InlineData("--quality low --headless --frames 5", "--quality is how the window draws")]
    [InlineData("--render-bench --headless", "--render-bench plays a level by itself in the window")]
    [InlineData("--render-bench --replay run.json", "--render-bench plays a level by itself in the window")]
    [InlineData("--render-bench --demo dig", "--render-bench plays a level by itself in the window")]
    [InlineData("--render-scale 2", "--render-scale must be a number from 0.25 to 1, got '2'")]
    [InlineData("--render-scale half", "--render-scale must be a number from 0.25 to 1")]
    [InlineData("--render-scale 0.5 --headless --frames 5", "--render-scale is how the window draws")]
    [InlineData("--crowd 100", "give it with --render-bench")]
    [InlineData("--render-bench --crowd 0", "--crowd must be between 1 and 5000")]
    [InlineData("--crowds-bench --level 3", "cannot be combined with --level")]
    [InlineData("--crowds-bench --headless --frames 5", "--crowds-bench plays every crowd size by itself in the window")]
    [InlineData("--crowds-bench --render-bench --crowd 5", "Give one of them")]
    public void Bad_bench_and_quality_options_are_usage_errors(string args, string message)
    {
        var (code, options, error) = Run(args);

        Assert.Equal(DesktopCommandLine.UsageError, code);
        // Null shows that the callback was not reached: the mistake is reported before the program
        // would start.
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Frame_stats_give_nearest_rank_percentiles_and_per_frame_means()
    {
        // The frames go in from slowest to fastest, so percentiles are right only if the times are
        // sorted first: the 50th value as added is 51 ms, the 50th smallest is 50 ms.
        var stats = new FrameStats();
        // 100 frames of 1..100 ms, given out of order; 10 draws and 1000 vertices each, 20 on the slowest.
        for (var i = 100; i >= 1; i--)
        {
            stats.Add(i, i * 0.1, 2.0, i == 100 ? 20 : 10, 1000, allocatedBytes: 64, renderScale: i > 50 ? 0.5f : 1f);
        }

        // Nearest rank takes a measured value without interpolating: with 100 frames, percentile p
        // is the p-th smallest time, here p ms.
        Assert.Equal((50.0, 95.0, 99.0, 100.0), (stats.Percentile(50), stats.Percentile(95), stats.Percentile(99), stats.Percentile(100)));
        // 99 frames of 10 draws and one of 20 make 1010 draws, over 100 frames 10.1.
        Assert.Equal(10.1, stats.DrawCallsPerFrame, 6);
        Assert.Equal(1000.0, stats.VerticesPerFrame, 6);
        // 100 frames in 5050 ms.
        Assert.Equal(100 * 1000.0 / 5050.0, stats.Fps, 6);
        var line = stats.Line("window=1280x720");
        // The space after each value pins its end, so "frames=100 " does not match a longer
        // number. The render scale is a mean: 50 frames at 0.5 and 50 at 1 give 0.75.
        foreach (var key in new[] { "frames=100 ", "fps=19.8 ", "frame_ms_p50=50.00 ", "frame_ms_p95=95.00 ", "frame_ms_p99=99.00 ", "draw_calls_per_frame=10.1 ", "vertices_per_frame=1000 ", "render_scale=0.75 ", "window=1280x720" })
        {
            Assert.Contains(key, line, StringComparison.Ordinal);
        }
        // 50 + 30 fighters at a median of 50 ms: 625 us each.
        var crowd = stats.CrowdLine(50, 30, "window=1280x720");
        // Step times are a tenth of the frame times, so their percentiles are 5.00 and 9.50 where
        // the frames have 50 and 95.
        foreach (var key in new[] { "crowds n=50 enemies=30 ", "step_ms_p50=5.00 ", "step_ms_p95=9.50 ", "frame_ms_p95=95.00 ", "frame_us_per_fighter=625.0 ", "alloc_bytes_per_frame=64 " })
        {
            Assert.Contains(key, crowd, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Frame_stats_of_no_frames_are_zero_not_a_division_error()
    {
        var stats = new FrameStats();

        // Zero has to be chosen for the empty case: 0/0 in doubles gives NaN without throwing, and
        // NaN would fail this comparison.
        Assert.Equal((0, 0.0, 0.0, 0.0), (stats.Frames, stats.Fps, stats.Percentile(95), stats.VerticesPerFrame));
    }

    /// <summary>
    /// A crowd's size is stored in two overrides, and both are read so that a change to just one of
    /// them shows. An instance lacking either override throws here.
    /// </summary>
    private static (int Guys, int Members) Strength(JsonNode instance) =>
        ((int)instance["overrides"]!["CrowdUI"]!["__startEntitiesCount"]!, (int)instance["overrides"]!["CrowdMembers"]!["count"]!);

    /// <summary>
    /// Walks the tree depth first and yields an object before looking inside it, so results keep
    /// document order and a prefab nested in another is found too. Plain values and nulls match no
    /// case and yield nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Instances(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.ContainsKey("prefab"))
                {
                    yield return o;
                }
                foreach (var (_, child) in o)
                {
                    foreach (var found in Instances(child))
                    {
                        yield return found;
                    }
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    foreach (var found in Instances(child))
                    {
                        yield return found;
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Splits on spaces with no quoting, so an argument cannot itself contain a space. Options
    /// stays null unless the command line is accepted and the callback runs.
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
