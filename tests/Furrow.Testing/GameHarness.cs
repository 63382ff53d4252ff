using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Flow;
using Furrow.Game.Lessons;
using Furrow.Game.Screens;
using Furrow.Game.Shop;
using Furrow.Game.Sound;
using Furrow.Platform;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Testing;

/// <summary>
/// The game started as the program starts it: a <see cref="WorldHarness"/> (recorders, captured log,
/// scripted finger, 1/60 s frames) that loads the main scene "Game" from the content folder and, by
/// default, runs until the start screen of the first level shows. Optionally with preferences in a real
/// data directory (to restart the program over the same files) and a stored level number.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>Enough frames for any load of the shipped content.</summary>
    public const int LoadFrames = 120;

    private GameHarness(WorldHarness harness, Preferences preferences)
    {
        Harness = harness;
        Preferences = preferences;
    }

    public WorldHarness Harness { get; }

    public World World => Harness.World;

    /// <summary>The preferences the game reads and writes (in memory unless a data directory was given).</summary>
    public Preferences Preferences { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the game this harness started, as tests read it (game.Manager, game.Ui...).")]
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No GameManager is running.");

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the game this harness started, as tests read it (game.Manager, game.Ui...).")]
    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("No UIManager is running.");

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the game this harness started, as tests read it (game.Manager, game.Ui...).")]
    public SoundManager Sound => SoundManager.Instance ?? throw new InvalidOperationException("No SoundManager is running.");

    // The menus, the hint and the music publish no instance of their own: they are found in the loaded scene.
    public PauseMenu Pause => World.FindObjectOfType<PauseMenu>() ?? throw new InvalidOperationException("No pause card.");

    public LevelSelect Levels => World.FindObjectOfType<LevelSelect>() ?? throw new InvalidOperationException("No level select.");

    public LookShop Shop => World.FindObjectOfType<LookShop>() ?? throw new InvalidOperationException("No shop.");

    public StuckHint Hint => World.FindObjectOfType<StuckHint>() ?? throw new InvalidOperationException("No stuck hint.");

    public MusicPlayer Music => Sound.Music ?? throw new InvalidOperationException("No music player.");

    public Furrow.Platform.Audio.RecordingAudioBackend Sounds => Harness.Sounds;

    public Furrow.Platform.Services.RecordingHaptics Haptics => Harness.Haptics;

    public Furrow.Platform.Services.RecordingAnalytics Analytics => Harness.Analytics;

    public Furrow.Platform.Services.RecordingAppEvents AppEvents => Harness.AppEvents;

    public Furrow.Platform.Input.ScriptedFinger Finger => Harness.Finger;

    /// <summary>The loaded level root, if any.</summary>
    public Level? LevelRoot => Manager.currentLevel?.reference.Exists() == true ? Manager.currentLevel.reference : null;

    /// <param name="storedLevel">A level number stored before the program starts ("LevelIndex").</param>
    /// <param name="dataDirectory">Keep the preferences in prefs.json there instead of in memory.</param>
    /// <param name="contentRoot">Another content folder (a copy with changed scenes); default: the shipped one.</param>
    /// <param name="runToStart">Step until the first level's start screen shows.</param>
    /// <param name="beforeFirstFrame">Runs after the main scene has loaded and before the first frame (catalogue edits).</param>
    /// <param name="configure">Runs before the main scene loads (other service back-ends).</param>
    /// <param name="launchLevel">The program's --level: replaces the stored number for this run.</param>
    public static GameHarness Start(
        int? storedLevel = null,
        int seed = 1,
        string? dataDirectory = null,
        string? contentRoot = null,
        bool runToStart = true,
        Action<GameHarness>? beforeFirstFrame = null,
        Action<World>? configure = null,
        int? launchLevel = null)
    {
        var harness = new WorldHarness(seed, contentRoot: contentRoot ?? ContentLibrary.DefaultRootFolder);
        var preferences = harness.Preferences;
        if (dataDirectory is not null)
        {
            preferences = Preferences.Open(dataDirectory, harness.World.Log);
            harness.World.Services.Set(preferences);
        }
        if (storedLevel is { } level)
        {
            preferences.SetInt(GameManager.LevelKEY, level);
        }
        var game = new GameHarness(harness, preferences);
        try
        {
            configure?.Invoke(harness.World);
            GameBoot.Start(harness.World, launchLevel);
            beforeFirstFrame?.Invoke(game);
            if (runToStart)
            {
                game.RunToStartScreen();
            }
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    public GameHarness Step(int frames = 1)
    {
        Harness.Step(frames);
        return this;
    }

    public GameHarness StepSeconds(float seconds)
    {
        Harness.StepSeconds(seconds);
        return this;
    }

    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 60, string? what = null) => Harness.RunUntil(condition, maxFrames, what);

    /// <summary>Steps until no load runs and the start screen of a level shows.</summary>
    public GameHarness RunToStartScreen()
    {
        RunUntil(() => !Manager.isLoading && IsShown(Ui.start_Panel) && LevelRoot is not null, LoadFrames, "start screen shown");
        return this;
    }

    /// <summary>Taps the field away from every widget, as the first touch of a run does, and steps the tap through.</summary>
    public GameHarness TouchField()
    {
        Finger.Tap(FieldPoint);
        Harness.RunFinger(10);
        return this;
    }

    /// <summary>A screen point over the level, clear of every widget.</summary>
    public Vector2 FieldPoint => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.45f);

    /// <summary>Clicks a button the way a finger does: down and up over its centre.</summary>
    public GameHarness Click(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = World.Ui.ComputeRect(button.Rect ?? throw new InvalidOperationException($"{button} has no layout."));
        Finger.Tap(rect.Center);
        Harness.RunFinger(10);
        return this;
    }

    /// <summary>The button below <paramref name="screen"/> (a screen object) with the given object name.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the game this harness started, as tests read it (game.Manager, game.Ui...).")]
    public UiButton Button(SceneObject? screen, string name)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var b in screen.GetComponentsInChildren<UiButton>(includeInactive: true))
        {
            if (b.Owner.Name == name)
            {
                return b;
            }
        }
        throw new InvalidOperationException($"'{screen.Path}' has no button named '{name}'.");
    }

    public static bool IsShown(SceneObject? screen) => screen.Exists() && screen.ActiveInHierarchy;

    /// <summary>Which of the six screens show now, in a fixed order, for compact assertions.</summary>
    public string ShownScreens()
    {
        var ui = Ui;
        var shown = new List<string>();
        void Add(SceneObject? screen, string name)
        {
            if (IsShown(screen))
            {
                shown.Add(name);
            }
        }
        Add(ui.start_Panel, "start");
        Add(ui.InGame_Panel, "ingame");
        Add(ui.complete_Panel, "completed");
        Add(ui.leaderborad_Panel, "leaderboard");
        Add(ui.fail_Panel, "failed");
        Add(ui.wait_Panel, "wait");
        return string.Join(",", shown);
    }

    public void Dispose() => Harness.Dispose();
}
