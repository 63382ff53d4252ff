/*
 * Tests how a key moves between fighters and a padlock, and who refers to it afterwards. The duel
 * tests start a FightArena, link a key to an enemy with GiveKey, trigger the change through
 * resetHealth, TakeDamage or DoDestroy, and step the world after a death. The link has two sides
 * that are checked separately: the fighter's keyHolded reference and the key object's parent,
 * which should be that fighter's KeyContainer. The set-up tests cover keys assigned as their
 * holder is loaded or woken, and the callback that frees a previous holder.
 */
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Fighters;

/// <summary>The end of a duel resets the guy and hands it the key its target carried.</summary>
public sealed class KeyHandOverTests
{
    /// <summary>
    /// Links the key by hand on both sides, parent and reference, without going through
    /// KeyHandOver. isHolded is left as it starts, and the test of a guy without a target relies on
    /// it being false.
    /// </summary>
    private static Key GiveKey(GameHarness game, EnemeyController enemy)
    {
        var obj = game.World.CreateObject("Key", enemy.KeyContainer);
        var key = obj.AddComponent<Key>();
        enemy.keyHolded = key;
        return key;
    }

    [Fact]
    public void Reset_gives_full_health_clears_the_fight_and_takes_the_target_s_key()
    {
        using var game = new FightArena().Start().Playing();
        var guy = game.Guys()[0];
        var enemy = game.Enemies()[0];
        var key = GiveKey(game, enemy);
        // The offset is there so that the later zero check proves the hand-over resets the local
        // position.
        key.Transform.LocalPosition = new Vector3(0.3f, 0.1f, 0f);
        guy._Health = 50f;
        // The hand-over takes its key from this target, so it must point at the carrier before the
        // reset clears it.
        guy.enemeyController = enemy;
        guy.targetEnemeyCrowd = enemy.enemeyCrowd;
        guy.isFighting = true;
        guy.doOffset = true;

        guy.resetHealth();

        Assert.Equal(100f, guy._Health);
        Assert.Null(guy.enemeyController);
        Assert.Null(guy.targetEnemeyCrowd);
        Assert.False(guy.isFighting || guy.doOffset);
        Assert.Same(key, guy.keyHolded);
        Assert.Same(guy.KeyContainer, key.Owner.Parent);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, key.Transform.LocalRotation);
        Assert.True(key.isHolded);
        // The enemy is not told.
        Assert.Same(key, enemy.keyHolded);

        // Asked to let go, the guy drops its reference (once: a second release finds nobody).
        key.ReleaseHolder();
        Assert.Null(guy.keyHolded);
        // Restoring the reference by hand makes the second release visible: if the callback were
        // still registered, keyHolded would become null again.
        guy.keyHolded = key;
        key.ReleaseHolder();
        Assert.Same(key, guy.keyHolded);
    }

    [Fact]
    public void A_guy_without_a_target_takes_no_key()
    {
        using var game = new FightArena().Start().Playing();
        var guy = game.Guys()[0];
        var key = GiveKey(game, game.Enemies()[0]);

        // enemeyController was not set, so the reset has no target to take the key from, although
        // an enemy carries one.
        guy.resetHealth();

        Assert.Null(guy.keyHolded);
        Assert.False(key.isHolded);
    }

    [Fact]
    public void Beating_a_key_carrier_hands_over_the_key()
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5).Start().Playing();
        var winner = game.Guys()[0];
        var carrier = game.Enemies()[0];
        var key = GiveKey(game, carrier);
        winner.enemeyController = carrier;
        // Two hits of 60, 120 in all, finish the carrier, and the step lets its destruction take
        // effect before the checks.
        carrier.TakeDamage(60f, winner);
        carrier.TakeDamage(60f, winner);
        game.Step();
        Assert.False(carrier.Exists());
        Assert.True(key.Exists());
        Assert.Same(key, winner.keyHolded);
        Assert.Same(winner.KeyContainer, key.Owner.Parent);
    }

    [Fact]
    public void A_guy_dying_with_the_key_passes_it_to_the_nearest_living_guy()
    {
        using var game = new FightArena(CrowdStrength: 6, EnemyStrength: 10).Start().Playing();
        var loser = game.Guys()[0];
        var other = game.Enemies()[0];
        var key = GiveKey(game, other);
        // Chosen before the death, while the loser's position can still be read. Skip(1) leaves
        // out the loser, which is Guys()[0] and would otherwise win with a distance of zero.
        var expected = game.Guys().Skip(1).MinBy(g => Vector3.DistanceSquared(g.Transform.Position, loser.Transform.Position))!;
        // The key is linked only to the enemy at this point; the loser is connected to it just
        // through its target.
        loser.enemeyController = other;
        loser.TakeDamage(60f, other);
        loser.TakeDamage(60f, other);
        game.Step();

        Assert.False(loser.Exists());
        Assert.True(key.Exists());
        Assert.Same(key, expected.keyHolded);
        Assert.Same(expected.KeyContainer, key.Owner.Parent);
        Assert.True(key.isHolded);
        // The heir is the holder now: asked to let go, it drops the key.
        key.ReleaseHolder();
        Assert.Null(expected.keyHolded);
    }

    [Fact]
    public void An_enemy_dying_with_the_key_still_in_hand_passes_it_to_the_crowd_and_with_no_guy_left_it_goes()
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5).Start().Playing();
        var carrier = game.Enemies()[0];
        var key = GiveKey(game, carrier);
        // The carrier is destroyed directly, with no winner assigned, so the key has to find a
        // holder in the crowd.
        carrier.DoDestroy();
        game.Step();
        // Single also fails the test if two guys claim the key or nobody does.
        var heir = game.Guys().Single(g => g.keyHolded == key);
        Assert.Same(heir.KeyContainer, key.Owner.Parent);

        game.ArenaPlayer().DoDestroyAll();
        game.Step(2);
        Assert.False(key.Exists());
    }

    [Fact]
    public void A_copy_made_after_a_kill_starts_without_the_winner_s_key()
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5, Enemies: 1, EnemyConverts: 2).Start().Playing();
        var winner = game.Guys()[0];
        var carrier = game.Enemies()[0];
        var key = GiveKey(game, carrier);
        winner.enemeyController = carrier;
        carrier.TakeDamage(60f, winner);
        carrier.TakeDamage(60f, winner);
        game.Step();

        // The arena starts with six guys here, so whatever follows the first six was made by the
        // EnemyConverts setting of 2.
        var copies = game.Guys().Skip(6).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Same(key, winner.keyHolded);
        Assert.All(copies, c => Assert.Null(c.keyHolded));
        // An empty container rules out a duplicated key object, which a null reference alone would
        // not show.
        Assert.All(copies, c => Assert.Empty(c.KeyContainer!.Children));
    }

    [Fact]
    public void A_key_delivered_into_its_padlock_stays_there_when_its_former_holder_wins_a_duel_with_copies()
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5, Enemies: 1, EnemyConverts: 2).Start().Playing();
        var winner = game.Guys()[0];
        var key = game.World.CreateObject("Key", game.LevelRoot!.Owner).AddComponent<Key>();
        key.HangOn(winner.KeyContainer!);
        winner.keyHolded = key;
        key.isHolded = true;
        var hole = game.World.CreateObject("Keyhole", game.LevelRoot.Owner);
        var locker = hole.AddComponent<Locker>();
        locker.key = key;
        locker.keyContainer = hole;
        locker.GetKey(key);

        // The duel ends during the key's glide: the copies of the former holder must not take the key along.
        var carrier = game.Enemies()[0];
        winner.enemeyController = carrier;
        carrier.TakeDamage(60f, winner);
        carrier.TakeDamage(60f, winner);
        game.Step();
        // Eight guys less the six at the start leave two copies, so the copying did happen before
        // the key is judged.
        Assert.Equal(2, game.Guys().Length - 6);

        game.RunUntil(() => locker.animationEnded, 120, "the key's turn");
        Assert.True(key.Exists());
        Assert.Same(hole, key.Owner.Parent);
        Assert.All(game.Guys().Skip(6), c => Assert.Null(c.keyHolded));
    }
}

/// <summary>The key set-up a level editor would store, made at load: the key hung in its carrier's hand.</summary>
public sealed class KeySetUpTests
{
    [Fact]
    public void A_key_given_to_an_enemy_in_the_level_hangs_in_its_hand_unheld_and_the_enemy_lets_go_when_asked()
    {
        // Catalogue position 9: a guard carries the key of the locked door.
        using var game = GameHarness.Start(seed: 1, launchLevel: 9);
        game.Step(2);
        var guard = game.LevelRoot!.GetComponentsInChildren<EnemeyController>().Single(e => e.keyHolded is not null);
        var key = guard.keyHolded!;

        Assert.Same(guard.KeyContainer, key.Owner.Parent);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, key.Transform.LocalRotation);
        Assert.Equal(Vector3.One, key.Transform.LocalScale);
        Assert.False(key.isHolded);

        key.ReleaseHolder();
        Assert.Null(guard.keyHolded);
    }

    [Fact]
    public void A_key_given_to_a_guy_is_held_and_a_previous_holder_lets_go()
    {
        using var game = new FightArena().Start().Playing();
        var enemy = game.Enemies()[0];
        var guy = game.Guys()[1];
        var key = game.World.CreateObject("Key", game.LevelRoot!.Owner).AddComponent<Key>();
        enemy.keyHolded = key;
        // Registers how the enemy lets go. The second set-up below is expected to call this, which
        // is why enemy.keyHolded ends up null.
        KeyHandOver.SetUp(key, enemy.KeyContainer, () => enemy.keyHolded = null, byCrowdGuy: false);
        Assert.False(key.isHolded);

        // A guy woken with the same key: it hangs in the guy's hand now, held, and the enemy was told to let go.
        var obj = guy.Owner;
        // The guy is switched off first so that its copy starts inactive and can be given the key
        // before it wakes.
        obj.SetActive(false);
        var copy = game.World.Instantiate(obj, obj.Parent).GetComponent<GuyController>()!;
        copy.keyHolded = key;
        copy.Owner.SetActive(true);
        game.Step();

        Assert.Same(copy.KeyContainer, key.Owner.Parent);
        Assert.True(key.isHolded);
        Assert.Null(enemy.keyHolded);
    }
}
