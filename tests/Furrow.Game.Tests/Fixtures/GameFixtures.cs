using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>Look-ups and moves of the playable stand-ins in a running game.</summary>
public static class GameFixtures
{
    public static FixturePlayer Player(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<FixturePlayer>() ?? throw new InvalidOperationException("The level has no test player.");

    public static FixtureEnemy Enemy(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<FixtureEnemy>(includeInactive: true) ?? throw new InvalidOperationException("The level has no test enemy.");

    public static FixtureFighter Guy(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<FixtureFighter>() ?? throw new InvalidOperationException("The level has no test guy.");

    /// <summary>The last enemy falls (its object is deactivated, as a killed fighter's is).</summary>
    public static void DefeatEnemies(this GameHarness game) => game.Enemy().Owner.SetActive(false);

    /// <summary>Starts play with a touch on the field and records a first waypoint (the timer starts).</summary>
    public static GameHarness StartPlaying(this GameHarness game)
    {
        game.TouchField();
        game.Manager.StartTimer();
        return game;
    }

    /// <summary>A button on the canvas, for touches that must land on a widget.</summary>
    public static UiButton AddCanvasButton(this GameHarness game, System.Numerics.Vector2 center)
    {
        var canvas = game.World.Find("Canvas") ?? throw new InvalidOperationException("The main scene has no Canvas.");
        var obj = game.World.CreateObject("Test Button", canvas);
        obj.AddComponent<UiRect>().Place(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(200f, 100f), center - new System.Numerics.Vector2(100f, 50f));
        return obj.AddComponent<UiButton>();
    }

    public static bool Shows(this SceneObject? obj) => GameHarness.IsShown(obj);
}
