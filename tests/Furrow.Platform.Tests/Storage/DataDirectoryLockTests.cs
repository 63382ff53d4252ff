/*
 * Checks the three answers TryAcquire can give for a data directory: owned, in use by another
 * holder, or unwritable. The caller gets a lock object only when it owns the directory, and
 * disposing that object frees the directory again. Each test works in its own temporary folder,
 * which Dispose removes.
 */
using System.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Tests.Storage;

/// <summary>
/// furrow.lock: who may write the data directory. Root ignores permission bits, so "cannot be written" is
/// tested with paths under a regular file and things in the lock file's place.
/// </summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_lock_is_held_by_one_run_at_a_time_and_free_again_once_released()
    {
        var first = DataDirectoryLock.TryAcquire(_dir.Path, out var firstAccess, out _);
        // The first lock is still held, so this attempt must fail even though it comes from the
        // same process.
        var second = DataDirectoryLock.TryAcquire(_dir.Path, out var secondAccess, out var problem);

        Assert.Equal((DataDirectoryAccess.Owned, DataDirectoryAccess.InUse), (firstAccess, secondAccess));
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.NotNull(problem);

        first.Dispose();
        using var third = DataDirectoryLock.TryAcquire(_dir.Path, out var thirdAccess, out _);
        Assert.Equal(DataDirectoryAccess.Owned, thirdAccess);
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("folder as lock")]
    [InlineData("pipe as lock")]
    public async Task A_folder_that_cannot_be_written_is_told_apart_from_one_in_use(string kind)
    {
        var dir = _dir.Path;
        var lockPath = Path.Combine(dir, DataDirectoryLock.FileName);
        switch (kind)
        {
            case "under a file":
                File.WriteAllText(_dir.File("plain"), "x");
                // The parent of this path is a regular file, so the directory cannot be created,
                // whatever the user's rights.
                dir = Path.Combine(_dir.File("plain"), "furrow");
                break;
            case "folder as lock":
                Directory.CreateDirectory(lockPath);
                break;
            case "pipe as lock":
                // Opening a pipe can block until something opens its other end, which is why the
                // attempt below has a time limit.
                using (var mkfifo = Process.Start("mkfifo", lockPath))
                {
                    await mkfifo.WaitForExitAsync();
                }
                break;
        }

        // TryAcquire runs on a pool thread so that a blocked open ends in a TimeoutException
        // instead of hanging the run. Tuple parts are evaluated from left to right, so a is set
        // before it is read.
        var (held, access) = await Task.Run(() => (DataDirectoryLock.TryAcquire(dir, out var a, out _), a)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(held);
        Assert.Equal(DataDirectoryAccess.Unwritable, access);
    }
}
