/*
 * Starts the program with a real window, destroys that window or its display connection with
 * xdotool, and checks that the program still exits in order. DestroyAndCheck does this for both
 * tests: it prepares the data folder, waits in FindWindow for the window, sends the command, then
 * reads the exit code, output, log and preferences. XdotoolFactAttribute skips the tests where
 * there is no display or no xdotool.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>A fact that needs an X display and xdotool (Debian's xdotool package) to act on the window from outside.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        // The display is asked about first, so its reason is the one shown when both are missing.
        // Leaving Skip unset lets the test run.
        var problem = TestDisplay.Problem;
        if (problem is not null)
        {
            Skip = $"No display for the window test ({problem}); run the tests under xvfb-run to include it.";
        }
        else if (!WindowDestroyedTests.HasXdotool())
        {
            Skip = "xdotool is not installed: it destroys the window from outside.";
        }
    }
}

/// <summary>The window destroyed from outside, not closed by the window manager: the program still stops as it normally does.</summary>
[Trait("Category", "Smoke")]
public sealed class WindowDestroyedTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-window-kill-" + Guid.NewGuid().ToString("N"));

    public WindowDestroyedTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// An unset PATH counts as not installed. Empty entries are dropped because combining one with
    /// the name would look in the current directory.
    /// </summary>
    public static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    // windowclose destroys the window (the connection lives on); windowkill closes the program's connection (as xkill does).
    [XdotoolFact]
    public void A_destroyed_window_ends_the_program_with_its_stop_line_and_its_progress_kept() => DestroyAndCheck("windowclose");

    [XdotoolFact]
    public void A_killed_display_connection_ends_the_program_with_its_stop_line_and_its_progress_kept() => DestroyAndCheck("windowkill");

    private void DestroyAndCheck(string command)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"LevelIndex\": 1, \"PLAYER_Name\": \"Ada\"}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramRunner.ProgramPath, "--mute", "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }
        using var game = Process.Start(info)!;
        // Both streams are read from the start, since a full pipe would block the program and the
        // wait for its exit would time out.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var window = FindWindow(game);
            // Let a few frames run, then act on the window from outside.
            Assert.False(game.WaitForExit(1000), "the game ended by itself");
            Xdotool(command, window);
            Assert.True(game.WaitForExit(30_000), "the program did not end after its window was destroyed");
        }
        finally
        {
            // Reached after a failed assertion too, so no game is left running and using the
            // folder that Dispose deletes.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        _log.WriteLine(output.Result + error.Result);

        Assert.Equal(0, game.ExitCode);
        // Xlib's default error handlers print these words and end the process themselves, which
        // would bypass the normal stop.
        Assert.DoesNotContain("X Error", error.Result);
        Assert.DoesNotContain("X connection", error.Result);
        var log = File.ReadAllLines(Path.Combine(data, "furrow.log"));
        Assert.Equal("info: Furrow stopping.", log[^1]);
        // The reason must stand directly before the final stop line, so a line logged between them
        // breaks this test.
        Assert.Contains("destroyed from outside", log[^2]);
        // Compared as text, so it also depends on the single space the program writes after the
        // colon.
        Assert.Contains("\"LevelIndex\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// Looks up to 120 times with a 250 ms pause, about 30 s plus the time xdotool takes. The pause
    /// is a wait for the exit, so a game that ends early stops the search at once, with the same
    /// exception as a timeout.
    /// </summary>
    internal static string FindWindow(Process game)
    {
        for (var i = 0; i < 120; i++)
        {
            // --all requires the process id and the title to match together; xdotool otherwise
            // accepts a window matching either one.
            var (code, text) = Xdotool("search", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Furrow$");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                return id;
            }
            if (game.WaitForExit(250))
            {
                break;
            }
        }
        throw new TimeoutException("The game's window did not appear.");
    }

    /// <summary>
    /// Returns the exit code instead of throwing, because FindWindow takes a failed search to mean
    /// that the window is not there yet. No shell is involved, so a pattern such as ^Furrow$
    /// arrives unchanged.
    /// </summary>
    internal static (int Code, string Output) Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text);
    }
}
