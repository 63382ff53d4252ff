using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Services;
using PlatformCamera = Furrow.Platform.Rendering.Camera;

namespace Furrow.Desktop.Haptics;

/// <summary>
/// Haptics on the desktop: a short shake of the main camera, strongest for heavy impacts and failures,
/// faintest for light and soft ones. The shake is visual only (it never touches picking) and uses its
/// own wobble rather than the game's random numbers, so it cannot change a replay.
/// </summary>
public sealed class CameraShakeHaptics : IHaptics
{
    private readonly World _world;
    private float _amplitude;
    private float _duration;
    private float _remaining;
    private float _phase;

    public CameraShakeHaptics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>The shake's current strength in world units (0 when still).</summary>
    public float CurrentAmplitude => _remaining > 0f && _duration > 0f ? _amplitude * (_remaining / _duration) : 0f;

    /// <summary>Peak offset in world units and length in seconds of each kind.</summary>
    public static (float Amplitude, float Seconds) Strength(HapticType type) => type switch
    {
        HapticType.Heavy => (0.16f, 0.28f),
        HapticType.Failure => (0.16f, 0.35f),
        HapticType.Rigid => (0.11f, 0.16f),
        HapticType.Warning => (0.10f, 0.22f),
        HapticType.Medium => (0.08f, 0.18f),
        HapticType.Success => (0.06f, 0.2f),
        HapticType.Light => (0.035f, 0.12f),
        HapticType.Soft => (0.03f, 0.14f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown haptic type."),
    };

    public void Play(HapticType type)
    {
        var (amplitude, seconds) = Strength(type);
        if (!Enabled)
        {
            return;
        }
        // A weaker haptic does not cut a stronger shake short.
        if (amplitude >= CurrentAmplitude)
        {
            _amplitude = amplitude;
            _duration = seconds;
            _remaining = seconds;
        }
    }

    /// <summary>Advances the shake by <paramref name="seconds"/> of real time and moves the main camera's picture.</summary>
    public void Update(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Frame time must be finite and at least 0.");
        }
        var camera = PlatformCamera.GetMain(_world);
        if (!Enabled)
        {
            _remaining = 0f;
        }
        _remaining = MathF.Max(0f, _remaining - seconds);
        _phase += seconds;
        var a = CurrentAmplitude;
        var offset = a <= 0f
            ? Vector3.Zero
            : new Vector3(MathF.Sin(_phase * 71f), MathF.Sin(_phase * 53f + 1.3f) * 0.6f, MathF.Sin(_phase * 61f + 2.1f)) * a;
        if (camera is not null)
        {
            camera.ShakeOffset = offset;
        }
    }
}
