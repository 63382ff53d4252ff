using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Platform;
using Furrow.Platform.Audio;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;

namespace Furrow.Bench;

/// <summary>The game started as the program starts it, headless, at the route demo level (catalogue position 6).</summary>
public static class DemoLevelWorld
{
    public const int Level = 6;
    public const float Frame = 1f / 60f;

    public static World Start() => Start(Level);

    /// <summary>The game started at catalogue position <paramref name="level"/>, run to its start screen.</summary>
    public static World Start(int level)
    {
        var world = new World(seed: 1);
        world.Screen.Resize(1280, 720);
        ServicesSetup.UseRecorders(world);
        world.Services.Set<IAudioBackend>(new SilentAudioBackend(world.Clock));
        world.Content = new ContentLibrary(world, FindContent());
        GameBoot.Start(world, level);
        for (var i = 0; i < 240 && !IsReady(world); i++)
        {
            world.Step(Frame);
        }
        if (!IsReady(world))
        {
            throw new InvalidOperationException("The demo level did not load.");
        }
        // The level's first frame cuts the crowd's pit.
        world.Step(Frame);
        return world;
    }

    /// <summary>Screen pixel of a point on the field's surface (y = 0) above a world point.</summary>
    public static Vector2 ScreenAbove(World world, Vector3 p)
    {
        var camera = Camera.GetMain(world) ?? throw new InvalidOperationException("No main camera.");
        var s = camera.WorldToScreenPoint(new Vector3(p.X, 0f, p.Z));
        return new Vector2(s.X, s.Y);
    }

    public static List<SceneObject> Route(World world) =>
        GameManager.Instance?.currentLevel?.reference?.CurrentDesignedRoute() ?? throw new InvalidOperationException("No level is loaded.");

    private static bool IsReady(World world)
    {
        var manager = GameManager.Instance;
        return manager is { isLoading: false } && manager.currentLevel?.reference.Exists() == true && Player.Instance.Exists()
            && UIManager.Instance?.start_Panel?.ActiveInHierarchy == true;
    }

    /// <summary>The repository's content folder, found upwards from the benchmark's own folder.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "Game.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with scenes/Game.json above " + AppContext.BaseDirectory);
    }
}
