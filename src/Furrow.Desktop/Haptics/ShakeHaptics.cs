using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Services;

namespace Furrow.Desktop.Haptics;

/// <summary>
/// The desktop's haptics: each haptic is a short camera shake, stronger for heavier kinds. The renderer adds
/// <see cref="Offset"/> (camera-local right and up, world units) to the camera position when it draws. The
/// shake follows real time, so slow motion does not stretch it, and is a fixed pair of sine waves fading
/// out, so it needs no randomness and replays identically. Overlapping shakes add up to a cap, so a burst
/// of hits never throws the camera about.
/// </summary>
public sealed class ShakeHaptics : IHaptics
{
    /// <summary>The largest offset, whatever plays at once.</summary>
    public const float MaxOffset = 0.15f;

    private const int MaxActive = 8;

    private readonly World _world;
    private readonly List<Shake> _active = new();
    private bool _enabled = true;

    public ShakeHaptics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _active.Clear();
            }
        }
    }

    /// <summary>The camera offset now; zero when nothing shakes.</summary>
    public Vector2 Offset => OffsetAt(_world.Clock.UnscaledTime);

    public void Play(HapticType type)
    {
        ServiceChecks.Defined(type, nameof(type));
        if (!_enabled)
        {
            return;
        }
        var now = _world.Clock.UnscaledTime;
        _active.RemoveAll(s => now - s.Start >= s.Duration);
        if (_active.Count >= MaxActive)
        {
            _active.RemoveAt(0);
        }
        var (amplitude, duration) = Feel(type);
        _active.Add(new Shake(now, amplitude, duration));
    }

    /// <summary>The offset at real time <paramref name="time"/> (seconds since the world started).</summary>
    public Vector2 OffsetAt(double time)
    {
        var sum = Vector2.Zero;
        foreach (var s in _active)
        {
            var t = (float)(time - s.Start);
            if (t < 0f || t >= s.Duration)
            {
                continue;
            }
            var fade = 1f - t / s.Duration;
            var strength = s.Amplitude * fade * fade;
            sum += strength * new Vector2(MathF.Sin(t * 2f * MathF.PI * 29f), MathF.Sin(t * 2f * MathF.PI * 23f + 1.3f));
        }
        var length = sum.Length();
        return length > MaxOffset ? sum * (MaxOffset / length) : sum;
    }

    // Amplitude in world units and duration in seconds: notifications last longer than impacts.
    private static (float Amplitude, float Duration) Feel(HapticType type) => type switch
    {
        HapticType.Light => (0.02f, 0.08f),
        HapticType.Soft => (0.025f, 0.10f),
        HapticType.Medium => (0.04f, 0.10f),
        HapticType.Rigid => (0.05f, 0.06f),
        HapticType.Heavy => (0.08f, 0.15f),
        HapticType.Success => (0.04f, 0.15f),
        HapticType.Warning => (0.05f, 0.20f),
        HapticType.Failure => (0.07f, 0.25f),
        _ => (0f, 0f),
    };

    private readonly record struct Shake(double Start, float Amplitude, float Duration);
}
