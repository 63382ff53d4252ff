using Furrow.Platform.Scenes;

namespace Furrow.Platform.Audio;

/// <summary>
/// Plays clips from a scene object through the world's <see cref="IAudioBackend"/> (a silent one is
/// registered on first use when the host registered none).
/// <list type="bullet">
/// <item>One-shots (<see cref="PlayOneShot"/>) take the source's volume and pitch at the moment they
/// start and overlap each other; changing the pitch later affects only sounds started later.</item>
/// <item><see cref="Play"/> starts the source's own voice with <see cref="Clip"/>, restarting it if it runs.
/// While it runs, the back-end follows <see cref="Volume"/>, <see cref="Pitch"/> and <see cref="Mute"/>
/// every frame (in LateUpdate, after the game's Update has set them).</item>
/// <item>With <see cref="PlayOnAwake"/> the voice starts each time the source becomes active and enabled;
/// disabling or destroying the source stops it.</item>
/// </list>
/// Everything it plays is scaled by the world's <see cref="AudioMix"/>; while the mix is paused or muted
/// its voice runs silent and no one-shots start.
/// A source that is inactive, disabled or muted plays no one-shots. Volume is clamped to 0..1; a pitch
/// that is not above 0 (or above <see cref="AudioArguments.MaxPitch"/>), or a NaN volume, is a fault and throws.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool Mute;

    private AudioVoice _voice;
    private float _sentVolume;
    private float _sentPitch;

    /// <summary>True while the source's own voice runs (one-shots do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            ForgetEndedVoice();
            return _voice.IsValid;
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once at this source's current pitch and volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "Volume scale must be a finite number, at least 0.");
        }
        var gain = World.AudioMix.EffectsGain;
        if (!IsActiveAndEnabled || Mute || gain <= 0f)
        {
            return;
        }
        Backend.PlayOneShot(oneShot, MathF.Min(1f, EffectiveVolume() * volumeScale * gain), EffectivePitch());
    }

    /// <summary>Starts <see cref="Clip"/> on the source's voice (looping if <see cref="Loop"/>); nothing without a clip or while inactive.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        _sentVolume = SentVolume();
        _sentPitch = EffectivePitch();
        _voice = Backend.StartVoice(Clip, _sentVolume, _sentPitch, Loop);
    }

    public void Stop() => StopVoice();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void LateUpdate()
    {
        ForgetEndedVoice();
        if (!_voice.IsValid)
        {
            return;
        }
        var v = SentVolume();
        var p = EffectivePitch();
        if (v != _sentVolume || p != _sentPitch)
        {
            _sentVolume = v;
            _sentPitch = p;
            Backend.SetVoice(_voice, v, p);
        }
    }

    protected internal override void OnDisable() => StopVoice();

    // Find first: the fallback's closure would otherwise be allocated on every call.
    private IAudioBackend Backend =>
        World.Services.Find<IAudioBackend>() ?? World.Services.GetOrAdd<IAudioBackend>(() => new SilentAudioBackend(World.Clock));

    private void StopVoice()
    {
        if (_voice.IsValid)
        {
            Backend.StopVoice(_voice);
            _voice = AudioVoice.None;
        }
    }

    private void ForgetEndedVoice()
    {
        if (_voice.IsValid && !Backend.IsPlaying(_voice))
        {
            _voice = AudioVoice.None;
        }
    }

    // A muted (or paused) voice keeps running at volume 0, so unmuting picks the loop up where it is.
    private float SentVolume() => Mute ? 0f : EffectiveVolume() * World.AudioMix.EffectsGain;

    private float EffectiveVolume()
    {
        if (float.IsNaN(Volume))
        {
            throw new InvalidOperationException($"{this}: volume is NaN.");
        }
        return Math.Clamp(Volume, 0f, 1f);
    }

    private float EffectivePitch()
    {
        if (!(Pitch > 0f && Pitch <= AudioArguments.MaxPitch))
        {
            throw new InvalidOperationException($"{this}: pitch {Pitch} is not above 0 and at most {AudioArguments.MaxPitch}.");
        }
        return Pitch;
    }
}
