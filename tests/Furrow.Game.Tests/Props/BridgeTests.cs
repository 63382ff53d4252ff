/*
 * Builds a bridge over a group of bodies and checks what happens when the count in its box reaches
 * the limit: the whole model gives way to the broken one, the label hides, the bodies are taken
 * out and the level is lost. The tests place the bodies first, then make the bridge with a limit,
 * a box centre and a box size, and step some frames so that it can count. Counting goes by
 * collider but taking out goes by body, and two tests hold these apart.
 */
using System.Numerics;
using Furrow.Game.Tests.Fighters;
using Furrow.Platform.Physics;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Props;

/// <summary>The bridge counts the bodies in its box against its limit and breaks at it, losing the level.</summary>
public sealed class BridgeTests
{
    private static readonly Vector3 Far = new(0f, -1.19f, 5.5f);

    // Bodies in a row along x around Far, 0.4 apart.
    private static CountingBody[] Row(GameHarness game, int n, int colliders = 1, float spacing = 0.4f) =>
        Enumerable.Range(0, n).Select(i => CountingBody.Make(game, Far + new Vector3((i - ((n - 1) / 2f)) * spacing, 0f, 0f), colliders)).ToArray();

    /// <summary>
    /// The limit itself is already too many: 9 bodies against 10 show "9 &lt; 10" and play goes on,
    /// while 10 break the bridge. The row with 8 against 6 shows that a count which jumps past the
    /// limit breaks it as well.
    /// </summary>
    [Theory]
    // limit, bodies in the box, label while counting (null: broken)
    [InlineData(10, 3, "3 < 10")]
    [InlineData(10, 9, "9 < 10")]
    [InlineData(10, 10, null)]
    [InlineData(6, 8, null)]
    public void The_count_shows_against_the_limit_and_reaching_it_breaks_the_bridge(int limit, int bodies, string? label)
    {
        using var game = PropYard.Yard();
        var inBox = Row(game, bodies);
        // Lies 2.5 along z from the row, beyond the box, so it must neither add to the count nor
        // be taken out when the bridge breaks.
        var outside = CountingBody.Make(game, Far + new Vector3(0f, 0f, 2.5f));
        var bridge = game.MakeBridge(limit, Far + new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 2f));
        game.Step(6);

        if (label is not null)
        {
            Assert.Equal(label, bridge.AlllowedCrowdText!.Text);
            Assert.True(bridge.AlllowedCrowdText.Owner.ActiveSelf);
            Assert.True(bridge.isBreackable);
            Assert.False(bridge.isBridgeBreacked);
            Assert.True(bridge.GFX!.ActiveSelf);
            Assert.False(bridge.Dst_GFX!.ActiveSelf);
            Assert.True(game.Manager.onGame);
            Assert.All(inBox, b => Assert.Equal(0, b.TakenOut));
            return;
        }
        Assert.True(bridge.isBridgeBreacked);
        Assert.False(bridge.GFX!.ActiveSelf);
        Assert.True(bridge.Dst_GFX!.ActiveSelf);
        Assert.False(bridge.AlllowedCrowdText!.Owner.ActiveSelf);
        Assert.False(game.Manager.onGame);
        Assert.All(inBox, b => Assert.Equal(1, b.TakenOut));
        Assert.Equal(0, outside.TakenOut);
        // The game is already over at this point, but the failed screen may take some frames to
        // appear, so it is waited for.
        game.RunUntil(() => GameHarness.IsShown(game.Ui.fail_Panel), 120, "the failed screen");
    }

    [Fact]
    public void A_broken_bridge_stays_broken_and_loses_only_once()
    {
        using var game = PropYard.Yard();
        var bodies = Row(game, 4);
        var bridge = game.MakeBridge(4, Far + new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 2f));
        game.Step(6);
        Assert.True(bridge.isBridgeBreacked);
        // The extra time gives the bridge many more frames in which it could break again; one
        // take-out per body and one recorded fail show that it does not.
        game.StepSeconds(1.5f);
        Assert.All(bodies, b => Assert.Equal(1, b.TakenOut));
        Assert.Equal(1, game.Analytics.Progressions.Count(p => p.Status == ProgressionStatus.Fail));
        Assert.False(bridge.GFX!.ActiveSelf);
    }

    [Fact]
    public void A_limit_of_zero_hides_the_label_and_never_breaks()
    {
        using var game = PropYard.Yard();
        Row(game, 6);
        var bridge = game.MakeBridge(0, Far + new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 2f));
        game.StepSeconds(0.5f);
        Assert.False(bridge.AlllowedCrowdText!.Owner.ActiveSelf);
        Assert.False(bridge.isBridgeBreacked);
        // Six bodies stand at the bridge, yet the count stays 0, so a limit of zero stops the
        // counting and not just the breaking.
        Assert.Equal(0, bridge.currentCount);
    }

    [Fact]
    public void A_body_with_two_colliders_counts_twice_but_is_taken_out_once()
    {
        using var game = PropYard.Yard();
        var bodies = Row(game, 3, colliders: 2);
        // Three bodies with two colliders each make 6, exactly the limit; counted by body they
        // would make 3 and the bridge would hold.
        var bridge = game.MakeBridge(6, Far + new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 2f));
        game.Step(6);
        Assert.True(bridge.isBridgeBreacked);
        Assert.All(bodies, b => Assert.Equal(1, b.TakenOut));
    }

    [Fact]
    public void An_enemy_with_two_colliders_dies_once_when_the_bridge_breaks()
    {
        using var game = PropYard.Yard();
        var enemy = game.Enemies()[0];
        enemy.Owner.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var shards = enemy.destroyParticles!;
        var at = enemy.Transform.Position;
        // The small box around this one enemy and the limit of 2 let its two colliders break the
        // bridge by themselves.
        var bridge = game.MakeBridge(2, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 2f, 0.6f), layers: LayerMask.Of(10));
        game.Step(6);
        Assert.True(bridge.isBridgeBreacked);
        Assert.True(enemy.isDead);
        // One burst of death shards, not one per collider.
        Assert.Equal(shards.Burst, shards.ParticleCount);
    }

    [Fact]
    public void The_box_turns_with_a_turned_parent()
    {
        using var game = PropYard.Yard();
        // Bodies in a row along world x; the box is long along its local z, under a parent turned a quarter.
        var bodies = Row(game, 5, spacing: 0.8f);
        var parent = game.World.CreateObject("Turned", game.Variant());
        // The quarter turn lays the box's long side (4.6) along world x, where the bodies reach
        // from -1.6 to 1.6. A box that ignored its parent would be only 1 wide there, miss the
        // outer bodies and never count to 5.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var bridge = game.MakeBridge(5, Far + new Vector3(0f, 0.5f, 0f), new Vector3(1f, 2f, 4.6f), parent);
        game.Step(6);
        Assert.True(bridge.isBridgeBreacked);
        Assert.All(bodies, b => Assert.Equal(1, b.TakenOut));
    }

    [Fact]
    public void A_limit_above_a_hundred_can_still_be_reached()
    {
        using var game = PropYard.Yard();
        // Twelve columns by ten rows, 0.3 apart and centred on Far, give 120 bodies, exactly the
        // limit. The row number relies on integer division: body 25 is in column 1 of row 2.
        var bodies = Enumerable.Range(0, 120).Select(i => CountingBody.Make(game, Far + new Vector3(((i % 12) - 5.5f) * 0.3f, 0f, ((i / 12) - 4.5f) * 0.3f))).ToArray();
        var bridge = game.MakeBridge(120, Far + new Vector3(0f, 0.5f, 0f), new Vector3(5f, 2f, 4f));
        // Checked before any frame runs: a buffer with fewer places than the limit would cap the
        // count below 120, and the bridge could never break.
        Assert.True(bridge.collidersBuffer.Length >= 120);
        game.Step(6);
        Assert.True(bridge.isBridgeBreacked);
        Assert.All(bodies, b => Assert.Equal(1, b.TakenOut));
    }
}
