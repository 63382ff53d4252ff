using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>The shipped catalogue as the level tests play it.</summary>
public static class ShippedCatalogue
{
    /// <summary>Catalogue positions 0 to 5: the six authored levels (scenes "Level 1" to "Level 3", two variants each).</summary>
    public const int PlayableCount = 6;

    /// <summary>Catalogue position <paramref name="level"/> started for the tools (before its first frame) and run until it has loaded.</summary>
    public static GameHarness StartLoaded(int level, int seed = 1)
    {
        var game = GameHarness.Start(seed: seed, runToStart: false, launchLevel: level);
        try
        {
            game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Makes the chosen variant's markers of <paramref name="markers"/> (by name, in order) the level's designed route.</summary>
    public static void RouteThrough(Level root, int level, IEnumerable<string> markers) =>
        root.designedRoute = markers.Select(name => FindActive(root.Owner, name) ?? throw new InvalidOperationException($"No '{name}' in level {level}.")).ToList();

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy)
        {
            return obj;
        }
        foreach (var child in obj.Children)
        {
            if (FindActive(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
