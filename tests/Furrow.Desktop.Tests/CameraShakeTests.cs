/*
 * Checks the shake when ShakeHaptics holds it and CameraShake.Apply puts it on the main camera and
 * returns the offset. Time moves through world.Step, not through the haptics object. The order is
 * therefore Play, Step, Apply, and only then a look at camera.ShakeOffset.
 */
using System.Numerics;
using Furrow.Desktop.Haptics;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Services;

namespace Furrow.Desktop.Tests;

public sealed class CameraShakeTests
{
    [Fact]
    public void A_haptic_shakes_the_main_camera_picture_in_its_own_plane_and_settles()
    {
        var (world, camera, haptics) = Build();
        var rayBefore = camera.ScreenPointToRay(new Vector2(400, 300));

        haptics.Play(HapticType.Heavy);
        world.Step(1f / 60f);
        var shake = CameraShake.Apply(world, haptics);
        var offsetDuring = camera.ShakeOffset;
        var pictureMoved = camera.GetViewMatrix(includeShake: true) != camera.GetViewMatrix(includeShake: false);
        var rayDuring = camera.ScreenPointToRay(new Vector2(400, 300));
        for (var i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }
        // About one second has been stepped by now, and Apply is called again so that both its
        // result and the camera's offset can be checked for rest.
        var after = CameraShake.Apply(world, haptics);

        Assert.NotEqual(Vector3.Zero, shake);
        Assert.Equal(shake, offsetDuring);
        Assert.True(pictureMoved);
        // The offset lies in the camera's screen plane: nothing along the view direction.
        Assert.Equal(0f, Vector3.Dot(shake, camera.Transform.Forward), 4);
        Assert.Equal(rayBefore, rayDuring);
        Assert.Equal(Vector3.Zero, after);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void Switched_off_there_is_no_shake()
    {
        var (world, camera, haptics) = Build();
        // Set before Play, so this covers a shake that must not start rather than one that is
        // stopped midway.
        haptics.Enabled = false;

        haptics.Play(HapticType.Failure);
        world.Step(1f / 60f);

        Assert.Equal(Vector3.Zero, CameraShake.Apply(world, haptics));
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    private static (World World, Camera Camera, ShakeHaptics Haptics) Build()
    {
        var world = new World(3);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        // The tilt gives the screen plane check its force: with a 57 degree pitch, a world-up
        // offset would have about 0.84 of its length along the view direction and fail, while an
        // untilted camera would let it pass.
        cam.Transform.LocalEulerAngles = new Vector3(57, 0, 0);
        var camera = cam.AddComponent<Camera>();
        return (world, camera, new ShakeHaptics(world));
    }
}
