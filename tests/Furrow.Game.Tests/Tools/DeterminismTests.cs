/*
 * Checks that a fixture game is a pure function of level, seed and finger input, and that
 * StateHash notices the changes that matter. Hashes starts a new game per call, lets Autoplay
 * steer it and hashes the world after each step, so two calls can be compared frame by frame. The
 * last test changes one world directly, without autoplay, to show that the hash is sensitive.
 */
using System.Numerics;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>The same level, seed and finger input twice give the same state after every frame; replays rest on it.</summary>
public sealed class DeterminismTests : IDisposable
{
    /// <summary>
    /// Has to reach past the end of the stroke, since a different seed shows only once the guy
    /// starts to drift.
    /// </summary>
    private const int Frames = 400;

    private readonly TestContent _content = RouteLevels.Create();

    public void Dispose() => _content.Dispose();

    /// <summary>The state hash after each of <see cref="Frames"/> frames of an autoplayed level.</summary>
    private List<ulong> Hashes(int level, int seed, float speed = Autoplay.DefaultSpeed)
    {
        using var game = ToolGames.Start(_content, level, seed);
        _ = new Autoplay(game.World, speed);
        var hashes = new List<ulong>();
        for (var i = 0; i < Frames; i++)
        {
            game.Step();
            hashes.Add(StateHash.Of(game.World));
        }
        return hashes;
    }

    [Fact]
    public void The_same_level_seed_and_finger_input_twice_give_the_same_state_hash_after_every_frame()
    {
        var first = Hashes(level: 0, seed: 11);
        var second = Hashes(level: 0, seed: 11);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Another_seed_or_another_finger_input_gives_another_state()
    {
        // Runs with different seeds may agree in early frames, so only the last hashes are
        // compared.
        var baseline = Hashes(level: 0, seed: 11);
        var otherSeed = Hashes(level: 0, seed: 12);
        var otherDrag = Hashes(level: 0, seed: 11, speed: 7f);

        // The drifting guy draws random numbers after the stroke, so another seed shows there.
        Assert.NotEqual(baseline[^1], otherSeed[^1]);
        Assert.NotEqual(baseline[^1], otherDrag[^1]);
    }

    [Fact]
    public void The_hash_changes_with_a_position_an_active_flag_a_label_a_random_draw_and_the_clock()
    {
        using var game = GameHarness.Start(contentRoot: _content.Root);
        var world = game.World;
        var guy = game.LevelRoot!.Owner.Find("Variant A/Guy") ?? throw new InvalidOperationException("The fixture level has no guy.");
        // The changes pile up on one world in this order, each measured against the hash just
        // before it. The labels are searched with inactive objects included, as the guy is already
        // switched off by then.
        var changes = new (string What, Action Change)[]
        {
            ("position", () => guy.Transform.LocalPosition += new Vector3(0f, 0f, 1e-4f)),
            ("active flag", () => guy.SetActive(false)),
            ("label", () => world.FindObjectsOfType<UiLabel>(includeInactive: true)[0].Text += "!"),
            ("random draw", () => world.Random.NextUInt()),
            ("frame", () => world.Step(0f)),
        };

        foreach (var (what, change) in changes)
        {
            var before = StateHash.Of(world);
            // Hashing twice without a change shows that taking the hash does not itself alter the
            // state.
            Assert.Equal(before, StateHash.Of(world));
            change();
            Assert.True(before != StateHash.Of(world), $"the hash ignored a change of {what}");
        }
    }
}
