using Furrow.Platform;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Services;
using Furrow.Platform.Storage;

namespace Furrow.Game.Flow;

/// <summary>
/// The player's settings, kept in the preferences beside the game's other keys as integers: the
/// volumes in percent (0 to 100: master, effects, music), mute, camera shake, quality (0 low, 1 high) and fullscreen. A stored value out of its
/// range is not used: the default stands, with one warning naming the key, and the stored value is left as
/// it is until the player changes that setting.
/// </summary>
public sealed record GameSettings(int MasterVolume, int EffectsVolume, bool Mute, bool CameraShake, RenderQuality Quality, int MusicVolume = 100)
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MuteKey = "Mute";
    public const string CameraShakeKey = "CameraShake";
    public const string QualityKey = "Quality";
    public const string FullscreenKey = "Fullscreen";
    public const string MusicVolumeKey = "MusicVolume";

    public static GameSettings Defaults { get; } = new(100, 100, false, true, RenderQuality.High);

    /// <summary>Borderless fullscreen at the desktop's size (the window follows <see cref="Screen.WantsFullscreen"/>).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The stored settings; defaults for what is missing or out of range.</summary>
    public static GameSettings Load(Preferences? prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var d = Defaults;
        if (prefs is null)
        {
            return d;
        }
        return new GameSettings(
            Read(prefs, log, MasterVolumeKey, 0, 100, d.MasterVolume),
            Read(prefs, log, EffectsVolumeKey, 0, 100, d.EffectsVolume),
            Read(prefs, log, MuteKey, 0, 1, d.Mute ? 1 : 0) == 1,
            Read(prefs, log, CameraShakeKey, 0, 1, d.CameraShake ? 1 : 0) == 1,
            (RenderQuality)Read(prefs, log, QualityKey, (int)RenderQuality.Low, (int)RenderQuality.High, (int)d.Quality),
            Read(prefs, log, MusicVolumeKey, 0, 100, d.MusicVolume))
        {
            Fullscreen = Read(prefs, log, FullscreenKey, 0, 1, d.Fullscreen ? 1 : 0) == 1,
        };
    }

    /// <summary>Writes every setting to the preferences.</summary>
    public void Save(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(MasterVolumeKey, MasterVolume);
        prefs.SetInt(EffectsVolumeKey, EffectsVolume);
        prefs.SetInt(MuteKey, Mute ? 1 : 0);
        prefs.SetInt(CameraShakeKey, CameraShake ? 1 : 0);
        prefs.SetInt(QualityKey, (int)Quality);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(MusicVolumeKey, MusicVolume);
    }

    /// <summary>Applies the settings to the world at once: the mix, the camera-shake haptics, the render quality, the fullscreen wish.</summary>
    public void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mix = world.AudioMix;
        mix.MasterVolume = Math.Clamp(MasterVolume, 0, 100) / 100f;
        mix.EffectsVolume = Math.Clamp(EffectsVolume, 0, 100) / 100f;
        mix.MusicVolume = Math.Clamp(MusicVolume, 0, 100) / 100f;
        mix.Muted = Mute;
        if (world.Services.Find<IHaptics>() is { } haptics)
        {
            haptics.Enabled = CameraShake;
        }
        world.RenderSettings.Quality = Quality;
        world.Screen.WantsFullscreen = Fullscreen;
    }

    private static int Read(Preferences prefs, Log log, string key, int min, int max, int fallback)
    {
        if (!prefs.HasKey(key))
        {
            return fallback;
        }
        // A value of another kind is dropped (with its own warning) and reads as the fallback.
        var value = prefs.GetInt(key, fallback);
        if (value < min || value > max)
        {
            log.Warning($"Stored setting \"{key}\" is not a number from {min} to {max}; using {fallback}.");
            return fallback;
        }
        return value;
    }
}
