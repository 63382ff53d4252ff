using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Models;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Level 11's first variant (catalogue position 20) is fought by flat fighters: its crowd and its group are
/// made from "Guy 2D" and "Enemy 2D", and their kills follow the flat rules on the way to the win.
/// </summary>
public sealed class FlatLevelTests
{
    private const int Level = 20;

    [Fact]
    public void The_flat_level_wins_by_its_route_with_kills_that_add_strength_and_no_copies()
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: Level);
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames, "the level loaded");
        game.Step();
        var variant = game.LevelRoot!.Owner.Children.Single(c => c.ActiveSelf && c.Name.StartsWith("Variant", StringComparison.Ordinal));
        var crowd = variant.GetComponentsInChildren<CrowdUI>().Single(c => c.Owner.Name == "Crowd");

        var guys = variant.GetComponentsInChildren<GuyController>();
        var enemies = variant.GetComponentsInChildren<EnemeyController>();
        Assert.Equal(4, guys.Length);
        Assert.Equal(8, enemies.Length);
        Assert.All(guys, g => AssertFlat(g.is2D, g.spriteRenderer, g.spriteRendererShadow, ModelKinds.Guy));
        Assert.All(enemies, e => AssertFlat(e.is2D, e.spriteRenderer, e.spriteRenderer2, ModelKinds.Enemy));

        // Once the fight is on, the crowd's strength may rise (a kill) but never its number of guys.
        var guysAtFight = -1;
        var strengthBefore = crowd.entitiesCount;
        var killsWithoutCopies = 0;
        game.RunUntil(() =>
        {
            var alive = variant.GetComponentsInChildren<GuyController>().Where(g => !g.isDead).ToArray();
            if (guysAtFight < 0 && alive.Any(g => g.isFighting))
            {
                guysAtFight = alive.Length;
            }
            if (guysAtFight >= 0)
            {
                Assert.True(alive.Length <= guysAtFight, $"{alive.Length} guys after the fight began with {guysAtFight}");
                if (crowd.entitiesCount > strengthBefore)
                {
                    killsWithoutCopies++;
                }
            }
            strengthBefore = crowd.entitiesCount;
            return watch.IsOver;
        }, (int)(watch.LimitSeconds * 60) + 2, "the run's outcome");

        Assert.Matches(@"^result: won level=" + Level + @" time=\d+\.\d stars=3$", watch.ResultLine);
        Assert.True(guysAtFight > 0, "the crowd never fought");
        // 4 took in the small group's 3, the gate doubled 7 to 14, the toll took 5, the last kill the group's 8.
        Assert.Equal(17, crowd.entitiesCount);
        Assert.True(killsWithoutCopies > 0, "no kill added strength");
    }

    private static void AssertFlat(bool is2D, SpriteRenderer? body, SpriteRenderer? second, string figure)
    {
        Assert.True(is2D);
        Assert.NotNull(body);
        Assert.Equal(SpriteShape.Figure, body.Shape);
        Assert.Equal(figure, body.Figure);
        Assert.Same(figure == ModelKinds.Guy ? FigureSprites.Guy : FigureSprites.Enemy, SpriteFigures.Find(figure));
        Assert.True(body.Billboard);
        // The second sprite flipped with the body is found on the body sprite's own object: the body itself.
        Assert.Same(body, second);
    }
}
