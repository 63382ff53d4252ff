using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// What a fight costs per frame, and that what it keeps between frames stays right: the enemy group's list
/// of fighters, the route step that sends every guy at the group, and a punch's delayed second hits.
/// </summary>
public sealed class FightFrameTests
{
    [Fact]
    public void The_route_step_of_a_crowd_sent_at_a_group_allocates_nothing_per_frame()
    {
        using var game = new FightArena(Guys: 12, Enemies: 8).Start().Playing();
        var group = game.Enemies()[0].enemeyCrowd!;
        var player = game.ArenaPlayer();
        var guys = game.Guys();
        // Every guy has met the group and walks up to it (no route yet): each step retakes the group for every
        // guy, sends the guy at its first fighter and asks for the judgement.
        foreach (var guy in guys)
        {
            guy.targetEnemeyCrowd = group;
        }
        player.MoveGuysUpdate();
        Assert.All(guys, g => Assert.Same(game.Enemies()[0], g.enemeyController));

        for (var i = 0; i < 20; i++)
        {
            player.MoveGuysUpdate();
        }
        // Three windows: an allocation of the step shows in all of them; a method tiering up mid-window in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                player.MoveGuysUpdate();
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(game.Manager.onGame, "the judgement found enemies left");
        Assert.True(windows.Contains(0L), $"bytes allocated per window of 30 route steps: {string.Join(", ", windows)}");
    }

    [Fact]
    public void A_steady_fight_allocates_nothing_but_one_delayed_call_per_second_hit()
    {
        using var game = new FightArena(Guys: 12, Enemies: 8, Gap: 2.2f).Start().Playing();
        var guys = game.Guys();
        var enemies = game.Enemies();
        // Punches that do no harm: the fight goes on for good, with every hit, effect and second hit it has.
        foreach (var fighter in guys)
        {
            fighter._PunchDamage = 0f;
        }
        foreach (var fighter in enemies)
        {
            fighter._PunchDamage = 0f;
        }
        var secondHits = 0;
        Action count = () => secondHits++;
        foreach (var guy in guys)
        {
            guy.animationEventHandler!.onDoDamageContinues += count;
        }
        // Long enough for every fighter's effects and second hits to have grown what they keep.
        game.Step(900);
        Assert.All(guys, g => Assert.True(g.enemeyController.Exists(), $"{g.Owner.Name} is fighting"));
        Assert.All(enemies, e => Assert.True(e.guyController.Exists(), $"{e.Owner.Name} is fighting"));

        // The one allocation a second hit may make: the tween engine's handle of its delayed call.
        var delayedCall = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.World.Tweens.DelayedCall(60f, count).Kill();
            delayedCall = Math.Min(delayedCall, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Windows of two seconds. A method tiering up, or the test recorders growing their lists, may add
        // bytes to one window; a per-frame or per-punch allocation shows in every one.
        var windows = new (long Bytes, int SecondHits)[6];
        for (var w = 0; w < windows.Length; w++)
        {
            secondHits = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 120; f++)
            {
                game.World.Step(WorldHarness.FrameSeconds);
            }
            windows[w] = (GC.GetAllocatedBytesForCurrentThread() - before, secondHits);
        }

        Assert.All(windows, w => Assert.True(w.SecondHits > 0, "second hits are thrown in every window"));
        Assert.True(
            windows.Any(w => w.Bytes == w.SecondHits * delayedCall),
            $"bytes and second hits per window: {string.Join(", ", windows)}; a delayed call takes {delayedCall}");
    }

    [Fact]
    public void The_group_keeps_its_list_while_nothing_changes_and_drops_a_dead_fighter_at_once()
    {
        using var game = new FightArena(Enemies: 4).Start().Playing();
        var enemies = game.Enemies();
        var group = enemies[0].enemeyCrowd!;

        var taken = group.Enemeys();
        Assert.Equal(enemies, taken);
        Assert.Same(taken, group.Enemeys());
        Assert.Equal(4, group.EnemeyCount());

        enemies[0].DoDestroy();

        var after = group.Enemeys();
        Assert.Equal(enemies.Skip(1), after);
        Assert.Equal(3, group.EnemeyCount());
        // A fighter leaving the group by other means (deactivated) is seen by the next retake too.
        enemies[1].Owner.SetActive(false);
        Assert.Equal(enemies.Skip(2), group.Enemeys());
        enemies[1].Owner.SetActive(true);
        Assert.Equal(enemies.Skip(1), group.Enemeys());
    }

    [Fact]
    public void Second_hits_land_once_each_on_the_enemy_that_was_the_target_when_they_were_thrown()
    {
        using var game = new FightArena(Enemies: 2).Start().Playing();
        var guy = game.Guys()[0];
        var (a, b) = (game.Enemies()[0], game.Enemies()[1]);
        var relay = guy.animationEventHandler!;

        // One at A, then one at B before the first lands; then two at A at once, thrown after those landed.
        guy.enemeyController = a;
        relay.DoDamageContinues();
        guy.enemeyController = b;
        relay.DoDamageContinues();
        game.Step(5);
        var afterFirst = (a._Health, b._Health);
        guy.enemeyController = a;
        relay.DoDamageContinues();
        relay.DoDamageContinues();
        game.Step(5);
        guy.enemeyController = null;
        game.Step(10);

        AssertHits(1, afterFirst.Item1);
        AssertHits(1, afterFirst.Item2);
        AssertHits(3, a._Health);
        AssertHits(1, b._Health);
    }

    // Each hit takes the punch damage of 15, give or take 0.2.
    private static void AssertHits(int hits, float health) =>
        Assert.InRange(health, 100f - (hits * 15.2f), 100f - (hits * 14.8f));
}
