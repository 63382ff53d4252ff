using System.Runtime.InteropServices;
using Furrow.Platform.Audio;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// One clip on the device: the loaded sound and a small pool of aliases (they share its samples but
/// play independently) so the same clip can sound several times at once, plus the clip's WAV bytes in
/// native memory for looping streams, which read from that memory for as long as they play.
/// </summary>
internal sealed unsafe class ClipSounds
{
    private readonly List<Sound> _voices = new();
    private readonly List<long> _startedAt = new();
    private byte* _wav;
    private int _wavSize;

    private ClipSounds(AudioClip clip, Sound sound, byte[] wav)
    {
        Clip = clip;
        Sound = sound;
        _voices.Add(sound);
        _startedAt.Add(0);
        _wavSize = wav.Length;
        _wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_wav, wav.Length));
    }

    public AudioClip Clip { get; }

    /// <summary>The loaded sound; aliases of it share its samples.</summary>
    public Sound Sound { get; }

    public static ClipSounds? Load(AudioClip clip)
    {
        var wav = WavEncoder.Encode(clip);
        // The leading dot matters: raylib matches the file type including it.
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new ClipSounds(clip, sound, wav) : null;
    }

    /// <summary>
    /// A pooled voice for a one-shot: a silent one if any, a new alias while the pool is below
    /// <paramref name="maxVoices"/>, else the one started longest ago (which has the least left to play).
    /// </summary>
    public Sound TakeOneShotVoice(int maxVoices, long stamp)
    {
        var index = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(_voices[i]))
            {
                index = i;
                break;
            }
        }
        if (index < 0 && _voices.Count < maxVoices)
        {
            _voices.Add(Raylib.LoadSoundAlias(Sound));
            _startedAt.Add(0);
            index = _voices.Count - 1;
        }
        if (index < 0)
        {
            index = 0;
            for (var i = 1; i < _startedAt.Count; i++)
            {
                if (_startedAt[i] < _startedAt[index])
                {
                    index = i;
                }
            }
        }
        _startedAt[index] = stamp;
        return _voices[index];
    }

    /// <summary>A looping stream over the clip, or null if raylib refused it.</summary>
    public Music? OpenLoop()
    {
        ReadOnlySpan<byte> type = ".wav\0"u8;
        Music music;
        // Bigger stream buffers than the device period: a slow frame then does not starve the loop.
        // Volume and pitch apply when mixing, so the buffer size adds no delay to them.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        fixed (byte* t = type)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, _wav, _wavSize);
        }
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            return null;
        }
        music.Looping = true;
        return music;
    }

    /// <summary>Unloads the aliases, then the sound, then frees the WAV bytes; streams over them must be closed first.</summary>
    public void Unload()
    {
        for (var i = _voices.Count - 1; i >= 1; i--)
        {
            Raylib.UnloadSoundAlias(_voices[i]);
        }
        Raylib.UnloadSound(Sound);
        _voices.Clear();
        _startedAt.Clear();
        if (_wav is not null)
        {
            NativeMemory.Free(_wav);
            _wav = null;
            _wavSize = 0;
        }
    }
}
