using Furrow.Desktop.CommandLine;

namespace Furrow.Desktop.Tests;

public sealed class DesktopCommandLineTests
{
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
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_values_and_combinations_give_exit_code_2_and_say_what_is_wrong(string args, string message)
    {
        var (code, options, _, error) = Run(args);

        Assert.Equal(DesktopCommandLine.UsageError, code);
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
        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal(new WindowSize(1280, 720), options.Window);
        Assert.Null(options.Frames);
    }

    [Fact]
    public void Every_option_reaches_the_program()
    {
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
    public void A_screenshot_without_frames_is_taken_after_60_frames()
    {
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
        foreach (var name in new[] { "--screenshot", "--frames", "--headless", "--data-dir", "--seed", "--window", "--mute", "--verbose", "--level", "--autoplay" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_program_exit_code_is_passed_through()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DesktopCommandLine.Run(["--headless", "--frames", "1"], _ => 1, output, error);

        Assert.Equal(1, code);
    }

    private static (int Code, DesktopOptions? Options, string Output, string Error) Run(string args)
    {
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
