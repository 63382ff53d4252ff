/*
 * Runs the windowed game through SignalledRun, sends it a signal at a chosen moment and inspects
 * what it leaves behind: exit code, log, preferences and analytics. Each case seeds prefs.json and
 * hands over a readiness check that reads the data folder. The checks therefore depend on the
 * exact wording of log lines and on the preference keys.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>A signal to the windowed game ends it as closing the window does: mid-fight, mid-coin-burst and on the start screen.</summary>
[Trait("Category", "Smoke")]
public sealed class WindowStopSignalTests : IDisposable
{
    private const int StartCoins = 7;

    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-window-signal-" + Guid.NewGuid().ToString("N"));

    public WindowStopSignalTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // fight: the crowd is fighting (a "GuyKilled" line is logged); coins: the wallet has taken a burst that is still
    // flying (it is stored when the burst starts); start: the start screen, where the window size is stored on the way out.
    [DisplayTheory]
    [InlineData("TERM", "fight")]
    [InlineData("INT", "coins")]
    [InlineData("HUP", "start")]
    public void A_signal_to_the_window_stops_the_game_with_progress_settings_and_analytics_kept(string signal, string moment)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // The name and the mute setting must come back unchanged after the stop; the coins are the
        // baseline that the run adds to.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"LevelIndex\": 0, \"Coins\": {StartCoins}, \"PLAYER_Name\": \"Ada\", \"Mute\": 1}}");
        // The start case leaves out --autoplay so that the game stays on the start screen.
        string[] args = moment == "start" ? ["--mute"] : ["--mute", "--autoplay"];
        // The match on "info: Load\n" includes the line end, so a longer message that merely
        // begins with Load does not count.
        Func<string, bool> ready = moment switch
        {
            "fight" => d => SignalledRun.Read(d, "furrow.log").Contains("info: GuyKilled ", StringComparison.Ordinal),
            "coins" => d => StoredCoins(d) > StartCoins,
            _ => d => SignalledRun.Read(d, "furrow.log").Contains("info: Load\n", StringComparison.Ordinal),
        };
        var coinsAtSignal = 0;
        var run = SignalledRun.Stop(signal, data, args, d =>
        {
            // The check runs before the coins are read, so the count kept is at least as recent as
            // what the check saw. Each call overwrites it, and the last one stands.
            var now = ready(d);
            coinsAtSignal = StoredCoins(d);
            return now;
        }, display: true);
        _log.WriteLine(run.Output);

        Assert.Equal(0, run.ExitCode);
        var log = run.Log;
        Assert.Equal("info: Furrow stopping.", log[^1]);
        Assert.Single(log, l => l.StartsWith($"info: Stopping on SIG{signal} after ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("info: Window closed after ", StringComparison.Ordinal));
        var prefs = run.Prefs;
        Assert.Equal("Ada", prefs.GetProperty("PLAYER_Name").GetString());
        Assert.Equal(1, prefs.GetProperty("Mute").GetInt32());
        // At least, not equal: more coins may be earned between the last reading and the stop.
        Assert.True(prefs.GetProperty("Coins").GetInt32() >= coinsAtSignal, "coins in flight at the signal were lost");
        if (moment == "start")
        {
            // These two keys were not seeded, so finding them shows that the run itself stored the
            // size.
            Assert.Equal((1280, 720), (prefs.GetProperty("WindowWidth").GetInt32(), prefs.GetProperty("WindowHeight").GetInt32()));
        }
        Assert.Contains(run.Analytics, e => e.GetProperty("kind").GetString() == "app_event" && e.GetProperty("name").GetString() == "startTheGame");
    }

    private static int StoredCoins(string data)
    {
        var text = SignalledRun.Read(data, "prefs.json");
        // Parse throws on empty text, so an empty reading counts as no coins, as does a file
        // without the key.
        if (text.Length == 0)
        {
            return 0;
        }
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.TryGetProperty("Coins", out var coins) ? coins.GetInt32() : 0;
    }
}
