using System.Diagnostics;
using System.Globalization;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;

namespace Furrow.Desktop.Tools;

/// <summary>
/// <c>--check-levels</c>: the level check over the whole catalogue, one line per level and a summary; exit
/// code 0 only when every level passes. <c>--level N</c> checks one position. The game keeps app-wide state
/// in statics, so one process plays one world at a time: the whole catalogue is checked by several copies
/// of this program side by side, one position each, and their lines are printed in catalogue order. Then
/// the whole catalogue's layouts are compared (no two levels may share one): a line per level and a summary,
/// and the exit code is 0 only when no two share a layout either.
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SceneLoadException)
        {
            error.WriteLine("error: the catalogue could not be read: " + e.Message);
            return 1;
        }
        if (count == 0)
        {
            error.WriteLine("error: the catalogue holds no level.");
            return 1;
        }
        if (options.Level is { } only)
        {
            if (only < 0 || only >= count)
            {
                error.WriteLine($"error: --level {only} is not in the catalogue (positions 0 to {count - 1}).");
                return 2;
            }
            var result = check.CheckLevel(only);
            output.WriteLine(result.Line);
            return result.Passed ? 0 : 1;
        }
        var lines = CheckSideBySide(root, options.Seed, count, check);
        var failed = 0;
        foreach (var line in lines)
        {
            output.WriteLine(line);
            if (!line.StartsWith("check: pass ", StringComparison.Ordinal))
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
        catch (Exception e) when (e is IOException or InvalidOperationException or SceneLoadException)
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

    /// <summary>One line per position: each checked by its own copy of this program, a few at a time.</summary>
    private static string[] CheckSideBySide(string root, int seed, int count, LevelCheck inProcess)
    {
        var lines = new string[count];
        var program = ProgramCommand();
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = workers }, p =>
        {
            lines[p] = program is null ? string.Empty : CheckInWorker(program.Value, root, seed, p);
        });
        // A position whose worker could not start or said nothing is checked here, one after another.
        for (var p = 0; p < count; p++)
        {
            if (lines[p].Length == 0)
            {
                lines[p] = inProcess.CheckLevel(p).Line;
            }
        }
        return lines;
    }

    private static string CheckInWorker((string File, string[] Prefix) program, string root, int seed, int position)
    {
        var start = new ProcessStartInfo(program.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in program.Prefix.Concat(["--check-levels", "--level", Invariant(position), "--seed", Invariant(seed), "--content", root]))
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using var worker = Process.Start(start);
            if (worker is null)
            {
                return string.Empty;
            }
            // Both streams drained, so a chatty worker never blocks on a full pipe.
            var errors = worker.StandardError.ReadToEndAsync();
            var text = worker.StandardOutput.ReadToEnd();
            worker.WaitForExit();
            _ = errors.Result;
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("check: ", StringComparison.Ordinal));
            return line?.TrimEnd('\r') ?? string.Empty;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// How to start this program again: its own executable, or the host with this assembly; null when this
    /// program is not what runs (a test host calls the command), and the check stays in this process.
    /// </summary>
    private static (string File, string[] Prefix)? ProgramCommand()
    {
        var path = Environment.ProcessPath;
        var assembly = typeof(LevelCheckCommand).Assembly;
        if (path is null || System.Reflection.Assembly.GetEntryAssembly() != assembly)
        {
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(path);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return assembly.Location.Length == 0 ? null : (path, [assembly.Location]);
        }
        return (path, []);
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
