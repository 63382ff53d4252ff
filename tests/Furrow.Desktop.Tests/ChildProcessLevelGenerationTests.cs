/*
 * Drives ChildProcessLevelGeneration with real child processes: once with the program itself
 * started through dotnet, otherwise with short sh scripts that act out a failure or a slow run.
 * Each test builds a maker with Maker, requests a job by seed and level number, and polls the
 * job's State until it leaves Pending, because the child works alongside the test. The maker and
 * its children use one work folder per test instance, which Dispose removes at the end.
 */
using Furrow.Desktop.Hosting;
using Furrow.Game.Endless;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Desktop.Tests;

/// <summary>Endless levels made by child processes of the program: only a level its check kept comes back.</summary>
public sealed class ChildProcessLevelGenerationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's files
    /// out of another's folder check.
    /// </summary>
    private readonly string _work = Path.Combine(Path.GetTempPath(), "furrow-maker-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_work))
        {
            Directory.Delete(_work, recursive: true);
        }
    }

    /// <summary>
    /// The time source stays at 0.0, so a job reported at 2.5 counts as having taken 2.50 s.
    /// </summary>
    private ChildProcessLevelGeneration Maker((string, string[]) program) =>
        new(ContentLibrary.DefaultRootFolder, _work, program, () => 0.0);

    private static GenerationJob Wait(GenerationJob job, int seconds = 180)
    {
        // The result of the wait is dropped: on a timeout the job comes back still Pending, and
        // the caller's check of State fails.
        SpinWait.SpinUntil(() => job.State != GenerationState.Pending, TimeSpan.FromSeconds(seconds));
        return job;
    }

    [Fact]
    public void The_program_in_a_child_process_makes_the_endless_level_and_its_file_is_gone_after()
    {
        using var maker = Maker(("dotnet", [ProgramRunner.ProgramPath]));
        var seed = EndlessSeeds.SeedOf(1);
        var job = maker.Request(seed, 1);
        // A repeated request for the same seed and level number must return the existing job.
        Assert.Same(job, maker.Request(seed, 1));
        Wait(job);

        Assert.True(job.State == GenerationState.Ready, job.Problem);
        var level = job.Level!;
        Assert.Equal((seed, 1, 0, "Level 1"), (level.Seed, level.LevelNumber, level.Position, level.SceneName));
        Assert.StartsWith("// Catalogue entry: {\"BestScore\": ", level.SceneText, StringComparison.Ordinal);
        Assert.True(level.Par > 0f);
        Assert.Equal(5, level.Bots.Count);
        Assert.Empty(Directory.GetFiles(_work));
        var lines = new List<string>();
        maker.TakeFinishedLines(2.5, lines);
        Assert.Contains(lines, l => l.Contains($"seed {seed} at level number 1 ready 2.50 s", StringComparison.Ordinal));
    }

    [Theory]
    // What the child does (sh -c SCRIPT, then the options as $1...), and what the job's failure says.
    [InlineData("echo 'error: no level kept for seed 5 in 24 candidates.' >&2; exit 1", "no level kept for seed 5 in 24 candidates.")]
    [InlineData("exit 3", "it exited with 3")]
    [InlineData("exit 0", "its level file could not be read")]
    [InlineData("for last; do :; done; echo '{\"scene\": \"Level 1\"}' > \"$last\"", "its level file does not read: its header holds no")]
    [InlineData("for last; do :; done; printf '// Catalogue entry: {\"BestScore\": 7.0}\\n{\"scene\": \"Level 4\"}' > \"$last\"", "its level file does not read: it stands for position 6")]
    [InlineData("for last; do :; done; printf '\\377\\376' > \"$last\"", "its level file could not be read")]
    public void A_child_that_fails_or_writes_no_proven_level_fails_the_job(string script, string problem)
    {
        // The last "sh" becomes $0, so the maker's own options start at $1. The scripts that write
        // a file loop over them to leave the last one, the level file's path, in $last.
        using var maker = Maker(("sh", ["-c", script, "sh"]));
        var job = Wait(maker.Request(11, 2), 30);

        Assert.Equal(GenerationState.Failed, job.State);
        Assert.Contains(problem, job.Problem, StringComparison.Ordinal);
        Assert.Null(job.Level);
        // Asked again after a failure, the maker tries anew.
        Assert.NotSame(job, maker.Request(11, 2));
    }

    [Fact]
    public void Ending_the_game_ends_a_child_still_making_a_level()
    {
        var marker = Path.Combine(_work, "child.pid");
        // The shell writes its own process id, and exec then keeps that id for sleep, so the
        // number in the marker file names the process that must end.
        var maker = Maker(("sh", ["-c", $"echo $$ > '{marker}'; exec sleep 60", "sh"]));
        var job = maker.Request(3, 1);
        // Waiting for the newline keeps a half-written number from being parsed.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(marker) && File.ReadAllText(marker).EndsWith('\n'), TimeSpan.FromSeconds(10)));
        var pid = int.Parse(File.ReadAllText(marker).Trim(), System.Globalization.CultureInfo.InvariantCulture);

        maker.Dispose();
        Assert.Equal(GenerationState.Failed, job.State);
        Assert.Equal("the game is ending", job.Problem);
        // Linux lists a process under /proc until it has ended and been reaped, so the folder may
        // outlast Dispose for a moment.
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}"), TimeSpan.FromSeconds(5)), $"the child {pid} still runs");
        Assert.Throws<ObjectDisposedException>(() => maker.Request(3, 1));
    }
}
