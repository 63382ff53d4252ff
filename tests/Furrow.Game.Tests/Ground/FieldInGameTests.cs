using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform.Rendering;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ground;

/// <summary>The field beside the running game: its haptics go through the game's queue.</summary>
public sealed class FieldInGameTests
{
    [Fact]
    public void Each_accepted_stroke_point_queues_one_rigid_haptic_and_ignored_points_none()
    {
        using var game = GameHarness.Start();
        var obj = game.World.CreateObject("Extra Field");
        obj.AddComponent<MeshFilter>();
        var field = obj.AddComponent<GrassField>();
        game.Haptics.Clear();

        field.setInit(new Vector3(2f, 0f, 2f));
        field.DeformUpdate(new Vector3(2.1f, 0f, 2f));
        field.DeformUpdate(new Vector3(2.5f, 0f, 2f));
        field.DeformUpdate(new Vector3(3.0f, 0f, 2f));
        game.Step(10);

        Assert.Equal([HapticType.Rigid, HapticType.Rigid], game.Haptics.Played.Select(h => h.Type));
        // The haptic queue spaces them: never two in one frame.
        Assert.NotEqual(game.Haptics.Played[0].Frame, game.Haptics.Played[1].Frame);
    }
}
