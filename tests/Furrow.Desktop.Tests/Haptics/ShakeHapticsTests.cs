/*
 * Checks the camera shake that ShakeHaptics makes out of haptic events, using a World stepped by
 * hand and no window. The tests read either the current Offset after stepping the world or
 * OffsetAt for chosen times. Between them they hold the shake's length in real time, its strength
 * by kind, its cap and the effect of switching it off.
 */
using Furrow.Desktop.Haptics;
using Furrow.Platform;
using Furrow.Platform.Services;

namespace Furrow.Desktop.Tests.Haptics;

public sealed class ShakeHapticsTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(HapticType.Light)]
    [InlineData(HapticType.Heavy)]
    [InlineData(HapticType.Failure)]
    public void A_haptic_shakes_the_camera_briefly_in_real_time(HapticType type)
    {
        var world = new World(seed: 1);
        // At a tenth of normal speed the 17 frames stepped below last about 0.28 s of real time
        // but only 0.028 s of game time, so a shake timed by the scaled clock would still be
        // running at the last assert.
        world.Clock.TimeScale = 0.1f;
        var haptics = new ShakeHaptics(world);
        Assert.Equal(0f, haptics.Offset.Length());

        haptics.Play(type);
        world.Step(Frame);
        Assert.True(haptics.Offset.Length() > 0.001f);

        // Every kind is over within a quarter of a second of real time, even in slow motion.
        for (var i = 0; i < 16; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(0f, haptics.Offset.Length());
    }

    [Fact]
    public void Heavier_kinds_shake_harder_and_a_burst_stays_under_the_cap()
    {
        var world = new World(seed: 1);
        var light = new ShakeHaptics(world);
        var heavy = new ShakeHaptics(world);
        var burst = new ShakeHaptics(world);
        light.Play(HapticType.Light);
        heavy.Play(HapticType.Heavy);
        for (var i = 0; i < 50; i++)
        {
            burst.Play(HapticType.Failure);
        }

        var peakLight = 0f;
        var peakHeavy = 0f;
        var peakBurst = 0f;
        // The world is never stepped here, so all three shakes start at the same moment. Sampling
        // every 2 ms over the first 0.1 s compares their peaks rather than one instant, at which
        // an oscillating offset might be near zero.
        for (var t = 0.0; t < 0.1; t += 0.002)
        {
            peakLight = MathF.Max(peakLight, light.OffsetAt(t).Length());
            peakHeavy = MathF.Max(peakHeavy, heavy.OffsetAt(t).Length());
            peakBurst = MathF.Max(peakBurst, burst.OffsetAt(t).Length());
        }

        Assert.True(peakHeavy > 2f * peakLight, $"heavy {peakHeavy} against light {peakLight}");
        // The lower bound shows that the burst does shake, so a cap that silenced it would fail
        // too. The 1e-5 leaves room for float rounding.
        Assert.InRange(peakBurst, 0.1f, ShakeHaptics.MaxOffset + 1e-5f);
    }

    [Fact]
    public void Switched_off_it_stops_at_once_and_ignores_new_haptics()
    {
        var world = new World(seed: 1);
        var haptics = new ShakeHaptics(world);
        haptics.Play(HapticType.Heavy);
        world.Step(Frame);

        haptics.Enabled = false;
        // Read before the next step, so the running shake has to end with the switch itself and
        // not on a later frame.
        Assert.Equal(0f, haptics.Offset.Length());
        haptics.Play(HapticType.Heavy);
        world.Step(Frame);

        Assert.Equal(0f, haptics.Offset.Length());
    }
}
