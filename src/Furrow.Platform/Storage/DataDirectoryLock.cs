namespace Furrow.Platform.Storage;

/// <summary>How a run may use its data directory: see <see cref="DataDirectoryLock.TryAcquire"/>.</summary>
public enum DataDirectoryAccess
{
    /// <summary>This run holds the lock: it saves progress and writes the log and analytics.</summary>
    Owned,

    /// <summary>Another running instance holds the lock: this one reads and never writes.</summary>
    InUse,

    /// <summary>The folder cannot be created or written (read-only, full, under a file).</summary>
    Unwritable,
}

/// <summary>
/// furrow.lock in the data directory, held exclusively (an advisory file lock) for as long as the program
/// runs, so that two instances on one data directory never write over each other's saves or interleave
/// their log lines: the second finds it taken and runs without writing. The lock goes with the process,
/// so a crash never leaves it held.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "furrow.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>Creates the folder if needed and takes its lock; null, with what stands in the way, when it cannot.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out DataDirectoryAccess access, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var kind = SafeFile.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                access = DataDirectoryAccess.Unwritable;
                problem = $"'{path}' is not a regular file";
                return null;
            }
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            access = DataDirectoryAccess.Owned;
            problem = null;
            return new DataDirectoryLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            access = e.GetType() == typeof(IOException) && IsHeldElsewhere(path) ? DataDirectoryAccess.InUse : DataDirectoryAccess.Unwritable;
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    // An exclusive open failed: if even a shared read is refused, another process holds the lock; a file
    // that can be read but not written is on a read-only disk.
    private static bool IsHeldElsewhere(string path)
    {
        if (SafeFile.KindOf(path) != FileKind.Regular)
        {
            return false;
        }
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
