using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>Games started for the tools: before their first frame, so a recording or a replay can attach.</summary>
public static class ToolGames
{
    public static GameHarness Start(TestContent content, int level, int seed = 1, int width = 1280, int height = 720) =>
        GameHarness.Start(
            seed: seed,
            contentRoot: content.Root,
            runToStart: false,
            launchLevel: level,
            configure: world => world.Screen.Resize(width, height));

    /// <summary>Steps 1/60 s frames until the run's outcome or its time limit; returns the result line.</summary>
    public static string RunToResult(this GameHarness game, RunWatch watch)
    {
        game.RunUntil(() => watch.IsOver, maxFrames: (int)(watch.LimitSeconds * 60) + 2, what: "an outcome or the time limit");
        return watch.ResultLine!;
    }

    public static FixtureRouteDigger Digger(this GameHarness game) =>
        game.LevelRoot?.GetComponentInChildren<FixtureRouteDigger>() ?? throw new InvalidOperationException("The level has no digger.");
}
