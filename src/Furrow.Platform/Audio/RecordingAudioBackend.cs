using Furrow.Platform.Timing;

namespace Furrow.Platform.Audio;

/// <summary>
/// The test back-end: remembers every one-shot (clip, pitch, volume, frame, time), every voice start
/// and stop, and the current volume and pitch of running voices. It records what the game asked for;
/// <see cref="MasterVolume"/> and <see cref="Muted"/> are kept but not applied to the records.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Clock _clock;
    private readonly VoiceBook _voices;
    private readonly List<PlayedSound> _played = new();
    private readonly List<VoiceChange> _voiceChanges = new();
    private float _masterVolume = 1f;

    public RecordingAudioBackend(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _voices = new VoiceBook(clock);
    }

    /// <summary>One-shots in the order they were played.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voice starts and stops in order (a voice that ends by itself has no stop entry).</summary>
    public IReadOnlyList<VoiceChange> VoiceChanges => _voiceChanges;

    /// <summary>Voices running now, oldest first.</summary>
    public IReadOnlyList<VoiceState> PlayingVoices => _voices.Playing();

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            AudioArguments.CheckVolume(value, nameof(value));
            _masterVolume = value;
        }
    }

    public bool Muted { get; set; }

    /// <summary>The running voice, or null when it was stopped or has ended.</summary>
    public VoiceState? GetVoice(AudioVoice voice) => _voices.TryGet(voice, out var state) ? state : null;

    /// <summary>The oldest running voice of the named clip, or null.</summary>
    public VoiceState? FindVoice(string clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var v in _voices.Playing())
        {
            if (v.Clip == clip)
            {
                return v;
            }
        }
        return null;
    }

    /// <summary>Forgets the records (not the running voices).</summary>
    public void Clear()
    {
        _played.Clear();
        _voiceChanges.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        _played.Add(new PlayedSound(clip.Name, pitch, volume, _clock.FrameCount, _clock.Time));
    }

    public AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        var voice = _voices.Start(clip, volume, pitch, loop);
        _voiceChanges.Add(new VoiceChange(VoiceChangeKind.Started, voice, clip.Name, volume, pitch, loop, _clock.FrameCount, _clock.Time));
        return voice;
    }

    public void SetVoice(AudioVoice voice, float volume, float pitch)
    {
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        _voices.Set(voice, volume, pitch);
    }

    public void StopVoice(AudioVoice voice)
    {
        if (_voices.Stop(voice, out var state))
        {
            _voiceChanges.Add(new VoiceChange(VoiceChangeKind.Stopped, voice, state.Clip, state.Volume, state.Pitch, state.Loop, _clock.FrameCount, _clock.Time));
        }
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGet(voice, out _);

    public void Update() => _voices.RemoveFinished();
}
