using Furrow.Desktop.Diagnostics;
using Furrow.Game.Boot;
using Furrow.Platform;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The data directory as one run may use it. Normally the run takes its lock and keeps prefs.json, the log
/// file and analytics.jsonl there. When another instance holds the lock, or the folder cannot be written
/// (read-only, full, a path under a file), the game still plays: the log goes to the console, the stored
/// progress is read but never written, analytics are not kept, and one warning says so.
/// </summary>
internal sealed class DataFiles : IDisposable
{
    public const string LogFileName = "furrow.log";

    private readonly World _world;
    private readonly DataDirectoryLock? _lock;
    private readonly FileLogSink? _fileLog;

    private DataFiles(World world, string path, DataDirectoryLock? held, FileLogSink? fileLog, Preferences preferences, JsonLinesEventLog? eventLog)
    {
        _world = world;
        Path = path;
        _lock = held;
        _fileLog = fileLog;
        Preferences = preferences;
        EventLog = eventLog;
    }

    public string Path { get; }

    /// <summary>True when progress is saved this run.</summary>
    public bool CanSave => _lock is not null && !Preferences.WritesBlocked;

    /// <summary>The log file, or null when the log goes to the console only.</summary>
    public string? LogFilePath => _fileLog is null ? null : System.IO.Path.Combine(Path, LogFileName);

    public Preferences Preferences { get; }

    public JsonLinesEventLog? EventLog { get; }

    /// <summary>Opens the data directory for <paramref name="world"/> and registers its preferences and analytics.</summary>
    /// <param name="console">Where the log goes when it cannot go to the file (standard error).</param>
    /// <param name="verbose">Log lines go to the console anyway.</param>
    public static DataFiles Open(World world, string? option, TextWriter console, bool verbose)
    {
        var path = DataDirectory.Locate(option);
        var held = DataDirectoryLock.TryAcquire(path, out var access, out var problem);
        FileLogSink? fileLog = null;
        string? logProblem = null;
        if (held is not null)
        {
            fileLog = TryOpenLog(System.IO.Path.Combine(path, LogFileName), out logProblem);
        }
        if (verbose || fileLog is null)
        {
            world.Log.AddSink(new ConsoleLogSink(console));
        }
        if (fileLog is not null)
        {
            world.Log.AddSink(fileLog);
        }
        switch (access)
        {
            case DataDirectoryAccess.InUse:
                world.Log.Warning($"Another Furrow is running on the data directory '{path}': this one plays without saving progress, and logs here only.");
                break;
            case DataDirectoryAccess.Unwritable:
                world.Log.Warning($"The data directory '{path}' cannot be written ({problem}): progress will not be saved this run.");
                break;
            default:
                if (logProblem is not null)
                {
                    world.Log.Warning($"The log file cannot be written ({logProblem}); logging to the console.");
                }
                break;
        }
        var preferences = Preferences.Open(path, world.Log, readOnly: held is null);
        world.Services.Set(preferences);
        JsonLinesEventLog? eventLog = null;
        if (held is not null)
        {
            eventLog = TryOpenEventLog(path, world);
            if (eventLog is not null)
            {
                world.Services.Set<IAnalytics>(eventLog);
                world.Services.Set<IAppEvents>(eventLog);
            }
        }
        return new DataFiles(world, path, held, fileLog, preferences, eventLog);
    }

    public void Dispose()
    {
        EventLog?.Dispose();
        if (_fileLog is not null)
        {
            _world.Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
        _lock?.Dispose();
    }

    private static FileLogSink? TryOpenLog(string file, out string? problem)
    {
        problem = null;
        // Appending to a pipe would wait for a reader: only a regular file (or none yet) is opened.
        var kind = SafeFile.KindOf(file);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = $"'{file}' is not a regular file";
            return null;
        }
        try
        {
            return new FileLogSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static JsonLinesEventLog? TryOpenEventLog(string dataDirectory, World world)
    {
        var file = System.IO.Path.Combine(dataDirectory, JsonLinesEventLog.FileName);
        var kind = SafeFile.KindOf(file);
        try
        {
            if (kind is FileKind.Missing or FileKind.Regular)
            {
                return JsonLinesEventLog.Open(dataDirectory, world, GameVersion.Text);
            }
            world.Log.Warning($"Analytics are not kept this run: '{file}' is not a regular file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Analytics are not kept this run: {e.Message}");
        }
        return null;
    }
}
