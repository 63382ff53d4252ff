namespace Furrow.Platform.Audio;

/// <summary>
/// Where sounds go: the desktop's raylib device, silence, or a test recorder. Main thread only.
/// Volumes are 0 to 1 and pitches above 0 (1 plays at the clip's own speed); the master volume and
/// mute apply on top of every sound. Unknown or finished voices are ignored, so callers can stop a
/// voice without checking it first.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Scales everything played (0 to 1).</summary>
    float MasterVolume { get; set; }

    /// <summary>Silences everything without stopping it, so unmuting resumes running loops.</summary>
    bool Muted { get; set; }

    /// <summary>Plays the whole clip once; overlapping plays of the same clip all sound.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Starts a voice that can be changed and stopped later; a looping voice plays until stopped.</summary>
    AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop);

    void SetVoice(AudioVoice voice, float volume, float pitch);

    void StopVoice(AudioVoice voice);

    /// <summary>True from start until stopped, or until a voice that does not loop has played its clip.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Once per frame, from the host: keeps streams fed and forgets finished voices.</summary>
    void Update();
}
