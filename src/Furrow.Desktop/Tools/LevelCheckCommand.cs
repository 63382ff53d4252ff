using Furrow.Desktop.CommandLine;
using Furrow.Game.Tools;

namespace Furrow.Desktop.Tools;

/// <summary>
/// <c>--check-levels</c>: the level check over the whole catalogue, one line per level as it is checked and
/// a summary, then one layout line per level (no two levels may share a layout) and their summary; exit code 0
/// only when every level passes and no two share a layout.
/// </summary>
public static class LevelCheckCommand
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var root = ContentFolder.Resolve(options.ContentDirectory);
        var check = new LevelCheck(root, options.Seed);
        int count;
        try
        {
            count = check.CatalogueCount();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Furrow.Platform.Scenes.SceneLoadException)
        {
            error.WriteLine("error: the catalogue could not be read: " + e.Message);
            return 1;
        }
        if (count == 0)
        {
            error.WriteLine("error: the catalogue holds no level.");
            return 1;
        }
        var failed = 0;
        for (var p = 0; p < count; p++)
        {
            var result = check.CheckLevel(p);
            output.WriteLine(result.Line);
            if (!result.Passed)
            {
                failed++;
            }
        }
        output.WriteLine($"levels checked: {count}, {count - failed} passed, {failed} failed");
        var shared = 0;
        IReadOnlyList<LevelLayout> layouts;
        try
        {
            layouts = new LevelLayoutCheck(root, options.Seed).Layouts();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Furrow.Platform.Scenes.SceneLoadException)
        {
            error.WriteLine("error: the layouts could not be compared: " + e.Message);
            return 1;
        }
        foreach (var line in LevelLayoutCheck.Compare(layouts))
        {
            output.WriteLine(line.Line);
            if (!line.Passed)
            {
                shared++;
            }
        }
        output.WriteLine($"layouts compared: {layouts.Count}, {shared} sharing a layout");
        return failed == 0 && shared == 0 ? 0 : 1;
    }
}
