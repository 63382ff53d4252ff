/*
 * Checks how DesktopCommandLine turns arguments into DesktopOptions, and how it answers input it
 * refuses. Nearly all tests go through the private Run helper, which splits a string into
 * arguments and passes a callback that only keeps the options it receives, so no window opens.
 * Refused input must give UsageError, an error text and no options; accepted input must give 0 and
 * the expected options. The replay tests first write a JSON file with WriteReplay and delete it in
 * a finally block.
 */
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Options;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Several rows name paths such as /tmp and /etc/hostname, so these tests expect a Unix-like
/// machine where those exist and /no/such/folder does not.
/// </summary>
public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Each row holds an argument string and a fragment the error must contain. Neighbouring rows
    /// separate kinds of mistake: "100x100" has the right form but is out of range, while "-5x600"
    /// is refused for its form. The seed 99999999999 is above the int maximum of 2147483647 and
    /// gets the same message as text that is no number.
    /// </summary>
    public static TheoryData<string, string> BadArguments => new()
    {
        { "--frames 0", "--frames must be between 1" },
        { "--frames -3", "--frames must be between 1" },
        { "--frames many", "--frames needs a whole number, got 'many'" },
        { "--seed x", "--seed needs a whole number" },
        { "--seed 99999999999", "--seed needs a whole number, got '99999999999'" },
        { "--window 1280", "WIDTHxHEIGHT" },
        { "--window 100x100", "out of range" },
        { "--window 1280x720x3", "WIDTHxHEIGHT" },
        { "--window -5x600", "WIDTHxHEIGHT" },
        { "--level -1", "--level must be between 0" },
        { "--headless", "--headless needs --frames" },
        { "--headless --frames 5 --screenshot a.png", "cannot be combined with --headless" },
        { "--screenshot shot.jpg", "must end in .png" },
        { "--screenshot /no/such/folder/a.png", "does not exist" },
        { "--bogus", "--bogus" },
        { "--demo ../../etc/passwd", "--demo must be one of window, dig" },
        { "--demo dig --level 2", "--demo runs a demo scene" },
        { "--show-outcome maybe", "--show-outcome must be win or fail, got 'maybe'" },
        { "--autoplay --replay run.json", "--autoplay and --replay both drive the finger" },
        { "--show-outcome win --autoplay", "--show-outcome decides the run by itself" },
        { "--show-outcome fail --record run.json", "--show-outcome decides the run by itself" },
        { "--show-screen menu", "--show-screen must be pause, settings, levels, shop, stuck, endless or daily, got 'menu'" },
        { "--date 2027-13-01", "--date needs a date as YYYY-MM-DD, got '2027-13-01'" },
        { "--date today", "--date needs a date as YYYY-MM-DD, got 'today'" },
        { "--date 4/1/2027", "--date needs a date as YYYY-MM-DD" },
        { "--show-screen pause --autoplay", "--show-screen opens a menu for a screenshot" },
        { "--demo dig --record run.json", "--demo runs a demo scene" },
        { "--demo window --replay run.json", "--demo runs a demo scene" },
        { "--record /no/such/folder/run.json", "the folder '/no/such/folder' does not exist" },
        { "--record /tmp", "--record '/tmp' is a folder" },
        { "--replay /no/such/folder/run.json", "error: /no/such/folder/run.json: no such file." },
        { "--replay /tmp", "error: /tmp: is a folder, not a replay file." },
        { "--content /no/such/folder", "--content '/no/such/folder': no such folder." },
        { "--content /tmp", "holds no scenes/Game.json" },
        { "--content /etc/hostname", "is a file; give the content folder" },
        { "--check-levels --headless --frames 3", "--check-levels plays the levels itself" },
        { "--check-levels --preview-levels /tmp/p", "two runs" },
        { "--preview-levels /etc/hostname", "is a file, not a folder" },
        { "--fullscreen --headless --frames 3", "--fullscreen covers the desktop" },
        { "--fullscreen --replay run.json", "--fullscreen covers the desktop" },
        { "--write-icon icon.jpg", "the icon is written as PNG" },
        { "--write-icon /no/such/folder/icon.png", "the folder '/no/such/folder' does not exist" },
        { "--write-icon /tmp/icon.png --mute", "--write-icon writes the icon and exits; it takes no other option" },
        { "--first-level-bench --headless", "--first-level-bench plays the level by itself in the window" },
        { "--first-level-bench --render-bench", "--first-level-bench plays the level by itself in the window" },
    };

    // The replay file the rows below read: seed 7, level 2, an 800x600 window.
    private const string ReplayJson = """
        {"version": 1, "seed": 7, "level": 2, "window": {"width": 800, "height": 600},
         "frameSeconds": [{"count": 10, "seconds": 0.02}],
         "events": [{"frame": 2, "finger": 0, "kind": "down", "x": 10, "y": 20}, {"frame": 3, "finger": 0, "kind": "up", "x": 10, "y": 20}]}
        """;

    /// <summary>
    /// Each row holds the replay JSON, extra options and the start of the expected error; the word
    /// REPLAY stands for the file's path, known only once the test has written it. Some rows break
    /// the valid JSON by one replacement: turning frame 3 into frame 1 puts event 1 before event 0,
    /// which is at frame 2.
    /// </summary>
    public static TheoryData<string, string, string> BadReplays => new()
    {
        { ReplayJson, "--seed 8", "error: --seed 8 conflicts with the seed 7 of the replay 'REPLAY'; leave --seed out." },
        { ReplayJson, "--level 0", "error: --level 0 conflicts with the level 2 of the replay 'REPLAY'; leave --level out." },
        { ReplayJson, "--window 1280x720", "error: --window 1280x720 conflicts with the window 800x600 of the replay 'REPLAY'; leave --window out." },
        { ReplayJson, "--record REPLAY", "error: --record 'REPLAY' would overwrite the replay being played" },
        { ReplayJson.Replace("\"frame\": 3", "\"frame\": 1", StringComparison.Ordinal), string.Empty, "error: REPLAY: event 1: frame 1 comes before frame 2 of event 0." },
        { ReplayJson.Replace("\"width\": 800", "\"width\": 100", StringComparison.Ordinal), string.Empty, "error: REPLAY: window size 100x600 is out of range" },
        { "{\"version\": 1, \"seed\": 7", string.Empty, "error: REPLAY: line 1, column " },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_or_conflicting_replay_gives_exit_code_2_and_one_line_naming_the_file(string json, string extra, string message)
    {
        var path = WriteReplay(json);
        try
        {
            // The path is filled in after the strings are joined, so a row's own "--record REPLAY"
            // points at the very file being replayed.
            var (code, options, _, error) = Run(("--replay REPLAY " + extra).Replace("REPLAY", path, StringComparison.Ordinal));

            Assert.Equal(DesktopCommandLine.UsageError, code);
            Assert.Null(options);
            // Comparing only the start lets a row stop before details such as the column number.
            Assert.StartsWith(message.Replace("REPLAY", path, StringComparison.Ordinal), error, StringComparison.Ordinal);
            // The final newline is trimmed first, since splitting would otherwise yield an extra
            // empty entry and Assert.Single would fail.
            Assert.Single(error.TrimEnd('\n').Split('\n'));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The empty row shows that the replay alone supplies the values; the other repeats those same
    /// values, which must be accepted where different ones are refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--seed 7 --level 2 --window 800x600 --headless")]
    public void A_replay_brings_its_seed_level_and_window_and_the_same_values_given_again_are_no_conflict(string extra)
    {
        var path = WriteReplay(ReplayJson);
        try
        {
            var (code, options, _, error) = Run($"--replay {path} {extra}");

            // Passing the error text as the message shows why the command line was refused if this
            // fails.
            Assert.True(code == 0, error);
            Assert.Equal((7, 2, new WindowSize(800, 600), path), (options!.Seed, options.Level, options.Window, options.ReplayPath));
            Assert.Equal(2, options.Replay!.Events.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Record_and_replay_paths_reach_the_program()
    {
        // Here --headless is accepted without --frames because --autoplay is given too; alone, it
        // is refused. The record file is never created, as the callback only keeps the options.
        var (code, options, _, _) = Run("--record /tmp/furrow-run.json --autoplay --headless");

        Assert.Equal(0, code);
        Assert.Equal("/tmp/furrow-run.json", options!.RecordPath);
        Assert.Null(options.ReplayPath);
        Assert.True(options.Autoplay);
    }

    /// <summary>
    /// Writes the JSON under a random name, so cases cannot overwrite each other's file. The caller
    /// must delete it.
    /// </summary>
    private static string WriteReplay(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "furrow-cli-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_values_and_combinations_give_exit_code_2_and_say_what_is_wrong(string args, string message)
    {
        var (code, options, _, error) = Run(args);

        Assert.Equal(DesktopCommandLine.UsageError, code);
        // Null options show that the callback was never called, so the program would not have
        // started.
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.StartsWith("error: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Defaults_open_a_1280x720_window_that_runs_until_closed()
    {
        var (code, options, _, _) = Run(string.Empty);

        Assert.Equal(0, code);
        Assert.NotNull(options);
        // The two are separate instances, so this relies on DesktopOptions comparing by value. It
        // also catches any option that parsing sets without being asked.
        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal(new WindowSize(1280, 720), options.Window);
        Assert.Null(options.Frames);
    }

    [Fact]
    public void Every_option_reaches_the_program()
    {
        // The value -7 must be read as the seed and not as another option. WindowGiven is expected
        // alongside Window, so the options also record that a size was asked for.
        var (code, options, _, _) = Run("--headless --frames 90 --data-dir /tmp/d --seed -7 --window 800x600 --mute --verbose --level 3 --autoplay --uncapped --fps-report");

        Assert.Equal(0, code);
        Assert.Equal(
            new DesktopOptions
            {
                Headless = true,
                Frames = 90,
                DataDirectory = "/tmp/d",
                Seed = -7,
                Window = new WindowSize(800, 600),
                WindowGiven = true,
                Mute = true,
                Verbose = true,
                Level = 3,
                Autoplay = true,
                Uncapped = true,
                FpsReport = true,
            },
            options);
    }

    [Fact]
    public void The_first_level_measure_plays_the_first_level_by_itself_uncapped()
    {
        var (code, options, _, _) = Run("--first-level-bench --fullscreen");

        Assert.Equal(0, code);
        // Only --fullscreen was typed besides the measure itself; Autoplay, Uncapped and Level 0
        // must come from --first-level-bench. Comparing whole objects also shows that nothing else
        // was switched on.
        Assert.Equal(new DesktopOptions { FirstLevelBench = true, Autoplay = true, Uncapped = true, Level = 0, Fullscreen = true }, options);
    }

    [Fact]
    public void A_screenshot_without_frames_is_taken_after_60_frames()
    {
        // The path must lie in an existing folder and end in .png, or the arguments are refused.
        // No picture is written, because the callback draws nothing.
        var png = Path.Combine(Path.GetTempPath(), "furrow-shot.png");
        var (_, options, _, _) = Run($"--screenshot {png}");

        Assert.Equal(60, options?.Frames);
        Assert.Equal(png, options?.ScreenshotPath);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0_without_running()
    {
        var (code, options, output, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.Null(options);
        // The list is kept by hand and covers only some of the options; --demo, for one, is not in
        // it.
        foreach (var name in new[] { "--screenshot", "--frames", "--headless", "--data-dir", "--seed", "--window", "--mute", "--verbose", "--level", "--autoplay", "--record", "--replay" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_program_exit_code_is_passed_through()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // This calls DesktopCommandLine.Run directly because the helper's callback returns 0,
        // which could not be told apart from an ordinary success. The arguments are valid, so the
        // callback is reached and its 1 must come back.
        var code = DesktopCommandLine.Run(["--headless", "--frames", "1"], _ => 1, output, error);

        Assert.Equal(1, code);
    }

    /// <summary>
    /// Splits at spaces with no support for quotes, so paths given to it must not contain any.
    /// Empty pieces are dropped, which lets callers append an empty extra string and makes an empty
    /// input mean no arguments.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Output, string Error) Run(string args)
    {
        // Stays null unless the callback runs, which is how tests tell a refused command line or
        // --help from a started program.
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopCommandLine.Run(
            args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            o =>
            {
                seen = o;
                return 0;
            },
            output,
            error);
        return (code, seen, output.ToString(), error.ToString());
    }
}
