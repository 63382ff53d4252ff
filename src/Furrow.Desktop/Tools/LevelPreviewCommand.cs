/*
 * Renders a picture of each catalogue position by restarting the program once per position, then
 * tiles the pictures into one image. Run is the entry: it checks for a display, counts the levels,
 * calls Shoot from parallel workers, and only after they have all returned calls WriteSheet on its
 * own thread. Shoot starts a child through SelfStart and judges it by exit code and output file.
 * The array of position and path pairs links the two halves, a null path marking a failed shot
 * that still gets its tile.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Options;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;
using Raylib_cs;

namespace Furrow.Desktop.Tools;

/// <summary>
/// <c>--preview-levels DIR</c>: one screenshot of every catalogue level's start view
/// (<c>level-NN.png</c>) and a contact sheet of them all (<c>levels.png</c>), to review the set at a glance.
/// Each level is shot by a run of this program of its own (a fresh window and data folder, so one level's
/// state never shows in the next); the sheet is put together here.
/// </summary>
public static class LevelPreviewCommand
{
    public const string SheetName = "levels.png";
    private const int Columns = 5;
    private const int TileWidth = 384;
    private const int TileHeight = 216;
    private const int Gap = 8;
    /// <summary>
    /// The 26 pixels hold the label, which is drawn 4 pixels below the tile at size 20 and so ends
    /// at 24.
    /// </summary>
    private const int LabelHeight = 26;
    // Enough frames for the level to load and its start screen to settle.
    private const int Frames = 90;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Precondition: the caller has checked that the directory option is set, as a null would
        // make GetFullPath throw.
        var folder = Path.GetFullPath(options.PreviewLevelsDirectory!);
        var problem = DisplayCheck.FindProblem();
        if (problem is not null)
        {
            error.WriteLine($"error: no display available ({problem}); the previews are screenshots: run under xvfb-run.");
            return 2;
        }
        var content = ContentFolder.Resolve(options.ContentDirectory);
        int count;
        try
        {
            count = new LevelCheck(content, options.Seed).CatalogueCount();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or SceneLoadException)
        {
            error.WriteLine("error: the catalogue could not be read: " + e.Message);
            return 1;
        }
        Directory.CreateDirectory(folder);
        // A few windows at once: each shot is a separate program run, mostly waiting on its own start-up.
        var shots = new (int Position, string? Path)[count];
        // Keeps the report lines from interleaving. They come out in order of completion, not of
        // position. The array needs no lock, because each iteration writes only its own slot.
        var gate = new object();
        // A third of the processors, held between 1 and 4: 2 processors give 0, raised to 1; 9
        // give 3; 16 give 5, cut to 4.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 1, 4) }, p =>
        {
            // Names use the zero-based position padded to two digits: position 7 gives
            // level-07.png, position 100 gives level-100.png.
            var file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level-{p:00}.png"));
            var ok = Shoot(p, file, options, content, error);
            shots[p] = (p, ok ? file : null);
            lock (gate)
            {
                output.WriteLine(ok ? $"preview: level={p} {file}" : $"preview: FAIL level={p}");
            }
        });
        var sheet = Path.Combine(folder, SheetName);
        if (!WriteSheet(shots, sheet, options.Window))
        {
            error.WriteLine($"error: the contact sheet '{sheet}' could not be written.");
            return 1;
        }
        output.WriteLine($"preview: sheet {sheet} ({count} levels)");
        // A failed shot does not stop the sheet from being written, but it still turns the exit
        // code to 1.
        return shots.All(s => s.Path is not null) ? 0 : 1;
    }

    private static bool Shoot(int position, string file, DesktopOptions options, string content, TextWriter error)
    {
        // The GUID gives each child its own data folder, so children running at the same time
        // share no stored state.
        var data = Path.Combine(Path.GetTempPath(), "furrow-preview-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = SelfStart();
            foreach (var arg in new[]
            {
                "--level", position.ToString(CultureInfo.InvariantCulture),
                "--screenshot", file,
                "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data,
                "--content", content,
                "--window", options.Window.ToString(),
                "--seed", options.Seed.ToString(CultureInfo.InvariantCulture),
                "--mute",
            })
            {
                start.ArgumentList.Add(arg);
            }
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            using var child = Process.Start(start);
            if (child is null)
            {
                return false;
            }
            // Stderr is read in the background while stdout is read here. Reading one to its end
            // before the other could hang both programs once the unread pipe filled.
            var stderr = child.StandardError.ReadToEndAsync();
            child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode != 0 || !File.Exists(file))
            {
                error.WriteLine($"warning: level {position} could not be shot (exit {child.ExitCode}): {stderr.Result.Trim()}");
                return false;
            }
            return true;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>This program again: its own executable, or the runtime with this assembly when run as a .dll.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // The assembly path must be the first argument, ahead of the options Shoot appends,
            // since the dotnet host takes it as the program to run.
            start.ArgumentList.Add(typeof(LevelPreviewCommand).Assembly.Location);
        }
        return start;
    }

    private static bool WriteSheet((int Position, string? Path)[] shots, string sheetPath, WindowSize window)
    {
        // Division rounded up, so a part-filled row counts: 12 shots give 16 / 5 = 3 rows, and a
        // sheet of 1968 by 758 pixels.
        var rows = (shots.Length + Columns - 1) / Columns;
        var width = Columns * TileWidth + (Columns + 1) * Gap;
        var height = rows * (TileHeight + LabelHeight) + (rows + 1) * Gap;
        // A hidden window gives raylib its default font for the labels.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag has to be set before InitWindow, which reads it when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Furrow previews");
        try
        {
            var sheet = Raylib.GenImageColor(width, height, new Color(40, 44, 52, 255));
            try
            {
                // Keeps the window's proportions at full tile width, up to the tile's height:
                // 1920x800 gives 160, while 1024x768 would give 288 and is squeezed to 216. The
                // Max avoids dividing by a zero width.
                var tileHeight = Math.Min(TileHeight, TileWidth * window.Height / Math.Max(1, window.Width));
                foreach (var (position, path) in shots)
                {
                    var x = Gap + position % Columns * (TileWidth + Gap);
                    // Integer division picks the row before the multiplication: position 7 is
                    // column 2, row 1, so x = 792 and y = 258.
                    var y = Gap + position / Columns * (TileHeight + LabelHeight + Gap);
                    if (path is not null)
                    {
                        var shot = Raylib.LoadImage(path);
                        try
                        {
                            Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(x, y, TileWidth, tileHeight), Color.White);
                        }
                        finally
                        {
                            Raylib.UnloadImage(shot);
                        }
                    }
                    else
                    {
                        Raylib.ImageDrawRectangle(ref sheet, x, y, TileWidth, tileHeight, new Color(120, 30, 30, 255));
                    }
                    // The label counts levels from 1 but files from 0, so "Level 8 (position 7)"
                    // is the picture in level-07.png.
                    var label = path is null ? $"{position}: FAILED" : $"Level {position + 1} (position {position})";
                    // Placed from the full TileHeight, not the fitted one, so labels line up even
                    // under shorter pictures.
                    Raylib.ImageDrawText(ref sheet, label, x + 4, y + TileHeight + 4, 20, Color.White);
                }
                return Raylib.ExportImage(sheet, sheetPath);
            }
            finally
            {
                Raylib.UnloadImage(sheet);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
