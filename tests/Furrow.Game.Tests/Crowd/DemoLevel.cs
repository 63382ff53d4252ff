using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>The route demo level ("Level 4", catalogue position 6) started through the real game, and strokes over it.</summary>
public static class DemoLevel
{
    public const int CatalogueIndex = 6;

    public static GameHarness Start(int seed = 1) =>
        GameHarness.Start(seed: seed, launchLevel: CatalogueIndex, beforeFirstFrame: EnsureCatalogueEntry);

    public static Player Player(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<Player>() ?? throw new InvalidOperationException("The level has no player.");

    /// <summary>The level's designed route (its markers in order).</summary>
    public static List<SceneObject> Route(this GameHarness game) =>
        game.LevelRoot?.CurrentDesignedRoute() ?? throw new InvalidOperationException("No level is loaded.");

    public static GuyController[] Guys(this GameHarness game) =>
        game.LevelRoot!.GetComponentsInChildren<GuyController>();

    /// <summary>
    /// Presses on the crowd's first guy and drags through the route's markers at an even speed, then lifts.
    /// Points are aimed at the field's surface (y = 0), where the finger's ray meets the level.
    /// </summary>
    public static void StrokeThroughRoute(this GameHarness game, int frames = 150, int markers = int.MaxValue)
    {
        var first = game.Guys()[0].Transform.Position;
        var points = new List<Vector2>();
        foreach (var marker in game.Route().Take(markers))
        {
            var p = marker.Transform.Position;
            points.Add(game.Harness.ScreenOf(new Vector3(p.X, 0f, p.Z)));
        }
        game.Finger.Press(game.Harness.ScreenOf(new Vector3(first.X, 0f, first.Z))).DragThrough(points, frames).Release();
    }

    // Until the catalogue lists the demo, the test adds its entry before the first frame.
    private static void EnsureCatalogueEntry(GameHarness game)
    {
        var levels = game.Manager.Levels;
        while (levels.Count <= CatalogueIndex)
        {
            levels.Add(new LevelInfo { BestScore = 20f });
        }
    }
}
