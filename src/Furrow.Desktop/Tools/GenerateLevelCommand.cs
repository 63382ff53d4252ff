/*
 * Turns a seed into a level scene file, and checks one such file against the catalogue. Run
 * validates the output path before the costly generation, and writes only once a level has been
 * kept. Check reads the file back, puts its scene into a staged content folder and runs the level
 * check there at the position the file names. Both return 0 on success, 1 when no level is kept or
 * the check fails, and the usage error code for input or paths they can't use.
 */
using System.Globalization;
using System.Text;
using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Game.Generation;
using Furrow.Game.Tools;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Tools;

/// <summary>
/// <c>--generate-level SEED --out FILE [--level-number N]</c>: generates the level the seed gives (kept only
/// when the level check passes it) and writes it as an ordinary level scene file, its catalogue entry (par
/// and bots) in its header. <c>--check-levels --level-file FILE</c> checks such a file at its position
/// without adding it to the content.
/// </summary>
public static class GenerateLevelCommand
{
    /// <summary>
    /// Passed as the size limit when Check reads a level file; Run does not apply it to what it
    /// writes.
    /// </summary>
    public const long MaxLevelBytes = 4L * 1024 * 1024;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var seed = options.GenerateLevelSeed ?? throw new ArgumentException("No --generate-level seed.", nameof(options));
        // The caller must have set OutPath: the "!" only quiets the compiler and checks nothing at
        // run time.
        var path = options.OutPath!;
        if (Directory.Exists(path))
        {
            error.WriteLine($"error: --out '{path}' is a folder; give a file name.");
            return DesktopCommandLine.UsageError;
        }
        // Made absolute first, so that a bare file name such as "a.json" yields the current
        // directory instead of an empty folder name.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"error: --out '{path}': the folder {folder} does not exist.");
            return DesktopCommandLine.UsageError;
        }
        var root = ContentFolder.Resolve(options.ContentDirectory);
        var number = options.LevelNumber ?? 1;
        GeneratedLevel? kept;
        LevelGenerator made;
        try
        {
            // Built outside the using block so that the catch covers construction only; an
            // exception from Generate passes through to the caller.
            made = new LevelGenerator(root);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {JsonFileError.Sentence(e.Message)}");
            return DesktopCommandLine.UsageError;
        }
        using (var generator = made)
        {
            kept = generator.Generate(seed, number);
            if (kept is null)
            {
                // With no level to show, the generator's trail is printed ahead of the error, and
                // the output path is left untouched.
                foreach (var line in generator.Trail)
                {
                    error.WriteLine(line);
                }
                error.WriteLine($"error: no level kept for seed {seed} in {LevelGenerator.MaxAttempts} candidates.");
                return 1;
            }
        }
        try
        {
            SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(kept.SceneText));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --out '{path}' could not be written: {e.Message}");
            return DesktopCommandLine.UsageError;
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(kept.CheckLine);
        output.WriteLine(string.Create(inv, $"kept seed {kept.KeptSeed} after {kept.Attempts} candidate(s): scene \"{kept.SceneName}\" at position {kept.Position}, route {kept.RouteTime:0.0} s, par {kept.Par:0.0} s"));
        output.WriteLine($"wrote {path}");
        return 0;
    }

    /// <summary><c>--check-levels --level-file FILE</c>: the check of one generated (or hand-polished) file.</summary>
    public static int Check(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var path = options.LevelFile!;
        string text;
        try
        {
            text = SafeFile.ReadText(path, MaxLevelBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // FileNotFoundException is an IOException, so it lands here too and gets a shorter
            // message.
            error.WriteLine($"error: --level-file '{path}': {JsonFileError.Sentence(e is FileNotFoundException ? "no such file" : e.Message)}");
            return DesktopCommandLine.UsageError;
        }
        // The result is the problem text, so null means success and the out values may be used.
        if (GeneratedLevelFile.TryRead(text, out var sceneName, out var position, out var par) is { } problem)
        {
            error.WriteLine($"error: --level-file '{path}': {problem}.");
            return DesktopCommandLine.UsageError;
        }
        // Stays alive until the method returns, because the check below works from the stage's
        // root folder.
        using var stage = new ContentStage(ContentFolder.Resolve(options.ContentDirectory));
        stage.PutScene(sceneName, text);
        // The par from the file stands in for the catalogue's at this one position, so the level
        // is judged by its own par.
        var check = new LevelCheck(stage.Root, options.Seed) { ParOverrides = new Dictionary<int, float> { [position] = par } };
        // Positions count from 0: with 10 entries the last valid one is 9, and 10 is already
        // refused.
        if (position >= check.CatalogueCount())
        {
            error.WriteLine($"error: --level-file '{path}': its scene \"{sceneName}\" is past the catalogue.");
            return DesktopCommandLine.UsageError;
        }
        var result = check.CheckLevel(position);
        output.WriteLine(result.Line);
        return result.Passed ? 0 : 1;
    }
}
