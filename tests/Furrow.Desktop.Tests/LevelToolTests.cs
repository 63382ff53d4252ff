/*
 * Runs the program on the default content and on a copy in which one par has been made
 * unreachable. ContentWithParOutOfReach makes that copy in the test's temporary folder. One test
 * plays level 0 with both contents and compares the stars, the other reads the level check's
 * report line by line. Dispose deletes the folder with the copy and the data folders in it.
 */
using Furrow.Platform.Scenes.Serialization;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>The designer's level tools run as a designer would run them: --content and --check-levels.</summary>
public sealed class LevelToolTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furrow-level-tools-" + Guid.NewGuid().ToString("N"));

    public LevelToolTests(ITestOutputHelper log)
    {
        _log = log;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        // DISPLAY is removed so that the result doesn't depend on an X display being there.
        var result = ProgramRunner.Run([.. args], env => env.Remove("DISPLAY"));
        _log.WriteLine($"{string.Join(' ', args)} -> {result.ExitCode}\n{result.Output}{result.Error}");
        return result;
    }

    /// <summary>A copy of the shipped content with the first level's par cut to half a second.</summary>
    private string ContentWithParOutOfReach()
    {
        var root = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(ContentLibrary.DefaultRootFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(ContentLibrary.DefaultRootFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var game = Path.Combine(root, "scenes", "Game.json");
        var text = File.ReadAllText(game);
        // Only the first match is edited, and the level check below confirms that it belongs to
        // level 0.
        var at = text.IndexOf("\"BestScore\": 7,", StringComparison.Ordinal);
        // If the default par is no longer written as 7, IndexOf gives -1 and the test stops here,
        // before the splice could cut the text in the wrong place.
        Assert.True(at >= 0);
        File.WriteAllText(game, text[..at] + "\"BestScore\": 0.5," + text[(at + "\"BestScore\": 7,".Length)..]);
        return root;
    }

    [Fact]
    public void The_game_reads_an_edited_content_folder_given_with_content()
    {
        var content = ContentWithParOutOfReach();

        // Each run gets its own data folder, so nothing saved by the first can influence the
        // second.
        var shipped = Run("--headless", "--autoplay", "--level", "0", "--data-dir", Path.Combine(_folder, "a"));
        var edited = Run("--headless", "--autoplay", "--level", "0", "--data-dir", Path.Combine(_folder, "b"), "--content", content);

        Assert.Equal(0, shipped.Code);
        // The pattern spans the whole output, so a single result line is all that a run may print.
        Assert.Matches(@"^result: won level=0 time=\d+\.\d stars=3\n$", shipped.Output);
        // Same run, but against a par of 0.5 s: the edit was read without a rebuild.
        Assert.Equal(0, edited.Code);
        Assert.Matches(@"^result: won level=0 time=\d+\.\d stars=[0-2]\n$", edited.Output);
    }

    [Fact]
    public void The_level_check_prints_a_line_per_level_and_fails_on_a_broken_level()
    {
        var content = ContentWithParOutOfReach();

        var result = Run("--check-levels", "--content", content);

        Assert.Equal(1, result.Code);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("check: FAIL level=0 scene=\"Level 1\" variant=0 the designed route won in", lines[0]);
        Assert.Contains("check: pass level=1 ", result.Output, StringComparison.Ordinal);
        // The level lines come first, so the summary's index equals the number of lines before it.
        // With 12 levels they fill indexes 0 to 11, the summary sits at 12, and its own count must
        // say 12 as well.
        var summary = Array.FindIndex(lines, l => l.StartsWith("levels checked: ", StringComparison.Ordinal));
        // The failed count must not be zero, but it isn't pinned to one.
        Assert.Matches(@"^levels checked: (\d+), \d+ passed, [1-9]\d* failed$", lines[summary]);
        var count = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[summary], @"checked: (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(summary, count);
        // Then the layouts: one line per level (a par changes no layout) and their summary.
        Assert.Equal(count, lines.Skip(summary + 1).Count(l => l.StartsWith("layout: pass level=", StringComparison.Ordinal)));
        // The layout summary has to be the last line and cover as many levels as the check did.
        Assert.Equal($"layouts compared: {count}, 0 sharing a layout", lines[^1]);
    }
}
