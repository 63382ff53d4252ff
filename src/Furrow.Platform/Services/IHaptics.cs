namespace Furrow.Platform.Services;

/// <summary>Haptic feedback. On the desktop a haptic is a short camera shake; tests record what played.</summary>
public interface IHaptics
{
    /// <summary>When false, <see cref="Play"/> does nothing (the player switched haptics off).</summary>
    bool Enabled { get; set; }

    /// <summary>Plays one haptic of <paramref name="type"/> now; no fallback to another kind.</summary>
    void Play(HapticType type);
}
