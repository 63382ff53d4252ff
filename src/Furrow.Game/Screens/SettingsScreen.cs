using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>
/// The settings card: master, effects and music volume in steps of 10 %, mute, camera shake, quality and fullscreen. Each
/// change is applied to the world and stored at once. On creation the stored settings are applied, so the
/// game starts with them. Opened from the pause card or the start screen; Back (or Escape) returns there.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int VolumeStep = 10;

    public SceneObject? t_Panel;
    public UiLabel? t_MasterVolume;
    public UiLabel? t_EffectsVolume;
    public UiLabel? t_MusicVolume;
    public UiLabel? t_Mute;
    public UiLabel? t_CameraShake;
    public UiLabel? t_Quality;
    public UiLabel? t_Fullscreen;

    [NotDesigner]
    public GameSettings Current = GameSettings.Defaults;

    private SceneObject? _returnTo;

    public bool IsShown => t_Panel.Exists() && t_Panel.ActiveSelf;

    public void Open(SceneObject? returnTo)
    {
        _returnTo = returnTo;
        ShowValues();
        t_Panel?.SetActive(true);
    }

    /// <summary>Hides the card and shows what opened it again.</summary>
    public void Close() => ReturningCard.Close(t_Panel, ref _returnTo);

    public void _OpenFromStart() => Open(returnTo: null);

    public void _BackButton() => Close();

    public void _MasterDown() => Change(Current with { MasterVolume = Step(Current.MasterVolume, -VolumeStep) });

    public void _MasterUp() => Change(Current with { MasterVolume = Step(Current.MasterVolume, VolumeStep) });

    public void _EffectsDown() => Change(Current with { EffectsVolume = Step(Current.EffectsVolume, -VolumeStep) });

    public void _EffectsUp() => Change(Current with { EffectsVolume = Step(Current.EffectsVolume, VolumeStep) });

    public void _MusicDown() => Change(Current with { MusicVolume = Step(Current.MusicVolume, -VolumeStep) });

    public void _MusicUp() => Change(Current with { MusicVolume = Step(Current.MusicVolume, VolumeStep) });

    public void _ToggleMute() => Change(Current with { Mute = !Current.Mute });

    public void _ToggleCameraShake() => Change(Current with { CameraShake = !Current.CameraShake });

    public void _ToggleQuality() =>
        Change(Current with { Quality = Current.Quality == RenderQuality.High ? RenderQuality.Low : RenderQuality.High });

    /// <summary>
    /// The settings' row, and the window's F11 and Alt+Enter: borderless fullscreen on or off, stored. It reads
    /// the screen's state, not the stored choice: a run opened with the program's fullscreen option is
    /// fullscreen without having stored it.
    /// </summary>
    public void _ToggleFullscreen() => Change(Current with { Fullscreen = !World.Screen.WantsFullscreen });

    /// <summary>Applies and stores <paramref name="settings"/>.</summary>
    public void Change(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Current = settings;
        settings.Apply(World);
        if (World.Services.Find<Preferences>() is { } prefs)
        {
            settings.Save(prefs);
        }
        ShowValues();
    }

    protected override void Awake()
    {
        Current = GameSettings.Load(World.Services.Find<Preferences>(), World.Log);
        Current.Apply(World);
    }

    private static int Step(int value, int delta) => Math.Clamp(value + delta, 0, 100);

    private void ShowValues()
    {
        Set(t_MasterVolume, Current.MasterVolume.ToString(CultureInfo.InvariantCulture) + "%");
        Set(t_EffectsVolume, Current.EffectsVolume.ToString(CultureInfo.InvariantCulture) + "%");
        Set(t_MusicVolume, Current.MusicVolume.ToString(CultureInfo.InvariantCulture) + "%");
        // A run started muted is silent whatever is stored: the card says so rather than show OFF.
        Set(t_Mute, World.AudioMix.MutedForRun ? "ON (RUN)" : Current.Mute ? "ON" : "OFF");
        Set(t_CameraShake, Current.CameraShake ? "ON" : "OFF");
        Set(t_Quality, Current.Quality == RenderQuality.High ? "HIGH" : "LOW");
        Set(t_Fullscreen, World.Screen.WantsFullscreen ? "ON" : "OFF");
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label.Exists())
        {
            label.Text = text;
        }
    }
}
