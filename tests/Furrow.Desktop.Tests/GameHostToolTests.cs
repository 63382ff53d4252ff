/*
 * Checks how a headless autoplay run fails when the level offers no route to draw. The constructor
 * copies the content and empties the first level's route; the test builds a host, points its World
 * at the copy and runs it in-process. The exit code, both outputs and the recording file are then
 * compared with what a failed run must leave.
 */
using System.Text.RegularExpressions;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Desktop.Tests;

/// <summary>The host's tool runs in-process, over a copy of the content whose first level has lost its designed route.</summary>
[Collection(InProcessGame.Name)]
public sealed class GameHostToolTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-host-tools-" + Guid.NewGuid().ToString("N"));

    public GameHostToolTests()
    {
        var content = Path.Combine(_folder, "content");
        CopyFolder(ContentLibrary.DefaultRootFolder, content);
        // Levels are counted from 0 while this file is named from 1, so it is the Level = 0 of the
        // test, as the expected error text shows.
        var level = Path.Combine(content, "scenes", "Level 1.json");
        // The pattern runs from the key to the first closing bracket, so it relies on the route's
        // items holding no arrays of their own.
        File.WriteAllText(level, Regex.Replace(File.ReadAllText(level), "\"designedRoute\":\\s*\\[[^\\]]*\\]", "\"designedRoute\": []"));
        ContentRoot = content;
    }

    private string ContentRoot { get; }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Headless_autoplay_that_cannot_make_its_stroke_prints_one_error_line_no_result_and_exits_1_and_still_writes_the_recording()
    {
        var record = Path.Combine(_folder, "run.json");
        var options = new DesktopOptions { Headless = true, Autoplay = true, Level = 0, DataDirectory = Path.Combine(_folder, "data"), RecordPath = record };
        var output = new StringWriter();
        var error = new StringWriter();
        using var host = new GameHost(options, output, error);
        // Content is replaced after the host is built and before Run, so that the level is loaded
        // from the damaged copy.
        host.World.Content = new ContentLibrary(host.World, ContentRoot);

        var code = host.Run();

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, output.ToString());
        // Compared as a whole, so an extra warning or a second error line also fails the test.
        Assert.Equal("error: autoplay: level 0 ('Level 1') has no designed route.\n", error.ToString());
        // The recording must be written although the run failed.
        Assert.True(File.Exists(record));
    }

    /// <summary>
    /// Files first, then each subfolder by recursion; the target must not yet hold the files, as
    /// File.Copy does not overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
