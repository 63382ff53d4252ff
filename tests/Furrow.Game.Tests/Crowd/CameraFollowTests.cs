/*
 * Checks how the camera holder follows the guys handed to CameraManager. Rig places a holder at z
 * = -6 and a manager that moves it, and Guy places a fighter at a given point. A test hands guys
 * over with UpdatePositions, moves them, steps the world and compares the holder's position or the
 * z being followed. The first hand-over fixes the offset between guy and holder, so the positions
 * at that moment decide the later numbers.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

public sealed class CameraFollowTests
{
    [Fact]
    public void Without_guys_handed_over_the_holder_stays_where_the_level_put_it()
    {
        using var harness = new WorldHarness();
        var (camera, holder) = Rig(harness.World);
        // This guy is in the world but is not handed over, so its presence alone must not move the
        // camera.
        Guy(harness.World, new Vector3(0f, 0f, 9f));

        harness.Step(120);

        Assert.Equal(new Vector3(1f, 10f, -6f), holder.Transform.Position);
        Assert.Same(camera, CameraManager.Instance);
    }

    [Fact]
    public void The_holder_follows_along_z_keeping_the_offset_of_the_first_hand_over()
    {
        using var harness = new WorldHarness();
        var (camera, holder) = Rig(harness.World);
        // The rate times a frame of 1/60 s is 1, so the holder covers the whole distance in one
        // frame and exact positions can be compared.
        camera.smoothTransition = 60f;
        var first = Guy(harness.World, new Vector3(3f, 0f, 2f));
        harness.Step();

        camera.UpdatePositions([first]);
        // Offset: first guy minus holder, z = 2 - (-6) = 8.
        Assert.Equal(8f, camera.OffsetPos.Z);
        // The target is 12 - 8 = 4 along z. The guy's jump in x must leave the holder's x at 1.
        first.Transform.Position = new Vector3(-4f, 0f, 12f);
        harness.Step();
        Assert.Equal(new Vector3(1f, 10f, 4f), holder.Transform.Position);

        // A second hand-over replaces the guys and keeps the first offset.
        var second = Guy(harness.World, new Vector3(0f, 0f, 20f));
        camera.UpdatePositions([second]);
        harness.Step();
        Assert.Equal(8f, camera.OffsetPos.Z);
        // With the first offset kept, z is 20 - 8 = 12. An offset taken anew would have left the
        // holder at 4.
        Assert.Equal(new Vector3(1f, 10f, 12f), holder.Transform.Position);
    }

    [Fact]
    public void The_holder_glides_by_the_rate_and_with_the_default_tolerance_follows_the_last_guy()
    {
        using var harness = new WorldHarness();
        var (camera, holder) = Rig(harness.World);
        // Stands at the holder's own z, which makes the offset 0 and the followed z equal to the
        // target.
        var a = Guy(harness.World, new Vector3(0f, 0f, -6f));
        var b = Guy(harness.World, new Vector3(0f, 0f, -8f));
        harness.Step();
        camera.UpdatePositions([a, b]);
        a.Transform.Position = new Vector3(0f, 0f, 6f);

        harness.Step();

        // z followed: a (6) then b (-8, within the positive tolerance); target -8 - 0 = -8; 1/12 of the way there.
        Assert.Equal(-8f, camera.currentPos.Z);
        // The way is 2 units back, so one frame moves the holder by 2/12, from -6 to about -6.167.
        Assert.Equal(-6f + ((-8f - -6f) / 12f), holder.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_negative_tolerance_follows_the_guy_furthest_ahead_and_falls_back_only_past_it()
    {
        using var harness = new WorldHarness();
        var (camera, _) = Rig(harness.World);
        // With -3, a guy has to be more than 3 units behind the followed z before the camera goes
        // back to it.
        camera.returnOffset = -3f;
        var lead = Guy(harness.World, new Vector3(0f, 0f, -6f));
        var back = Guy(harness.World, new Vector3(0f, 0f, -6f));
        harness.Step();
        camera.UpdatePositions([lead, back]);

        lead.Transform.Position = new Vector3(0f, 0f, 4f);
        back.Transform.Position = new Vector3(0f, 0f, 2f);
        harness.Step();
        // The second guy, at 2, is only 2 behind 4, so the lead is kept although that guy comes
        // later in the list.
        Assert.Equal(4f, camera.currentPos.Z);

        back.Transform.Position = new Vector3(0f, 0f, 0.5f);
        lead.Transform.Position = new Vector3(0f, 0f, 0.5f);
        harness.Step();
        // Now both are 3.5 behind the followed 4, which exceeds the 3 allowed, so the camera falls
        // back.
        Assert.Equal(0.5f, camera.currentPos.Z);
    }

    /// <summary>
    /// The holder is an object apart from the manager. Its z of -6 enters the expected numbers in
    /// all the tests that hand guys over.
    /// </summary>
    private static (CameraManager Camera, Furrow.Platform.Scenes.SceneObject Holder) Rig(World world)
    {
        var holder = world.CreateObject("Camera Holder");
        holder.Transform.Position = new Vector3(1f, 10f, -6f);
        var camera = world.CreateObject("CameraManager").AddComponent<CameraManager>();
        camera.CameraHolder = holder;
        return (camera, holder);
    }

    private static GuyController Guy(World world, Vector3 at)
    {
        var g = world.CreateObject("Guy").AddComponent<GuyController>();
        g.Transform.Position = at;
        return g;
    }
}
