/*
 * Starts a headless run on a prepared data folder, signals it through SignalledRun once the log
 * shows a level loaded, and then judges the files it left. Exit code, log, preferences and
 * analytics must all look like those of an orderly stop.
 */
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>SIGINT, SIGTERM and SIGHUP end a headless run through the same stop path as closing the window.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-signal-" + Guid.NewGuid().ToString("N"));

    public StopSignalTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_while_a_level_runs_stops_the_game_through_its_stop_path(string signal)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Written before the start so the program loads them; finding the same values afterwards
        // shows that stopping did not reset or lose them.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"LevelIndex\": 2, \"Coins\": 7, \"PLAYER_Name\": \"Ada\"}");

        // The level is in once its "Load" line is written; the run would go on for hours.
        var run = SignalledRun.Stop(signal, data, ["--headless", "--frames", "10000000"],
            d => SignalledRun.Read(d, "furrow.log").Contains("info: Load\n", StringComparison.Ordinal), display: false);
        _log.WriteLine(run.Output);

        Assert.Equal(0, run.ExitCode);
        var log = run.Log;
        Assert.Equal("info: Furrow stopping.", log[^1]);
        // SignalledRun sends the signal three times, yet exactly one such line may appear: repeats
        // must not start a second stop.
        Assert.Single(log, l => l.StartsWith($"info: Stopping on SIG{signal} after ", StringComparison.Ordinal));
        var prefs = run.Prefs;
        Assert.Equal(2, prefs.GetProperty("LevelIndex").GetInt32());
        Assert.Equal(7, prefs.GetProperty("Coins").GetInt32());
        Assert.Equal("Ada", prefs.GetProperty("PLAYER_Name").GetString());
        // Reading Analytics parses every line, so a line cut short by the stop fails here as well.
        Assert.Contains(run.Analytics, e => e.GetProperty("kind").GetString() == "app_event" && e.GetProperty("name").GetString() == "startTheGame");
    }
}
