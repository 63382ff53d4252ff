/*
 * Checks ReplayReach from two sides. Clamp is called directly with positions inside, slightly
 * outside and far outside a 1280 by 720 window, and a running game gets a finger drag through
 * points exactly MaxPixels beyond three of that window's corners.
 */
using System.Numerics;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>Pointer positions far outside the window: clamped by the window's input, refused in replays, harmless within reach.</summary>
public sealed class ReplayReachTests
{
    /// <summary>
    /// The third case gives the bounds per axis: from -MaxPixels up to the window's size plus
    /// MaxPixels. A position made of infinity and NaN is not pulled to a bound but becomes the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(-5f, 900f, -5f, 900f)]
    [InlineData(1e30f, -1e30f, 1280f + ReplayReach.MaxPixels, -ReplayReach.MaxPixels)]
    [InlineData(float.PositiveInfinity, float.NaN, 0f, 0f)]
    public void Positions_are_pulled_back_within_reach_of_the_window(float x, float y, float expectedX, float expectedY)
    {
        Assert.Equal(new Vector2(expectedX, expectedY), ReplayReach.Clamp(new Vector2(x, y), new Vector2(1280, 720)));
    }

    [Fact]
    public void A_finger_dragged_to_the_edge_of_reach_raises_nothing_in_game_code()
    {
        using var game = GameHarness.Start();
        game.StartPlaying();
        var reach = ReplayReach.MaxPixels;

        game.Finger.Press(game.FieldPoint);
        game.Finger.DragThrough(new[] { new Vector2(1280 + reach, -reach), new Vector2(-reach, 720 + reach), new Vector2(-reach, -reach), game.FieldPoint }, frames: 40);
        game.Finger.Release();
        game.Harness.RunFinger();
        game.StepSeconds(1f);

        Assert.Equal(0, game.World.ErrorCount);
        Assert.True(game.Manager.onGame);
    }
}
