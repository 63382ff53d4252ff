using Furrow.Platform.Scenes;
using Furrow.Platform.Services;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// The duel rules, played by handing out hits directly (the arena is loaded and its fighters have started,
/// play is not on, so nothing else moves): who dies when health runs out depends on the two strengths.
/// </summary>
public sealed class DuelRuleTests
{
    // Two hits of 60 always take 100 health to zero or below, whatever the ±0.2 jitter.
    private const float Hit = 60f;

    public static TheoryData<int, int, bool, bool> EnemyHealthRunsOut => new()
    {
        // crowd, group, enemy dies, whole crowd wiped out
        { 10, 5, true, false },
        { 11, 10, true, false },
        { 8, 10, false, false },
        { 10, 10, true, true },
    };

    [Theory]
    [MemberData(nameof(EnemyHealthRunsOut))]
    public void An_enemy_whose_health_runs_out_dies_only_against_a_crowd_at_least_as_strong(int crowd, int group, bool enemyDies, bool wipedOut)
    {
        using var game = new FightArena(CrowdStrength: crowd, EnemyStrength: group).Start().Playing();
        var guy = game.Guys()[0];
        var enemy = game.Enemies()[0];
        guy.enemeyController = enemy;

        enemy.TakeDamage(Hit, guy);
        enemy.TakeDamage(Hit, guy);
        var health = enemy._Health;
        game.Step();

        Assert.Equal(enemyDies, !enemy.Exists());
        Assert.Equal(enemyDies, game.Harness.Log.Contains("GuyKilled Guy 1 -> Enemy 1") || wipedOut);
        if (!enemyDies)
        {
            Assert.True(health <= 0f, $"health {health}");
            Assert.Equal(3, game.Enemies().Length);
        }
        Assert.Equal(wipedOut ? 0 : 6, game.Guys().Length);
        if (enemyDies && !wipedOut)
        {
            // The hitter's duel is over: full health, no target, fighting on.
            Assert.Equal(100f, guy._Health);
            Assert.Null(guy.enemeyController);
            game.Step(30);
            Assert.Contains(game.Haptics.Played, h => h.Type == HapticType.Success);
        }
    }

    public static TheoryData<int, int, bool> GuyHealthRunsOut => new()
    {
        // group, crowd, guy dies
        { 10, 8, true },
        { 10, 10, false },
        { 5, 10, false },
    };

    [Theory]
    [MemberData(nameof(GuyHealthRunsOut))]
    public void A_guy_whose_health_runs_out_dies_only_against_a_stronger_group(int group, int crowd, bool guyDies)
    {
        using var game = new FightArena(CrowdStrength: crowd, EnemyStrength: group).Start().Playing();
        var guy = game.Guys()[0];
        var enemy = game.Enemies()[0];
        enemy.guyController = guy;

        guy.TakeDamage(Hit, enemy);
        guy.TakeDamage(Hit, enemy);
        var health = guy._Health;
        game.Step();

        Assert.Contains(game.Haptics.Played, h => h.Type == HapticType.Soft);
        Assert.Equal(guyDies, !guy.Exists());
        Assert.Equal(guyDies, game.Harness.Log.Contains("EnemeyKilled Enemy 1 -> Guy 1"));
        Assert.Equal(guyDies ? 5 : 6, game.Guys().Length);
        Assert.Equal(3, game.Enemies().Length);
        if (guyDies)
        {
            // The enemy's duel is over; in 3D a guy's death adds nothing to the group.
            Assert.Null(enemy.guyController);
            Assert.Equal(100f, enemy._Health);
            Assert.Equal(group, game.Counter("Enemy Group 1").entitiesCount);
        }
        else
        {
            Assert.True(health <= 0f, $"health {health}");
        }
    }

    [Fact]
    public void Only_the_last_enemy_of_a_group_gives_its_strength_and_its_copies_to_the_crowd()
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5, Enemies: 3, EnemyConverts: 4).Start().Playing();
        var guy = game.Guys()[0];
        var counter = game.Counter("Crowd");
        var enemies = game.Enemies();

        for (var i = 0; i < enemies.Length; i++)
        {
            guy.enemeyController = enemies[i];
            enemies[i].TakeDamage(Hit, guy);
            enemies[i].TakeDamage(Hit, guy);
            game.Step();
            var last = i == enemies.Length - 1;
            Assert.Equal(last ? 15 : 10, counter.entitiesCount);
            Assert.Equal(last ? 6 + 4 : 6, game.Guys().Length);
        }
        Assert.Equal(10, game.ArenaPlayer()._guyController.Count);
        // The copies start as the winner after its reset, beside it, under the crowd.
        foreach (var copy in game.Guys().Skip(6))
        {
            Assert.Null(copy.enemeyController);
            Assert.Equal(100f, copy._Health);
            Assert.Equal(guy.Owner.Parent, copy.Owner.Parent);
        }
        Assert.Contains(game.Sounds.Played, s => s.Clip.StartsWith("LevelUp", StringComparison.Ordinal));
    }

    public static TheoryData<int, int, bool, int> CopyLimit => new()
    {
        // crowd list length, copies asked for, 2D, copies made
        { 90, 10, false, 10 },
        { 95, 10, false, 0 },
        { 100, 0, false, 0 },
        { 6, 0, false, 0 },
        { 6, 3, true, 0 },
        { 6, 3, false, 3 },
    };

    [Theory]
    [MemberData(nameof(CopyLimit))]
    public void A_kill_makes_its_copies_only_while_the_crowd_list_stays_within_100_and_never_in_2D(int listLength, int count, bool is2D, int made)
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 7).Start().Playing();
        var guy = game.Guys()[0];
        guy.is2D = is2D;
        var list = game.ArenaPlayer()._guyController;
        while (list.Count < listLength)
        {
            // The rule reads only the list's length; padding with the same guys stands in for a big crowd.
            list.Add(list[list.Count % 6]);
        }
        var before = game.Guys().Length;

        guy.killedCallback(count, game.Enemies()[0]);
        game.Step();

        Assert.Equal(before + made, game.Guys().Length);
        Assert.Equal(listLength + made, list.Count);
        // The strength grows by the group's strength whether or not copies were made.
        Assert.Equal(17, game.Counter("Crowd").entitiesCount);
    }

    public static TheoryData<bool, int> GuyDeathAbsorbed => new()
    {
        // 2D, group strength after the guy's death
        { false, 10 },
        { true, 18 },
    };

    [Theory]
    [MemberData(nameof(GuyDeathAbsorbed))]
    public void A_2D_guy_killed_by_a_stronger_group_gives_the_group_its_crowd_strength(bool is2D, int groupAfter)
    {
        using var game = new FightArena(CrowdStrength: 8, EnemyStrength: 10).Start().Playing();
        var guy = game.Guys()[0];
        guy.is2D = is2D;
        var enemy = game.Enemies()[0];

        guy.TakeDamage(Hit, enemy);
        guy.TakeDamage(Hit, enemy);
        game.Step();

        Assert.False(guy.Exists());
        Assert.Equal(groupAfter, game.Counter("Enemy Group 1").entitiesCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_2D_guy_s_punch_also_shows_a_kill_effect_and_a_hit_sound(bool is2D, int hitSounds)
    {
        using var game = new FightArena(CrowdStrength: 10, EnemyStrength: 5).Start().Playing();
        var guy = game.Guys()[0];
        guy.is2D = is2D;
        var enemy = game.Enemies()[0];
        guy.enemeyController = enemy;
        game.Sounds.Clear();

        guy.animationEventHandler!.DoDamage();
        game.Step(3);

        // One damage event is one hit, although the relay and the controller share the animator's object.
        Assert.InRange(enemy._Health, 100f - 15f - 0.2f, 100f - 15f + 0.2f);
        Assert.Equal(hitSounds, game.Sounds.Played.Count(s => s.Clip.StartsWith("Hit", StringComparison.Ordinal)));
        Assert.Equal(is2D, guy.KillParticles[0].IsPlaying);
        Assert.True(guy.puffParticles!.IsPlaying);
    }

    [Fact]
    public void Hits_from_no_one_or_on_a_disabled_fighter_are_ignored()
    {
        using var game = new FightArena().Start().Playing();
        var guy = game.Guys()[0];
        var enemy = game.Enemies()[0];

        enemy.TakeDamage(Hit, null);
        guy.TakeDamage(Hit, null);
        enemy.Enabled = false;
        enemy.TakeDamage(Hit, guy);

        Assert.Equal(100f, enemy._Health);
        Assert.Equal(100f, guy._Health);
    }
}
