/*
 * Runs the game host inside the test process, headless, on a temporary data directory, and checks
 * what it stores, logs and returns. A test either builds GameHost itself, when it needs the host
 * alive or its services, or calls RunToExit and looks at the exit code, the error text and the
 * files left behind. The host under test shares static state such as GameManager.Instance, so the
 * class belongs to a collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Diagnostics;
using System.Text.Json;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The data directory as the host uses it: taken by another instance, not writable, with pipes in its files'
/// places; and the analytics flushed at exit. The tests run as root, which ignores permission bits, so "not
/// writable" is a data directory under a regular file (a read-only mount was checked by hand).
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class GameHostDataTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-host-data-" + Guid.NewGuid().ToString("N"));

    public GameHostDataTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The constructor creates the parent folder and not this one. Tests that need files in place
    /// before the host starts create it themselves; the others leave that to the host.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_instance_on_the_same_data_directory_plays_without_saving_and_keeps_out_of_the_log()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, Preferences.FileName), "{\"LevelIndex\": 2, \"PLAYER_Name\": \"Ada\"}");
        var firstError = new StringWriter();
        // The first host is built and never run: building it is enough to take the data directory,
        // and it stays alive until the end of the test.
        using var first = new GameHost(Headless(10), TextWriter.Null, firstError);
        var secondError = new StringWriter();

        using (var second = new GameHost(Headless(10), TextWriter.Null, secondError))
        {
            Assert.Equal(0, second.Run());
            Assert.False(second.SavesProgress);
            // It read the stored progress; what it changes stays with it.
            Assert.Equal(2, GameManager.Instance!.currentLevelIndex);
            // Set while the second host is still alive; the check of the file below must still
            // find 2.
            second.World.Services.Get<Preferences>().SetInt(GameManager.LevelKEY, 5);
        }

        Assert.True(first.SavesProgress);
        // Single demands exactly one warning line, so a repeated warning fails as well as a
        // missing one.
        var warning = Assert.Single(secondError.ToString().Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("Another Furrow is running on the data directory", warning);
        Assert.Contains("\"LevelIndex\": 2", File.ReadAllText(Path.Combine(Data, Preferences.FileName)));
        // The first host still has the log open, so it is read through a stream that allows for a
        // writer.
        var log = ReadShared(Path.Combine(Data, DataFiles.LogFileName));
        // One starting line means the second host wrote none of its own into the first one's log.
        Assert.Single(log, l => l.StartsWith("info: Furrow starting", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Another Furrow", StringComparison.Ordinal));
        Assert.Equal(string.Empty, firstError.ToString());
        // The first host can still save after the second has come and gone, and SetInt reaches the
        // file at once: it is read back without disposing the host.
        first.World.Services.Get<Preferences>().SetInt(GameManager.LevelKEY, 3);
        Assert.Contains("\"LevelIndex\": 3", File.ReadAllText(Path.Combine(Data, Preferences.FileName)));
    }

    [Fact]
    public void Once_the_first_instance_has_gone_the_next_one_saves_again()
    {
        // The block disposes the first host before the next is built, and that gives the directory
        // up.
        using (var first = new GameHost(Headless(1), TextWriter.Null, TextWriter.Null))
        {
            Assert.True(first.SavesProgress);
        }

        using var next = new GameHost(Headless(1), TextWriter.Null, TextWriter.Null);

        Assert.True(next.SavesProgress);
    }

    [Fact]
    public void A_data_directory_under_a_regular_file_does_not_stop_the_game()
    {
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "not a folder");
        // A path below a regular file cannot be created by any user, so this fails for root too,
        // where permission bits would not.
        var options = Headless(60) with { DataDirectory = Path.Combine(file, "furrow") };
        var error = new StringWriter();

        var code = GameHost.RunToExit(options, TextWriter.Null, error);

        Assert.Equal(0, code);
        var lines = error.ToString().Split('\n');
        var warning = Assert.Single(lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("cannot be written", warning);
        Assert.Contains("progress will not be saved", warning);
        Assert.Contains(lines, l => l.StartsWith("Headless run of 60 frames finished", StringComparison.Ordinal));
        // The file standing in the way must be neither replaced nor changed.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public async Task Pipes_in_the_place_of_the_log_and_the_analytics_never_block_the_start()
    {
        Directory.CreateDirectory(Data);
        // Opening a named pipe for writing normally waits until someone reads it. Nobody does
        // here, so a host that opened these like plain files would hang.
        foreach (var name in new[] { DataFiles.LogFileName, "analytics.jsonl" })
        {
            using var mkfifo = Process.Start("mkfifo", Path.Combine(Data, name));
            await mkfifo.WaitForExitAsync();
        }
        var error = new StringWriter();

        // The host runs on another thread with a limit of 30 seconds, so a blocked start ends in a
        // TimeoutException and not in a test run that never finishes.
        var code = await Task.Run(() => GameHost.RunToExit(Headless(5), TextWriter.Null, error)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, code);
        Assert.Contains("The log file cannot be written", error.ToString());
        Assert.Contains("Analytics are not kept this run", error.ToString());
    }

    [Fact]
    public void A_headless_autoplay_run_writes_its_Complete_line_before_it_exits()
    {
        // No frame count is given: the run has to end by itself once autoplay has finished the
        // level.
        var options = Headless(null) with { Autoplay = true, Level = 0 };

        var code = GameHost.RunToExit(options, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // The file is read as soon as RunToExit returns, so a line still held in a buffer at that
        // point would be missing.
        var progressions = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => (e.GetProperty("status").GetString()!, e.GetProperty("name").GetString()!));
        Assert.Equal(new[] { ("Start", "startTheGame"), ("Complete", "Level 0") }, progressions);
        Assert.Single(File.ReadAllLines(Path.Combine(Data, "analytics.jsonl")), l => l.Contains("\"name\":\"Completed\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_run_writes_every_event_as_one_json_line_with_its_name_status_and_parameters()
    {
        // Without autoplay nothing plays the level, and 120 frames are enough for it to be lost.
        var options = Headless(120) with { Level = 0, ShowOutcome = false };

        var code = GameHost.RunToExit(options, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // Other kinds of event, such as the initialisation lines, are left out so that the
        // expected list holds the game's own events.
        var events = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("kind").GetString() is "progression" or "app_event");
        // Joins kind and name with the status and level name where present: a lost level gives
        // "progression:Level 0:Fail", and an event without parameters stops at its name.
        static string Describe(JsonElement e) =>
            e.GetProperty("kind").GetString() + ":" + e.GetProperty("name").GetString()
            + (e.TryGetProperty("status", out var s) ? ":" + s.GetString() : string.Empty)
            + (e.TryGetProperty("parameters", out var p) ? ":" + p.GetProperty("LevelName").GetString() : string.Empty);
        Assert.Equal(
            ["progression:startTheGame:Start", "app_event:startTheGame", "progression:Level 0:Fail", "app_event:Faild:Level 0"],
            events.Select(Describe));
    }

    [Fact]
    public void A_main_scene_with_a_string_that_is_not_text_gives_its_place_and_no_stack_trace_even_on_the_console()
    {
        var content = Path.Combine(_folder, "content");
        // The scene is damaged in a copy, so the shipped content that other tests read stays
        // whole.
        CopyFolder(ContentLibrary.DefaultRootFolder, content);
        var game = Path.Combine(content, "scenes", "Game.json");
        var text = File.ReadAllText(game);
        var at = text.IndexOf("\"name\": \"Canvas\"", StringComparison.Ordinal);
        // The search depends on the exact spacing in the scene file. Without this check a changed
        // layout would surface as an obscure slicing error.
        Assert.True(at >= 0, "the main scene has no Canvas");
        File.WriteAllText(game, text[..at] + "\"name\": \"Can\\ud800vas\"" + text[(at + "\"name\": \"Canvas\"".Length)..]);
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, string.Empty);
        // A data directory that cannot be written sends the whole log to the console.
        var options = Headless(5) with { ContentDirectory = content, DataDirectory = Path.Combine(file, "furrow") };
        var error = new StringWriter();

        var code = GameHost.RunToExit(options, TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains("error: content/scenes/Game.json: object '", error.ToString());
        Assert.Contains("field 'name': the text holds a lone surrogate escape", error.ToString());
        // .NET starts each frame of a stack trace with "   at ", so its absence shows that no
        // trace was printed.
        Assert.DoesNotContain("   at ", error.ToString());
    }

    /// <summary>
    /// Copies a folder's files, then calls itself for each subfolder. The target must be new, since
    /// File.Copy throws when a file already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (var d in Directory.GetDirectories(from))
        {
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    /// <summary>
    /// Null frames means no limit, which suits runs that end by themselves.
    /// </summary>
    private DesktopOptions Headless(int? frames) => new() { Headless = true, Frames = frames, DataDirectory = Data };

    /// <summary>
    /// FileShare.ReadWrite accepts that another handle has the file open for writing; the
    /// File.ReadAll methods share for reading alone and can be refused.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
