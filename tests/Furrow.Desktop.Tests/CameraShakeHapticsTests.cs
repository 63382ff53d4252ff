/*
 * Checks how CameraShakeHaptics turns a haptic type into a shake of the main camera that dies
 * away. The tests that need a camera take a new world from Build, start a shake with Play and move
 * time forward by hand with Update, in seconds. They then read camera.ShakeOffset or
 * haptics.CurrentAmplitude.
 */
using System.Numerics;
using Furrow.Desktop.Haptics;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Services;

namespace Furrow.Desktop.Tests;

public sealed class CameraShakeHapticsTests
{
    [Fact]
    public void Heavy_kinds_shake_hardest_and_light_kinds_least()
    {
        float A(HapticType t) => CameraShakeHaptics.Strength(t).Amplitude;

        Assert.True(A(HapticType.Heavy) > A(HapticType.Medium));
        Assert.True(A(HapticType.Failure) > A(HapticType.Medium));
        Assert.True(A(HapticType.Medium) > A(HapticType.Light));
        Assert.True(A(HapticType.Medium) > A(HapticType.Soft));
        // Walks the enum itself, so a HapticType added later must also have a positive amplitude
        // and duration to pass.
        Assert.All(Enum.GetValues<HapticType>(), t => Assert.True(A(t) > 0f && CameraShakeHaptics.Strength(t).Seconds > 0f));
    }

    [Fact]
    public void A_shake_moves_the_main_camera_picture_and_settles()
    {
        var (_, camera, haptics) = Build();
        var rayBefore = camera.ScreenPointToRay(new Vector2(400, 300));

        haptics.Play(HapticType.Heavy);
        haptics.Update(1f / 60f);
        var during = camera.ShakeOffset;
        var rayDuring = camera.ScreenPointToRay(new Vector2(400, 300));
        var pictureMoved = camera.GetViewMatrix(includeShake: true) != camera.GetViewMatrix(includeShake: false);
        // Sixty updates of 1/60 s make about one second, so a Heavy shake must be over by then for
        // the exact zero check below.
        for (var i = 0; i < 60; i++)
        {
            haptics.Update(1f / 60f);
        }

        Assert.NotEqual(Vector3.Zero, during);
        // The limit is twice the amplitude because an offset at full swing on two axes is already
        // about 1.41 times as long.
        Assert.True(during.Length() <= CameraShakeHaptics.Strength(HapticType.Heavy).Amplitude * 2f);
        Assert.True(pictureMoved);
        // Picking ignores the shake.
        Assert.Equal(rayBefore, rayDuring);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void Switched_off_it_does_not_shake_and_a_running_shake_stops()
    {
        var (_, camera, haptics) = Build();
        haptics.Play(HapticType.Failure);
        haptics.Update(0.01f);

        // Switched off while Failure still has time to run, so the next Update must clear it; the
        // later Play must start nothing.
        haptics.Enabled = false;
        haptics.Update(0.01f);
        haptics.Play(HapticType.Heavy);
        haptics.Update(0.01f);

        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(0f, haptics.CurrentAmplitude);
    }

    [Fact]
    public void A_light_haptic_does_not_cut_a_heavy_shake_short()
    {
        var (_, _, haptics) = Build();
        haptics.Play(HapticType.Heavy);
        haptics.Update(0.02f);
        var before = haptics.CurrentAmplitude;

        haptics.Play(HapticType.Light);

        // Exact equality works because no Update runs between the two readings.
        Assert.Equal(before, haptics.CurrentAmplitude);
    }

    private static (World World, Camera Camera, CameraShakeHaptics Haptics) Build()
    {
        var world = new World(3);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        return (world, camera, new CameraShakeHaptics(world));
    }
}
