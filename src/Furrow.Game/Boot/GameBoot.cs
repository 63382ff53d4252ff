using Furrow.Game.Flow;
using Furrow.Game.Models;
using Furrow.Game.Sound;
using Furrow.Platform;
using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;

namespace Furrow.Game.Boot;

/// <summary>
/// Starts the game in a world whose services are in place (preferences, analytics, app events, haptics,
/// audio): registers the game's content with the engine, registers the launch options, warms the sound
/// library, and loads the main scene "Game". The level itself loads on the first frame, asynchronously; the
/// start screen shows when it is done.
/// </summary>
public static class GameBoot
{
    public const string MainSceneName = "Game";

    private static readonly Lock ContentGate = new();
    private static bool _contentRegistered;

    /// <summary>
    /// Registers the game's model builders, figure sprites, animator controllers and sound recipes with the
    /// engine's registries, once per process. Whatever makes a world that shows or runs game objects calls it first (the program,
    /// the test harness, the benchmarks); calling it again does nothing.
    /// </summary>
    public static void RegisterContent()
    {
        lock (ContentGate)
        {
            if (_contentRegistered)
            {
                return;
            }
            ProceduralModels.RegisterAll();
            FigureSprites.RegisterAll();
            AnimatorControllers.Register(FighterAnimatorController.ControllerName, FighterAnimatorController.Create);
            AnimatorControllers.Register(DoorAnimatorController.ControllerName, DoorAnimatorController.Create);
            Recipes.RegisterAll();
            _contentRegistered = true;
        }
    }

    /// <param name="level">Starts at this level number instead of the stored one, without storing it.</param>
    /// <param name="today">The date of the daily level, from the program; without it the daily level is not offered.</param>
    public static Scene Start(World world, int? level = null, DateOnly? today = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (level is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "A level number is zero or more.");
        }
        RegisterContent();
        world.Services.Set(new GameLaunch(level, today));
        // The app-wide queues live in statics; a world that starts the game starts them empty, so outcomes or
        // haptics left by a world that went without its reporter (a test, a benchmark run) are never sent here.
        GameAnalytic.v_LevelsProgressions.Clear();
        GameManager.vibrates.Clear();
        GameManager.FrameFireFuntions.Clear();
        // The data directory shows the preferences file from the first run on, not only after a level change.
        world.Services.Find<Preferences>()?.Save();
        // Synthesising every clip now keeps the first sounds of play from costing a frame.
        GameClips.Of(world).Library.Warm();
        var scene = world.LoadScene(MainSceneName);
        if (GameManager.Instance is null || GameManager.Instance.World != world)
        {
            throw new SceneLoadException($"The main scene '{MainSceneName}' has no GameManager.");
        }
        return scene;
    }
}
