namespace Furrow.Platform.Audio;

/// <summary>
/// The world's mix, set by the game's settings and its pause: a master, an effects and a music volume
/// (0 to 1), mute, and a pause that silences running loops and skips new one-shots. Every <see cref="AudioSource"/>
/// applies it to what it plays, and running voices follow a change on the next frame.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _effects = 1f;
    private float _music = 1f;

    public float MasterVolume
    {
        get => _master;
        set => _master = Clamp(value, nameof(MasterVolume));
    }

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Clamp(value, nameof(EffectsVolume));
    }

    public float MusicVolume
    {
        get => _music;
        set => _music = Clamp(value, nameof(MusicVolume));
    }

    public bool Muted { get; set; }

    /// <summary>The program was started silent for this run (its --mute), whatever the settings say.</summary>
    public bool MutedForRun { get; set; }

    /// <summary>While the game is paused: loops go silent where they are, and new one-shots are not started.</summary>
    public bool Paused { get; set; }

    /// <summary>What a sound effect's own volume is multiplied by now.</summary>
    public float EffectsGain => Muted || MutedForRun || Paused ? 0f : _master * _effects;

    /// <summary>What a button's click is multiplied by: the effects' gain, but it sounds on the pause card too.</summary>
    public float InterfaceGain => Muted ? 0f : _master * _effects;

    /// <summary>What the music's own level is multiplied by now (the music player fades it out itself while paused).</summary>
    public float MusicGain => Muted ? 0f : _master * _music;

    private static float Clamp(float value, string name)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A volume must be a number from 0 to 1.");
        }
        return Math.Clamp(value, 0f, 1f);
    }
}
