using Furrow.Desktop.Demo;
using Furrow.Desktop.Haptics;
using Furrow.Desktop.Options;
using Furrow.Game.Boot;
using Furrow.Game.Endless;
using Furrow.Game.Flow;
using Furrow.Game.Tools;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Builds the world the program runs (seed, file services, camera-shake haptics, log sinks, the start-up scene) and
/// runs it: headless, N fixed 1/60 s frames with no window at all; or in the raylib window. The tools attach
/// before the first frame: autoplay or a replay drives the finger, a recorder writes the run at exit, and a
/// run watch gives the result line (headless autoplay and replay runs end with it).
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float FixedStep = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly DataFiles _files;
    private readonly ChildProcessLevelGeneration? _levelMaker;
    // Reused every frame: the maker's finished jobs are read once a frame.
    private readonly List<string> _levelMakerLines = new();
    private bool? _pendingOutcome;
    private string? _pendingScreen;
    private Autoplay? _autoplay;
    private ReplayPlayer? _replay;
    private InputRecorder? _recorder;
    private RunWatch? _watch;
    private bool _resultReported;
    private bool _problemReported;
    private bool _disposed;

    // The level time shown by --show-outcome screenshots.
    private const float ShownOutcomeTime = 9.87f;

    public GameHost(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _pendingOutcome = options.ShowOutcome;
        _pendingScreen = options.ShowScreen;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        GameBoot.RegisterContent();
        World = new World(options.Seed);
        if (options.ContentDirectory is not null)
        {
            World.Content = new ContentLibrary(World, ContentFolder.Resolve(options.ContentDirectory));
        }
        _files = DataFiles.Open(World, options.DataDirectory, error, options.Verbose);
        World.Log.Info($"Furrow starting: version {GameVersion.Text}, seed {options.Seed}, data in {DataDirectoryPath}, {(options.Headless ? "headless" : "window " + options.Window)}.");
        Haptics = new ShakeHaptics(World);
        World.Services.Set<IHaptics>(Haptics);
        // Headless runs stay silent; the window swaps in the sound device.
        World.Services.Set<IAudioBackend>(new SilentAudioBackend(World.Clock));
        // Without --window the window opens at the size the player last left it (a replay keeps its own).
        StartWindow = options.WindowGiven || options.Headless || options.ReplayPath is not null
            ? options.Window
            : WindowSizeMemory.Load(World.Services.Find<Preferences>(), World.Log) ?? options.Window;
        World.Screen.Resize(StartWindow.Width, StartWindow.Height);
        _levelMaker = StartLevelMaker();
    }

    public World World { get; }

    /// <summary>The size the window opens at: --window, else the stored size, else the default.</summary>
    public WindowSize StartWindow { get; }

    public string DataDirectoryPath => _files.Path;

    /// <summary>True when this run saves progress: it holds the data directory and can write it.</summary>
    public bool SavesProgress => _files.CanSave;

    public ShakeHaptics Haptics { get; }

    /// <summary>The stop signals this run listens to (set by <see cref="RunToExit"/>); null in a host that tests drive.</summary>
    internal StopSignals? Signals { get; set; }

    /// <summary>True once SIGINT, SIGTERM or SIGHUP asked the program to stop: the frame loops end as when the window is closed.</summary>
    internal bool StopRequested => Signals?.Requested == true;

    /// <summary>True when autoplay or a replay drives the finger: the window's mouse and keys are not read.</summary>
    internal bool ToolDrivesInput => _autoplay is not null || _replay is not null;

    /// <summary>True when the run is recorded or replayed: the screen keeps the size its fingers were aimed on, and keys are not read.</summary>
    internal bool HoldsScreen => _recorder is not null || _replay is not null;

    /// <summary>
    /// Runs the program for <paramref name="options"/> and turns every failure into an exit code with one
    /// line on <paramref name="error"/>: 2 when no window can be opened, 1 when the run itself failed.
    /// </summary>
    public static int RunToExit(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.Headless)
        {
            // Raylib would crash inside InitWindow: check for a display before touching it.
            var problem = DisplayCheck.FindProblem();
            if (problem is not null)
            {
                error.WriteLine($"error: no display available ({problem}); set DISPLAY or run under xvfb-run, or use --headless.");
                return 2;
            }
        }
        // Listening before anything loads, so a signal during start-up also ends through the stop path.
        using var signals = StopSignals.Listen();
        GameHost? host = null;
        try
        {
            host = new GameHost(options, output, error) { Signals = signals };
            return host.Run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or SceneLoadException or InvalidOperationException)
        {
            // Bad content is the player's to mend, and says where: its message is enough, even in the log.
            host?.World.Log.Error(e is SceneLoadException ? e.Message : $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        finally
        {
            host?.Dispose();
        }
    }

    public int Run()
    {
        LoadStartupScene();
        StartTools();
        int code;
        try
        {
            code = _options.Headless ? RunHeadless() : new WindowRunner(this, _options, _output, _error).Run();
        }
        catch
        {
            // A recording is most wanted from a run that failed.
            SaveRecording();
            throw;
        }
        return SaveRecording() ? code : Math.Max(code, 1);
    }

    /// <summary>Reloads the level being played and lets a fresh autoplay play it again (the first-level measure's warm pass).</summary>
    internal void ReplayLevel()
    {
        _autoplay?.Detach();
        GameManager.Instance?.Restart();
        _autoplay = new Autoplay(World);
    }

    /// <summary>The real length to step the next frame by: a replay's recorded one, else <paramref name="real"/>.</summary>
    internal float FrameSeconds(float real) => _replay?.SecondsOfNextFrame ?? real;

    /// <summary>Loads the first scene: the game's main scene (which loads the stored level), or a demo.</summary>
    public void LoadStartupScene()
    {
        if (_options.Demo is { } demo)
        {
            var scene = DemoScenes.SceneOf(demo) ?? throw new ArgumentException($"'{demo}' is not a demo.");
            World.LoadScene(scene);
            World.Log.Info($"Loaded demo scene '{scene}' from {World.Content.GetScenePath(scene)}.");
            if (_options.Stroke && World.FindObjectOfType<DigDemo>() is { } dig)
            {
                dig.PlayStroke = true;
            }
            return;
        }
        GameBoot.Start(World, _options.Level, _options.Date ?? Today());
        World.Log.Info($"Loaded the main scene '{GameBoot.MainSceneName}'.");
    }

    // The daily level's date is the host's one look at the calendar: the game never reads the clock, so a
    // test or --date can pick the day.
#pragma warning disable RS0030
    private static DateOnly Today() => DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030

    /// <summary>Host-side work after each frame: the camera shake, --show-outcome once a level is in, and in the window the tools' result line once it is known.</summary>
    internal void AfterStep()
    {
        CameraShake.Apply(World, Haptics);
        if (_levelMaker is not null)
        {
            _levelMakerLines.Clear();
            _levelMaker.TakeFinishedLines(World.Clock.UnscaledTime, _levelMakerLines);
            foreach (var line in _levelMakerLines)
            {
                World.Log.Info(line);
            }
        }
        if (!_options.Headless)
        {
            ReportAutoplayProblem();
            if (_watch?.ResultLine is { } line)
            {
                ReportResult(line);
            }
        }
        if (_pendingScreen is { } screen && GameManager.Instance is { isLoading: false } shown && shown.currentLevel?.reference.Exists() == true
            && ScreenShowcase.Open(World, screen))
        {
            _pendingScreen = null;
        }
        if (_pendingOutcome is { } win)
        {
            var manager = GameManager.Instance;
            if (manager is not null && !manager.isLoading && manager.currentLevel?.reference.Exists() == true && manager.ForceOutcome(win, ShownOutcomeTime))
            {
                _pendingOutcome = null;
            }
        }
    }

    /// <summary>The exit code for a run that is over: 1 (and a line on standard error) when component hooks threw.</summary>
    internal int FinishRun()
    {
        if (World.ErrorCount > 0)
        {
            _error.WriteLine($"error: {World.ErrorCount} error(s) in game code during the run; see {_files.LogFilePath ?? "the log above"}.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The stop path when the display or the window went away under the frame loop (the process cannot return
    /// to it): the recording, the log's stop lines, the analytics and the files, as a normal exit has them,
    /// and nothing that draws.
    /// </summary>
    /// <param name="connectionLost">True when the connection to the display is gone, false when the window alone was destroyed.</param>
    /// <returns>The exit code the run ends with.</returns>
    internal int EndAfterDisplayLost(long frames, bool connectionLost)
    {
        World.Log.Info(connectionLost
            ? $"The connection to the display was lost (the window was destroyed from outside) after {frames} frames."
            : $"The window was destroyed from outside after {frames} frames.");
        var code = SaveRecording() ? FinishRun() : 1;
        Dispose();
        return code;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Outcomes queued in the last moments (a headless run ends at its result) are still sent.
        World.FindObjectOfType<GameAnalytic>(includeInactive: true)?.FireAllEvents();
        World.Log.Info("Furrow stopping.");
        _levelMaker?.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The maker of endless and daily levels: this program again in child processes, writing into the data
    /// folder's "endless" (the temp folder when this run does not save). None for demos and for runs the
    /// tools drive, which play catalogue levels only, or when what runs is not this program (a test host).
    /// </summary>
    private ChildProcessLevelGeneration? StartLevelMaker()
    {
        if (_options.Demo is not null || _options.Autoplay || _options.ReplayPath is not null || ProgramRelaunch.Command() is not { } program)
        {
            return null;
        }
        var folder = SavesProgress
            ? Path.Combine(DataDirectoryPath, "endless")
            : Path.Combine(Path.GetTempPath(), "furrow-endless-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var clock = World.Clock;
            var maker = new ChildProcessLevelGeneration(World.Content.RootFolder, folder, program, () => clock.UnscaledTime);
            World.Services.Set<ILevelGeneration>(maker);
            return maker;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"Endless levels cannot be made this run: the folder '{folder}' cannot be used ({e.Message}).");
            return null;
        }
    }

    private void StartTools()
    {
        if (_options.Demo is not null || !(_options.Autoplay || _options.Replay is not null || _options.RecordPath is not null))
        {
            return;
        }
        var manager = GameManager.Instance ?? throw new InvalidOperationException("The game did not start: no GameManager runs.");
        if (_options.Replay is { } recording)
        {
            _replay = new ReplayPlayer(World, recording, FixedStep);
            World.Log.Info($"Replaying {_options.ReplayPath}: {recording.Events.Count} finger events over {recording.FrameCount} frames.");
        }
        if (_options.Autoplay)
        {
            _autoplay = new Autoplay(World);
        }
        if (_options.RecordPath is not null)
        {
            _recorder = new InputRecorder(World, manager.currentLevelIndex);
        }
        // A replay gets its own length on top, so a long recorded session is not cut short.
        var limit = RunWatch.DefaultLimitSeconds + (_options.Replay?.DurationSeconds ?? 0.0);
        _watch = new RunWatch(World, limit);
    }

    /// <summary>Writes the recording, if the run is recorded; false (with one line on standard error) when it could not be written.</summary>
    private bool SaveRecording()
    {
        if (_recorder is null || _options.RecordPath is null)
        {
            return true;
        }
        var recording = _recorder.ToRecording();
        _recorder.Dispose();
        _recorder = null;
        if (recording.FrameCount > 0 && (recording.Width, recording.Height) != (World.Screen.Width, World.Screen.Height))
        {
            _error.WriteLine($"warning: the window changed size during the recording; it replays on the first size, {recording.Width}x{recording.Height}, and may differ.");
        }
        try
        {
            ReplayFile.Write(_options.RecordPath, recording);
            World.Log.Info($"Recorded {recording.Events.Count} finger events over {recording.FrameCount} frames to {Path.GetFullPath(_options.RecordPath)}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"error: the recording '{_options.RecordPath}' could not be written: {e.Message}");
            return false;
        }
    }

    private int RunHeadless()
    {
        if (_autoplay is not null || _replay is not null)
        {
            return RunHeadlessToResult();
        }
        var frames = _options.Frames ?? 0;
        for (var i = 0; i < frames; i++)
        {
            if (StopRequested)
            {
                LogStopSignal();
                return FinishRun();
            }
            World.Step(FixedStep);
            AfterStep();
        }
        World.Log.Info($"Headless run of {frames} frames finished at t={World.Clock.Time:0.###} s.");
        return FinishRun();
    }

    /// <summary>
    /// Steps until the run's outcome, its time limit, or --frames N frames, then prints the one result line:
    /// exit 0 on a win, 1 on a loss or a timeout (or when game code failed).
    /// </summary>
    private int RunHeadlessToResult()
    {
        var watch = _watch!;
        var maxFrames = _options.Frames ?? long.MaxValue;
        while (!watch.IsOver && World.Clock.FrameCount < maxFrames)
        {
            // Stopped on request, the run has no result to print: it ends as a window closed mid-level does.
            if (StopRequested)
            {
                LogStopSignal();
                return FinishRun();
            }
            World.Step(FrameSeconds(FixedStep));
            AfterStep();
            if (_autoplay?.Problem is not null)
            {
                ReportAutoplayProblem();
                return 1;
            }
        }
        var line = watch.ResultLine ?? RunWatch.FormatTimeout(GameManager.Instance?.currentLevelIndex ?? _options.Level ?? 0);
        ReportResult(line);
        World.Log.Info($"Headless run ended after {World.Clock.FrameCount} frames: {line}");
        var code = FinishRun();
        return watch.Outcome is { Won: true } ? code : 1;
    }

    /// <summary>The log's line for a run that a signal stopped.</summary>
    internal void LogStopSignal() =>
        World.Log.Info($"Stopping on {Signals?.Name ?? "a signal"} after {World.Clock.FrameCount} frames.");

    private void ReportResult(string line)
    {
        if (_resultReported)
        {
            return;
        }
        _resultReported = true;
        _output.WriteLine(line);
    }

    private void ReportAutoplayProblem()
    {
        if (_autoplay?.Problem is { } problem && !_problemReported)
        {
            _problemReported = true;
            _error.WriteLine("error: autoplay: " + problem);
        }
    }
}
