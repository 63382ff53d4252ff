using System.Diagnostics;
using System.Globalization;
using Furrow.Game.Endless;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Makes endless and daily levels in child processes of this program (<c>--generate-level SEED --level-number N
/// --out FILE</c>), so the generator's check runs its own game worlds beside the one being played, on other
/// cores, and the played world never waits. A child writes its file only for a level the check passed and
/// exits 0; any other end (a non-zero exit, no file, a file that does not read as the level asked for) fails
/// the job with what the child said. Files go to a work folder (the data folder's "endless") and are deleted
/// once read. Children still running when the game ends are killed.
/// </summary>
public sealed class ChildProcessLevelGeneration : ILevelGeneration, IDisposable
{
    /// <summary>A level file larger than this is not one the generator wrote.</summary>
    public const long MaxLevelBytes = 4L * 1024 * 1024;

    /// <summary>A child still at work after this long is ended and its level counted as not made (a level 25 takes about 9 s).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly string _contentRoot;
    private readonly string _workFolder;
    private readonly (string File, string[] Prefix) _program;
    private readonly Lock _gate = new();
    private readonly Dictionary<(int Seed, int Number), GenerationJob> _jobs = new();
    private readonly List<Process> _running = new();
    private readonly Func<double> _now;
    // Jobs asked for and not yet reported, with the game time they were asked at.
    private readonly List<(GenerationJob Job, double AskedAt)> _unreported = new();
    private bool _disposed;

    /// <param name="program">The program to start and the arguments before its options (the runtime and this assembly when run as a .dll).</param>
    /// <param name="now">The played world's real time in seconds (read on the main thread), for the log's time to a ready level.</param>
    public ChildProcessLevelGeneration(string contentRoot, string workFolder, (string File, string[] Prefix) program, Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        ArgumentException.ThrowIfNullOrWhiteSpace(workFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(program.File);
        _contentRoot = Path.GetFullPath(contentRoot);
        _workFolder = Path.GetFullPath(workFolder);
        _program = program;
        Directory.CreateDirectory(_workFolder);
        // Files a run that was killed left behind are never read: a new run makes its levels anew.
        foreach (var old in Directory.GetFiles(_workFolder, "level-*.json*"))
        {
            TryDelete(old);
        }
    }

    /// <summary>
    /// One line per job finished since the last call, added to <paramref name="lines"/> for the host's log
    /// (called on the main thread once a frame, so the caller keeps the list): the seed, level number, how it
    /// ended and the game's real time from the request to then.
    /// </summary>
    public void TakeFinishedLines(double now, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var inv = CultureInfo.InvariantCulture;
        lock (_gate)
        {
            for (var i = _unreported.Count - 1; i >= 0; i--)
            {
                var (job, askedAt) = _unreported[i];
                if (job.State == GenerationState.Pending)
                {
                    continue;
                }
                _unreported.RemoveAt(i);
                var ended = job.State == GenerationState.Ready ? "ready" : "failed (" + job.Problem + ")";
                lines.Add($"Level maker: seed {job.Seed.ToString(inv)} at level number {job.LevelNumber.ToString(inv)} {ended} {(now - askedAt).ToString("0.00", inv)} s after it was asked for.");
            }
        }
    }

    public GenerationJob Request(int seed, int levelNumber)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_jobs.TryGetValue((seed, levelNumber), out var known) && known.State != GenerationState.Failed)
            {
                return known;
            }
            var job = new GenerationJob(seed, levelNumber);
            _jobs[(seed, levelNumber)] = job;
            _unreported.Add((job, _now()));
            _ = Task.Run(() => Make(job));
            return job;
        }
    }

    private void Make(GenerationJob job)
    {
        var inv = CultureInfo.InvariantCulture;
        var file = Path.Combine(_workFolder, $"level-{job.Seed.ToString(inv)}-{job.LevelNumber.ToString(inv)}-{Guid.NewGuid():N}.json");
        var start = new ProcessStartInfo(_program.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in _program.Prefix.Concat(["--content", _contentRoot, "--generate-level", job.Seed.ToString(inv), "--level-number", job.LevelNumber.ToString(inv), "--out", file]))
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            RunChild(start, job, file);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            job.Fail("the level maker could not be started: " + e.Message);
        }
        finally
        {
            TryDelete(file);
        }
    }

    // The child's run, which completes or fails the job.
    private void RunChild(ProcessStartInfo start, GenerationJob job, string file)
    {
        Process? child;
        lock (_gate)
        {
            if (_disposed)
            {
                job.Fail("the game is ending");
                return;
            }
            child = Process.Start(start);
            if (child is null)
            {
                job.Fail("the level maker could not be started");
                return;
            }
            _running.Add(child);
        }
        try
        {
            // Both streams drained, so a chatty child never blocks on a full pipe.
            var errors = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEndAsync();
            if (!child.WaitForExit(Patience))
            {
                child.Kill(entireProcessTree: true);
                job.Fail("the level maker took longer than " + ((int)Patience.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s");
                return;
            }
            child.WaitForExit();
            _ = output.Result;
            var said = errors.Result.Trim();
            if (child.ExitCode != 0)
            {
                var last = said.Length == 0 ? $"it exited with {child.ExitCode}" : said.Split('\n')[^1].Trim();
                job.Fail(last.StartsWith("error: ", StringComparison.Ordinal) ? last["error: ".Length..] : last);
                return;
            }
            string text;
            try
            {
                text = SafeFile.ReadText(file, MaxLevelBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                job.Fail("its level file could not be read: " + e.Message);
                return;
            }
            if (PlayableLevel.Read(text, job.Seed, job.LevelNumber, out var problem) is not { } level)
            {
                job.Fail("its level file does not read: " + problem);
                return;
            }
            job.Complete(level);
        }
        finally
        {
            lock (_gate)
            {
                _running.Remove(child);
            }
            child.Dispose();
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file left in the work folder is removed by the next run.
        }
    }

    public void Dispose()
    {
        List<Process> running;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            running = new List<Process>(_running);
            foreach (var job in _jobs.Values)
            {
                job.Fail("the game is ending");
            }
        }
        foreach (var child in running)
        {
            try
            {
                child.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or ObjectDisposedException)
            {
                // It ended on its own meanwhile.
            }
        }
    }
}
