/*
 * Drives the real game in its own process and presses keys through xdotool, then compares the
 * window's size and the stored preferences with what is expected. Each test writes prefs.json
 * first, starts the game on that data directory and finds its window. The window and the file
 * change some time after a key press, so WaitForSize and WaitForStored poll instead of reading
 * once. The last check of the first test reads the preferences after the process has ended, when
 * the values saved at exit are in place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>F11 and Alt+Enter switch the window to borderless fullscreen and back, the choice is stored, and the windowed size comes back and is the one remembered.</summary>
[Trait("Category", "Smoke")]
public sealed class FullscreenTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-fullscreen-" + Guid.NewGuid().ToString("N"));

    public FullscreenTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XdotoolFact]
    public void The_keys_switch_fullscreen_store_the_choice_and_give_back_the_window_size()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Stored before the start, so the window opens at a known size that can be told from the
        // desktop's.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"WindowWidth\": 900, \"WindowHeight\": 600}");
        var desktop = DesktopSize();
        using var game = ProgramRunner.Start(["--mute", "--data-dir", data]);
        // Both streams are read from the start; if nobody emptied them, a full pipe would block
        // the game in the middle of a write.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WindowDestroyedTests.FindWindow(game);
            Assert.Equal((900, 600), WaitForSize(window, (900, 600)));
            // xdotool sends key presses to the focused window, so the focus must have arrived
            // before the first key; --sync waits for it.
            WindowDestroyedTests.Xdotool("windowfocus", "--sync", window);

            WindowDestroyedTests.Xdotool("key", "F11");
            Assert.Equal(desktop, WaitForSize(window, desktop));
            // Checked after the window has its new size, and waited for separately, since the file
            // may be written later than the resize.
            Assert.Equal(1, WaitForStored(data, "Fullscreen", 1));

            WindowDestroyedTests.Xdotool("key", "alt+Return");
            Assert.Equal((900, 600), WaitForSize(window, (900, 600)));
            Assert.Equal(0, WaitForStored(data, "Fullscreen", 0));

            // Fullscreen again at the exit: the size remembered is still the windowed one.
            WindowDestroyedTests.Xdotool("key", "F11");
            Assert.Equal(desktop, WaitForSize(window, desktop));
            Assert.Equal(1, WaitForStored(data, "Fullscreen", 1));
            WindowDestroyedTests.Xdotool("windowfocus", window);
            // TERM asks the game to stop, so it can go through its own exit, store its preferences
            // and return 0. Kill would give it no chance to.
            Process.Start("kill", ["-s", "TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not stop");
        }
        finally
        {
            // Reached with the game still running when an assertion above failed; it must end
            // before Dispose deletes the folder it uses.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        // The two reads finish when the game's ends of the pipes close, so Result is asked for
        // after the exit.
        _log.WriteLine(output.Result + error.Result);

        Assert.Equal(0, game.ExitCode);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("Fullscreen").GetInt32());
        // The game ended in fullscreen, yet the stored size must be the windowed 900x600 and not
        // the desktop's.
        Assert.Equal((900, 600), (prefs.RootElement.GetProperty("WindowWidth").GetInt32(), prefs.RootElement.GetProperty("WindowHeight").GetInt32()));
    }

    [XdotoolFact]
    public void A_stored_fullscreen_choice_opens_the_next_start_at_the_desktops_size()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // The windowed size is stored as well, so the test shows that the fullscreen choice wins
        // over it at the start.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"WindowWidth\": 900, \"WindowHeight\": 600, \"Fullscreen\": 1}");
        var desktop = DesktopSize();
        using var game = ProgramRunner.Start(["--mute", "--data-dir", data]);
        try
        {
            var window = WindowDestroyedTests.FindWindow(game);
            Assert.Equal(desktop, WaitForSize(window, desktop));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static (int Width, int Height) DesktopSize()
    {
        // xdotool prints width and height separated by a space: "1280 720" gives (1280, 720).
        var (_, text) = WindowDestroyedTests.Xdotool("getdisplaygeometry");
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    // The size the window has once it settles on the one expected (up to 10 s), or the last size seen.
    private static (int Width, int Height) WaitForSize(string window, (int Width, int Height) expected)
    {
        // (0, 0) matches no expected size, so the window is asked at least once.
        var size = (0, 0);
        for (var i = 0; i < 100 && size != expected; i++)
        {
            var (_, text) = WindowDestroyedTests.Xdotool("getwindowgeometry", "--shell", window);
            // With --shell the answer is KEY=value lines: "WIDTH=900" and "HEIGHT=600" become two
            // dictionary entries. Lines that do not split into exactly two parts are dropped.
            var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
            size = (int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
            if (size != expected)
            {
                WindowDestroyedTests.Xdotool("sleep", "0.1");
            }
        }
        return size;
    }

    // The stored value of key once it is the one expected (up to 10 s), or the last one read (-1 while missing).
    private static int WaitForStored(string data, string key, int expected)
    {
        var value = -1;
        for (var i = 0; i < 100 && value != expected; i++)
        {
            var text = SignalledRun.Read(data, "prefs.json");
            try
            {
                using var doc = JsonDocument.Parse(text);
                value = doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : -1;
            }
            catch (JsonException)
            {
                // Text that does not parse, an empty one included, counts as a missing value and
                // is tried again, so a read at a bad moment does not fail the test.
                value = -1;
            }
            if (value != expected)
            {
                WindowDestroyedTests.Xdotool("sleep", "0.1");
            }
        }
        return value;
    }
}
