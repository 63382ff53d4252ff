/*
 * Writes events through the log and then parses the file it leaves behind, so what is checked is
 * the stored text and not the calls. Each test opens a log on a temporary folder and a World,
 * sends events, and disposes the log before reading the lines back. The World supplies the frame
 * number, which rises when the test steps it. The tests cover escaping, the optional version,
 * order across two sessions, and events that must be refused.
 */
using System.Text.Json;
using Furrow.Desktop.Diagnostics;
using Furrow.Platform;
using Furrow.Platform.Services;

namespace Furrow.Desktop.Tests.Diagnostics;

public sealed class JsonLinesEventLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each row of a
    /// theory its own folder and no lines are left over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-event-log-" + Guid.NewGuid().ToString("N"));

    public JsonLinesEventLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, JsonLinesEventLog.FileName);

    /// <summary>
    /// Call it after the log is disposed. A line that is not valid JSON makes Parse throw, which
    /// fails the test; Clone makes each element independent of the document it came from.
    /// </summary>
    private List<JsonElement> ReadLines()
    {
        var lines = File.ReadAllLines(LogPath);
        return lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Theory]
    [InlineData("Level 0")]
    [InlineData("quote \" and backslash \\")]
    [InlineData("new\nline\ttab\r")]
    [InlineData("bell \u0007 and nul \u0000")]
    [InlineData("</script><b>&amp;")]
    [InlineData("Zo\u00eb \u6398 \U0001F331")]
    public void Every_event_is_one_line_of_valid_json_that_keeps_the_name(string name)
    {
        var world = new World(seed: 1);
        // One step before the log is used, so the events below are expected to carry frame 1
        // rather than 0.
        world.Step(1f / 60);
        using (var log = JsonLinesEventLog.Open(_dir, world))
        {
            log.ProgressionEvent(ProgressionStatus.Complete, name);
            // The name serves as event name, parameter key and parameter value, so escaping is
            // checked in all three places.
            log.LogAppEvent(name, parameters: new Dictionary<string, object> { [name] = name });
        }

        var lines = ReadLines();

        // ReadAllLines also splits at a bare \n or \r, so a line break written unescaped would
        // give more than two lines here.
        Assert.Equal(2, lines.Count);
        Assert.Equal("progression", lines[0].GetProperty("kind").GetString());
        Assert.Equal(1, lines[0].GetProperty("frame").GetInt64());
        Assert.Equal("Complete", lines[0].GetProperty("status").GetString());
        Assert.Equal(name, lines[0].GetProperty("name").GetString());
        Assert.Equal(name, lines[1].GetProperty("name").GetString());
        Assert.Equal(name, lines[1].GetProperty("parameters").GetProperty(name).GetString());
    }

    [Fact]
    public void Every_line_carries_the_version_it_was_given_and_none_without_one()
    {
        var world = new World(seed: 1);
        using (var log = JsonLinesEventLog.Open(_dir, world, "1.2.3"))
        {
            log.ProgressionEvent(ProgressionStatus.Complete, "Level 0");
            log.LogAppEvent("Completed");
        }
        using (var log = JsonLinesEventLog.Open(_dir, world))
        {
            log.ActivateApp();
        }

        var lines = ReadLines();

        // A missing version property is mapped to null. The third line comes from the second log,
        // opened without a version on the same file.
        Assert.Equal(["1.2.3", "1.2.3", null], lines.Select(l => l.TryGetProperty("version", out var v) ? v.GetString() : null));
    }

    [Fact]
    public void The_game_start_sequence_is_written_in_order_with_frames()
    {
        var world = new World(seed: 1);
        using (var log = JsonLinesEventLog.Open(_dir, world))
        {
            // Both interfaces are views of the same log, so calls through either land in one file
            // in the order they are made.
            IAnalytics analytics = log;
            IAppEvents appEvents = log;
            analytics.Initialize();
            analytics.SetCustomUserId("");
            // ActivateApp is passed as the callback; the expected order below has app_events_init
            // written before the callback's own activate_app line.
            appEvents.Initialize(appEvents.ActivateApp);
            world.Step(1f / 60);
            world.Step(1f / 60);
            analytics.ProgressionEvent(ProgressionStatus.Start, "startTheGame");
            appEvents.LogAppEvent("startTheGame");
            appEvents.LogAppEvent("Faild", 1.5f, new Dictionary<string, object> { ["LevelName"] = "Level 0", ["stars"] = 3, ["ok"] = false, ["nan"] = double.NaN });
        }
        // A second session appends to the same file.
        using (var log = JsonLinesEventLog.Open(_dir, world))
        {
            log.ProgressionEvent(ProgressionStatus.Fail, "Level 0");
        }

        var lines = ReadLines();

        Assert.Equal(
            new[] { "analytics_init@0", "user_id@0", "app_events_init@0", "activate_app@0", "progression@2", "app_event@2", "app_event@2", "progression@2" },
            lines.Select(l => $"{l.GetProperty("kind").GetString()}@{l.GetProperty("frame").GetInt64()}"));
        Assert.Equal("", lines[1].GetProperty("user_id").GetString());
        Assert.False(lines[5].TryGetProperty("value", out _));
        Assert.False(lines[5].TryGetProperty("parameters", out _));
        var failed = lines[6];
        Assert.Equal(1.5, failed.GetProperty("value").GetDouble());
        var p = failed.GetProperty("parameters");
        Assert.Equal("Level 0", p.GetProperty("LevelName").GetString());
        Assert.Equal(3, p.GetProperty("stars").GetInt32());
        Assert.False(p.GetProperty("ok").GetBoolean());
        // JSON has no number for NaN, so the value is expected as a string instead of failing the
        // event.
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
    }

    [Fact]
    public void Bad_events_are_refused_and_write_nothing()
    {
        var world = new World(seed: 1);
        using (var log = JsonLinesEventLog.Open(_dir, world))
        {
            Assert.Throws<ArgumentException>(() => log.ProgressionEvent(ProgressionStatus.Start, ""));
            // The cast compiles for any integer, so an undefined status can be caught only at run
            // time.
            Assert.Throws<ArgumentOutOfRangeException>(() => log.ProgressionEvent((ProgressionStatus)7, "Level 0"));
            Assert.Throws<ArgumentException>(() => log.LogAppEvent("half \ud83d"));
            Assert.Throws<ArgumentException>(() => log.LogAppEvent("ok", parameters: new Dictionary<string, object> { [""] = 1 }));
        }

        // Opening the log has created the file, and a length of zero shows that no refused event
        // left part of a line. A missing file would throw here.
        Assert.Equal(0, new FileInfo(LogPath).Length);
    }
}
