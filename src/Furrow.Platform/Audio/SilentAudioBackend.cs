/*
 * Applies the shared AudioArguments checks to volumes and pitches, then passes voice work to a
 * single VoiceBook built on the caller's clock, so starting, changing, stopping and querying a
 * voice all act on the same state. Master volume and mute are only stored.
 */
using Furrow.Platform.Timing;

namespace Furrow.Platform.Audio;

/// <summary>
/// Plays nothing but keeps voices' state as a device would (a one-shot voice ends after its clip's
/// length), so the game behaves the same with and without sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly VoiceBook _voices;
    private float _masterVolume = 1f;

    public SilentAudioBackend(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _voices = new VoiceBook(clock);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // Checked before assigning, so a rejected value such as 1.5 or NaN leaves the previous
            // volume in place.
            AudioArguments.CheckVolume(value, nameof(value));
            _masterVolume = value;
        }
    }

    public bool Muted { get; set; }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // A one-shot returns no handle and leaves no state; the checks still make a pitch of 0
        // throw.
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
    }

    public AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        return _voices.Start(clip, volume, pitch, loop);
    }

    public void SetVoice(AudioVoice voice, float volume, float pitch)
    {
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        _voices.Set(voice, volume, pitch);
    }

    /// <summary>
    /// The stopped voice's state is discarded because, unlike in the recorder, no stop is logged.
    /// </summary>
    public void StopVoice(AudioVoice voice) => _voices.Stop(voice, out _);

    public bool IsPlaying(AudioVoice voice) => _voices.TryGet(voice, out _);

    public void Update() => _voices.RemoveFinished();
}
