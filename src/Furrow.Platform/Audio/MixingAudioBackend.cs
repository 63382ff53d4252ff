namespace Furrow.Platform.Audio;

/// <summary>
/// A back-end that makes the sum itself with a <see cref="VoiceMixer"/>: whoever owns the output pulls
/// blocks with <see cref="Render"/> (the desktop's device stream, or a test that wants the samples).
/// One-shots are voices nobody holds a handle to.
/// </summary>
public sealed class MixingAudioBackend : IAudioBackend
{
    public MixingAudioBackend(VoiceMixer? mixer = null)
    {
        Mixer = mixer ?? new VoiceMixer();
    }

    public VoiceMixer Mixer { get; }

    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    public bool Muted
    {
        get => Mixer.Muted;
        set => Mixer.Muted = value;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Mixer.Start(clip, volume, pitch, loop: false);

    public AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop) =>
        new(Mixer.Start(clip, volume, pitch, loop));

    public void SetVoice(AudioVoice voice, float volume, float pitch) => Mixer.Set(voice.Id, volume, pitch);

    public void StopVoice(AudioVoice voice) => Mixer.Stop(voice.Id);

    public bool IsPlaying(AudioVoice voice) => voice.IsValid && Mixer.IsPlaying(voice.Id);

    /// <summary>Nothing to do per frame: voices end inside <see cref="Render"/>.</summary>
    public void Update()
    {
    }

    /// <summary>The next block of the sum, replacing <paramref name="output"/>'s content.</summary>
    public void Render(Span<float> output) => Mixer.Render(output);
}
