/*
 * Drives a coin and a picker built by hand through the physics of a running game, then checks what
 * a pickup changes: the coin object, the coin counts, sound, haptics and the particle effect.
 * MakeCoin sets a trigger box at CoinSpot, MakePicker a sphere outside it, and Enter moves the
 * sphere in and steps the world so that the contact is noticed. TouchField starts play and has to
 * come before the entry that should count.
 */
using System.Numerics;
using Furrow.Game.Coins;
using Furrow.Platform;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Coins;

/// <summary>A coin on the ground: who picks it up, when, and only once.</summary>
public sealed class CoinPickupTests
{
    private static readonly Vector3 CoinSpot = new(30f, 0f, 30f);

    [Theory]
    // picker's tag, play started -> picked up
    [InlineData("GoodGuy", true, true)]
    [InlineData("Untagged", true, false)]
    [InlineData("Enemy", true, false)]
    [InlineData("GoodGuy", false, false)]
    public void A_coin_goes_to_a_picker_with_its_tag_once_play_has_started(string tag, bool started, bool picked)
    {
        using var game = GameHarness.Start();
        if (started)
        {
            game.TouchField();
        }
        var coin = MakeCoin(game.World, amount: 3);
        var picker = MakePicker(game.World, tag);
        // Sounds played up to here are skipped later, so only one caused by the contact can
        // satisfy the Star check.
        var sounds = game.Sounds.Played.Count;

        Enter(game, picker);

        Assert.Equal(!picked, coin.Owner.Exists());
        // This counts pickups while LevelCoins sums amounts: one coin of 3 gives 1 and 3. Three
        // steps after the contact all 3 are still in flight.
        Assert.Equal(picked ? 1 : 0, game.Manager.coinsCollected);
        Assert.Equal(picked ? 3 : 0, CoinsManager.Instance!.LevelCoins);
        Assert.Equal(picked ? 3 : 0, CoinsManager.Instance.CoinsInFlight);
        Assert.Equal(picked, game.Sounds.Played.Skip(sounds).Any(s => s.Clip.StartsWith("Star", StringComparison.Ordinal)));
        Assert.Equal(picked, game.Haptics.Played.Any(h => h.Type == HapticType.Medium));
        if (picked)
        {
            // The effect plays on, left behind at the scene's root.
            Assert.True(coin.effect!.IsPlaying);
            Assert.Null(coin.effect.Owner.Parent);
            // Once detached, the effect no longer goes away with the coin, so its own object must
            // be gone by the end of these three seconds.
            game.StepSeconds(3f);
            Assert.False(coin.effect.Owner.Exists());
        }
    }

    [Fact]
    public void A_coin_touched_before_play_stays_and_is_picked_up_later()
    {
        using var game = GameHarness.Start();
        var coin = MakeCoin(game.World, amount: 1);
        var picker = MakePicker(game.World, "GoodGuy");
        Enter(game, picker);
        Assert.True(coin.Owner.Exists());

        // The picker has to leave and come in again to make a fresh contact. The two steps let the
        // world notice that it has left before play starts.
        picker.Transform.Position = CoinSpot + new Vector3(0f, 0f, 6f);
        game.Step(2);
        game.TouchField();
        Enter(game, picker);

        Assert.False(coin.Owner.Exists());
        Assert.Equal(1, game.Manager.coinsCollected);
    }

    [Fact]
    public void Two_pickers_at_once_take_the_coin_once()
    {
        using var game = GameHarness.Start();
        game.TouchField();
        var coin = MakeCoin(game.World, amount: 5);
        var first = MakePicker(game.World, "GoodGuy");
        var second = MakePicker(game.World, "GoodGuy", CoinSpot + new Vector3(1f, 0f, 6f));

        // Both spheres are moved before the next step, so they are inside the box together. A
        // double pickup would show as 2 collected and 10 coins instead of 1 and 5.
        first.Transform.Position = CoinSpot + new Vector3(0f, 0.5f, 0f);
        second.Transform.Position = CoinSpot + new Vector3(0.2f, 0.5f, 0f);
        game.Step(3);

        Assert.False(coin.Owner.Exists());
        Assert.Equal(1, game.Manager.coinsCollected);
        Assert.Equal(5, CoinsManager.Instance!.LevelCoins);
    }

    /// <summary>
    /// The box reaches 0.65 to each side of CoinSpot and from height 0 to 1.5, so a picker placed
    /// at height 0.5 is well inside it.
    /// </summary>
    private static Coin MakeCoin(World world, int amount)
    {
        var o = world.CreateObject("Test Coin");
        o.Transform.Position = CoinSpot;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(1.3f, 1.5f, 1.3f);
        var coin = o.AddComponent<Coin>();
        coin.v_playerTag = "GoodGuy";
        coin.amount = amount;
        // The effect starts as a child of the coin; the pickup test relies on this to see it moved
        // to the root.
        var sparkle = world.CreateObject("Sparkle", o);
        coin.effect = sparkle.AddComponent<ParticleEffect>();
        return coin;
    }

    /// <summary>
    /// The default place is 6 units from the coin, far beyond the box's 0.65 and the sphere's 0.3
    /// together, so creating a picker causes no contact.
    /// </summary>
    private static SceneObject MakePicker(World world, string tag, Vector3? at = null)
    {
        var o = world.CreateObject("Picker");
        o.Tag = tag;
        o.Transform.Position = at ?? CoinSpot + new Vector3(0f, 0f, 6f);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    private static void Enter(GameHarness game, SceneObject picker)
    {
        picker.Transform.Position = CoinSpot + new Vector3(0f, 0.5f, 0f);
        game.Step(3);
    }
}
