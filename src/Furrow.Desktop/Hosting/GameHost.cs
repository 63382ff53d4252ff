using Furrow.Desktop.CommandLine;
using Furrow.Desktop.Haptics;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Builds the world the program runs (seed, file services, camera-shake haptics, log sinks, the start-up scene) and
/// runs it: headless, N fixed 1/60 s frames with no window at all; or in the raylib window.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float FixedStep = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly FileLogSink _fileLog;
    private readonly FileServices _files;
    private bool? _pendingOutcome;

    // The level time shown by --show-outcome screenshots.
    private const float ShownOutcomeTime = 9.87f;

    public GameHost(DesktopOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _pendingOutcome = options.ShowOutcome;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        DataDirectoryPath = DataDirectory.Resolve(options.DataDirectory);

        World = new World(options.Seed);
        _fileLog = new FileLogSink(Path.Combine(DataDirectoryPath, "furrow.log"));
        World.Log.AddSink(_fileLog);
        if (options.Verbose)
        {
            World.Log.AddSink(new ConsoleLogSink(error));
        }
        World.Log.Info($"Furrow starting: seed {options.Seed}, data in {DataDirectoryPath}, {(options.Headless ? "headless" : "window " + options.Window)}.");
        _files = ServicesSetup.UseFiles(World, DataDirectoryPath);
        Haptics = new ShakeHaptics(World);
        World.Services.Set<IHaptics>(Haptics);
        // Headless runs stay silent; the window swaps in the sound device.
        World.Services.Set<IAudioBackend>(new SilentAudioBackend(World.Clock));
        World.Screen.Resize(options.Window.Width, options.Window.Height);
    }

    public World World { get; }

    public string DataDirectoryPath { get; }

    public ShakeHaptics Haptics { get; }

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
        GameHost? host = null;
        try
        {
            host = new GameHost(options, output, error);
            return host.Run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or SceneLoadException or InvalidOperationException)
        {
            host?.World.Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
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
        return _options.Headless ? RunHeadless() : new WindowRunner(this, _options, _output, _error).Run();
    }

    /// <summary>Loads the first scene: the game's main scene (which loads the stored level), or a demo.</summary>
    public void LoadStartupScene()
    {
        if (_options.Demo is { } demo)
        {
            var scene = DemoScenes.SceneOf(demo) ?? throw new ArgumentException($"'{demo}' is not a demo.");
            World.LoadScene(scene);
            World.Log.Info($"Loaded demo scene '{scene}' from {World.Content.GetScenePath(scene)}.");
            if (_options.Stroke && World.FindObjectOfType<Furrow.Game.Demo.DigDemo>() is { } dig)
            {
                dig.PlayStroke = true;
            }
            return;
        }
        GameBoot.Start(World, _options.Level);
        World.Log.Info($"Loaded the main scene '{GameBoot.MainSceneName}'.");
    }

    /// <summary>Host-side work after each frame: the camera shake, and --show-outcome once a level is in.</summary>
    internal void AfterStep()
    {
        CameraShake.Apply(World, Haptics);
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
            _error.WriteLine($"error: {World.ErrorCount} error(s) in game code during the run; see {Path.Combine(DataDirectoryPath, "furrow.log")}.");
            return 1;
        }
        return 0;
    }

    public void Dispose()
    {
        World.Log.Info("Furrow stopping.");
        _files.EventLog.Dispose();
        World.Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }

    private int RunHeadless()
    {
        var frames = _options.Frames ?? 0;
        for (var i = 0; i < frames; i++)
        {
            World.Step(FixedStep);
            AfterStep();
        }
        World.Log.Info($"Headless run of {frames} frames finished at t={World.Clock.Time:0.###} s.");
        return FinishRun();
    }
}
