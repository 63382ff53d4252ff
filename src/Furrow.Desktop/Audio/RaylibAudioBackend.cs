using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the game's sounds on the sound device. Create it with <see cref="TryCreate"/>; when it returns
/// null the game runs silent (use a <see cref="SilentAudioBackend"/>). Main thread only; call
/// <see cref="Update"/> once per frame and <see cref="Dispose"/> before the program ends. After Dispose
/// every call is ignored, so components torn down later cannot touch a closed device.
/// <para>
/// The game makes the sum itself (a <see cref="MixingAudioBackend"/>, with its headroom, limiter and
/// voice fades) and hands raylib one mono float stream. Raylib's own mixer would add one Sound per voice
/// after any limiter we could place, so the sum could still pass full scale; with a single stream at
/// full volume there is nothing left for it to add.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer (raylib keeps two): about 35 ms, so a slow frame or two does not starve the device.</summary>
    public const int BlockFrames = 1536;

    private const string SilentLine = "audio: no sound device, running silent";

    private readonly MixingAudioBackend _mix = new();
    private readonly float[] _block = new float[BlockFrames];
    private readonly AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(AudioStream stream)
    {
        _stream = stream;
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
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream(AudioClip.DefaultSampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            AlsaErrorSilencer.Restore();
            log.Info(SilentLine);
            return null;
        }
        // ALSA stays quiet while the device runs: an underrun report on stderr helps no player.
        log.Info($"audio: playing on the sound device ({device})");
        var backend = new RaylibAudioBackend(stream);
        backend.Feed();
        Raylib.PlayAudioStream(stream);
        return backend;
    }

    /// <summary>The sum's own master (raylib's stays at 1, so it cannot undo the limiter's ceiling).</summary>
    public float MasterVolume
    {
        get => _mix.MasterVolume;
        set => _mix.MasterVolume = value;
    }

    public bool Muted
    {
        get => _mix.Muted;
        set => _mix.Muted = value;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!_disposed)
        {
            _mix.PlayOneShot(clip, volume, pitch);
        }
    }

    public AudioVoice StartVoice(AudioClip clip, float volume, float pitch, bool loop) =>
        _disposed ? AudioVoice.None : _mix.StartVoice(clip, volume, pitch, loop);

    public void SetVoice(AudioVoice voice, float volume, float pitch)
    {
        if (!_disposed)
        {
            _mix.SetVoice(voice, volume, pitch);
        }
    }

    public void StopVoice(AudioVoice voice)
    {
        if (!_disposed)
        {
            _mix.StopVoice(voice);
        }
    }

    public bool IsPlaying(AudioVoice voice) => !_disposed && _mix.IsPlaying(voice);

    public void Update()
    {
        if (!_disposed)
        {
            Feed();
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _mix.Mixer.Clear();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        AlsaErrorSilencer.Restore();
    }

    // Refills every buffer the device has finished with; at most both, so one call never loops long.
    private void Feed()
    {
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mix.Render(_block);
            fixed (float* data = _block)
            {
                Raylib.UpdateAudioStream(_stream, data, BlockFrames);
            }
        }
    }
}
