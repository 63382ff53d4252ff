using Furrow.Game.Props;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The prop levels (catalogue positions 7 to 13) played headless by their designed routes: each wins, and the
/// prop it teaches did its part on the way (the doors that had to open are open, keys turned, bridges held); the
/// bridge traps lose by breaking the bridge.
/// </summary>
public sealed class PropLevelTests
{
    [Theory]
    // position, doors open at the end, doors shut at the end, lockers opened, whole bridges
    [InlineData(7, "Door", "", 0, 0)]
    [InlineData(8, "Door Left", "Door Right", 0, 0)]
    [InlineData(9, "Locked Door", "", 1, 0)]
    [InlineData(10, "Locked Door", "", 1, 0)]
    [InlineData(11, "", "", 0, 1)]
    [InlineData(12, "", "", 0, 1)]
    [InlineData(13, "Door,Locked Door", "", 1, 0)]
    public void The_designed_route_wins_through_the_props_it_teaches(int level, string open, string shut, int lockers, int bridges)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.Matches(@"^result: won level=" + level + @" time=\d+\.\d stars=3$", watch.ResultLine);
        Assert.True(watch.Outcome!.Value.Time <= game.Manager.currentLevel!.BestScore);
        var variant = ActiveVariant(game);
        var doors = variant.GetComponentsInChildren<Door>();
        foreach (var name in Names(open))
        {
            var door = doors.Single(d => d.Owner.Name == name);
            Assert.True(door.isOpen, $"{name} is shut");
            Assert.False(door.Obstecle!.ActiveSelf);
        }
        foreach (var name in Names(shut))
        {
            Assert.False(doors.Single(d => d.Owner.Name == name).isOpen, $"{name} is open");
        }
        var opened = variant.GetComponentsInChildren<Locker>().Where(l => l.animationEnded).ToArray();
        Assert.Equal(lockers, opened.Length);
        Assert.All(opened, l => Assert.Same(l.keyContainer, l.key!.Owner.Parent));
        var whole = variant.GetComponentsInChildren<Bridge>().Where(b => !b.isBridgeBreacked && b.GFX!.ActiveSelf).ToArray();
        Assert.Equal(bridges, whole.Length);
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
    }

    [Theory]
    // position, the markers of the stroke that takes too many guys onto the bridge
    [InlineData(11, new[] { "Side Marker 1", "Marker 3" })]
    [InlineData(12, new[] { "Side Marker 1", "Side Marker 2", "Marker 1" })]
    public void Too_many_guys_on_the_bridge_break_it_and_lose(int level, string[] markers)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: level);
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        var variant = ActiveVariant(game);
        game.LevelRoot!.designedRoute = markers.Select(n => variant.GetComponentsInChildren<Furrow.Game.Crowd.FollowPosition>().Single(m => m.Owner.Name == n).Owner).ToList();
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);

        game.RunToResult(watch);

        Assert.Matches(@"^result: lost level=" + level + @" time=\d+\.\d$", watch.ResultLine);
        var bridge = variant.GetComponentInChildren<Bridge>(includeInactive: true)!;
        Assert.True(bridge.isBridgeBreacked);
        Assert.False(bridge.GFX!.ActiveSelf);
        Assert.True(bridge.Dst_GFX!.ActiveSelf);
    }

    private static SceneObject ActiveVariant(GameHarness game) =>
        game.LevelRoot!.Owner.Children.Single(c => c.ActiveSelf && c.Name.StartsWith("Variant", StringComparison.Ordinal));

    private static string[] Names(string list) => list.Length == 0 ? [] : list.Split(',');
}
