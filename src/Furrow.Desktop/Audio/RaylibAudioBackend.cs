using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the game's clips on the sound device through raylib. Create it with <see cref="TryCreate"/>;
/// when it returns null the game runs silent (use a <see cref="SilentAudioBackend"/>). Main thread only;
/// call <see cref="Update"/> once per frame and <see cref="Dispose"/> before the program ends. After
/// Dispose every call is ignored, so components torn down later cannot touch a closed device.
/// <list type="bullet">
/// <item>One-shots: each clip becomes a raylib Sound with up to <see cref="OneShotVoicesPerClip"/> aliases, so
/// overlapping plays of one clip all sound; when all are busy the oldest is restarted.</item>
/// <item>Looping voices: a Music stream over the clip's WAV bytes, which raylib loops without a gap.</item>
/// <item>Voices that do not loop: an alias of their own, freed when it has played.</item>
/// </list>
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int OneShotVoicesPerClip = 6;

    private const string SilentLine = "audio: no sound device, running silent";

    private readonly Log _log;
    private readonly Dictionary<AudioClip, ClipSounds?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Music> _loops = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private readonly List<int> _finished = new();
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _disposed;
    private int _nextVoice;
    private long _oneShots;

    private RaylibAudioBackend(Log log)
    {
        _log = log;
    }

    /// <summary>
    /// Opens the sound device, or returns null after logging one line when the game must run silent:
    /// with <paramref name="mute"/> (the device is never opened), or when there is no device. Raylib's
    /// and ALSA's own messages about a missing device are kept off the console. Raylib cannot report
    /// its trace level, so it is set to <paramref name="traceLogLevel"/> afterwards.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(Log log, bool mute, TraceLogLevel traceLogLevel = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (mute)
        {
            log.Info("audio: muted, running silent");
            return null;
        }
        var device = SoundDeviceProbe.FindDevice();
        if (device is null)
        {
            log.Info(SilentLine);
            return null;
        }
        AlsaErrorSilencer.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(traceLogLevel);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            AlsaErrorSilencer.Restore();
            log.Info(SilentLine);
            return null;
        }
        // ALSA stays quiet while the device runs: an underrun report on stderr helps no player.
        log.Info($"audio: playing on the sound device ({device})");
        return new RaylibAudioBackend(log);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            AudioArguments.CheckVolume(value, nameof(value));
            _masterVolume = value;
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        if (_disposed || Sounds(clip) is not { } sounds)
        {
            return;
        }
        var sound = sounds.TakeOneShotVoice(OneShotVoicesPerClip, ++_oneShots);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        // Playing a busy alias restarts it from the beginning.
        Raylib.PlaySound(sound);
    }

    public AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        if (_disposed || Sounds(clip) is not { } sounds)
        {
            return AudioVoice.None;
        }
        var id = ++_nextVoice;
        if (loop)
        {
            if (sounds.OpenLoop() is not { } music)
            {
                _log.Warning($"audio: cannot stream clip '{clip.Name}' as a loop");
                return AudioVoice.None;
            }
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            Raylib.UpdateMusicStream(music);
            _loops[id] = music;
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(sounds.Sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            _voices[id] = alias;
        }
        return new AudioVoice(id);
    }

    public void SetVoice(AudioVoice voice, float volume, float pitch)
    {
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        if (_disposed)
        {
            return;
        }
        if (_loops.TryGetValue(voice.Id, out var music))
        {
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            // Feeding here too keeps a loop going even on a frame where the host's Update comes late.
            Raylib.UpdateMusicStream(music);
        }
        else if (_voices.TryGetValue(voice.Id, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
        }
    }

    public void StopVoice(AudioVoice voice)
    {
        if (_disposed)
        {
            return;
        }
        if (_loops.Remove(voice.Id, out var music))
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else if (_voices.Remove(voice.Id, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public bool IsPlaying(AudioVoice voice)
    {
        if (_disposed)
        {
            return false;
        }
        if (_loops.ContainsKey(voice.Id))
        {
            return true;
        }
        return _voices.TryGetValue(voice.Id, out var sound) && Raylib.IsSoundPlaying(sound);
    }

    public void Update()
    {
        if (_disposed)
        {
            return;
        }
        foreach (var music in _loops.Values)
        {
            Raylib.UpdateMusicStream(music);
        }
        _finished.Clear();
        foreach (var (id, sound) in _voices)
        {
            if (!Raylib.IsSoundPlaying(sound))
            {
                _finished.Add(id);
            }
        }
        foreach (var id in _finished)
        {
            _voices.Remove(id, out var sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    /// <summary>Stops and unloads everything (streams and aliases before the sounds they read), then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var music in _loops.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        _loops.Clear();
        foreach (var sound in _voices.Values)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        _voices.Clear();
        foreach (var sounds in _clips.Values)
        {
            sounds?.Unload();
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        AlsaErrorSilencer.Restore();
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = ClipSounds.Load(clip);
            if (sounds is null)
            {
                // Remembered as failed, so the warning comes once and later plays stay silent.
                _log.Warning($"audio: raylib could not load clip '{clip.Name}'");
            }
            _clips[clip] = sounds;
        }
        return sounds;
    }

    private void ApplyMaster()
    {
        if (!_disposed)
        {
            Raylib.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }
}
