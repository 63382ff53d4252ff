using Furrow.Platform.Timing;

namespace Furrow.Platform.Audio;

/// <summary>
/// Voice bookkeeping for back-ends without a device (silence, the test recorder): which voices run,
/// at what volume and pitch, and when a voice that does not loop has played its clip, measured in
/// the world's real time and at the voice's pitch.
/// </summary>
internal sealed class VoiceBook
{
    private readonly Clock _clock;
    private readonly Dictionary<int, Entry> _voices = new();
    private int _nextId;

    public VoiceBook(Clock clock)
    {
        _clock = clock;
    }

    public AudioVoice Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_nextId;
        _voices[id] = new Entry(clip, volume, pitch, loop, _clock.UnscaledTime);
        return new AudioVoice(id);
    }

    public bool TryGet(AudioVoice voice, out VoiceState state)
    {
        if (_voices.TryGetValue(voice.Id, out var e) && !Finished(e))
        {
            state = new VoiceState(voice, e.Clip.Name, e.Volume, e.Pitch, e.Loop);
            return true;
        }
        state = default;
        return false;
    }

    public bool Set(AudioVoice voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var e) || Finished(e))
        {
            return false;
        }
        // Bank the clip time played at the old pitch before the new one applies.
        var now = _clock.UnscaledTime;
        e.Position += (now - e.Since) * e.Pitch;
        e.Since = now;
        e.Volume = volume;
        e.Pitch = pitch;
        return true;
    }

    public bool Stop(AudioVoice voice, out VoiceState state)
    {
        var playing = TryGet(voice, out state);
        _voices.Remove(voice.Id);
        return playing;
    }

    public void RemoveFinished()
    {
        foreach (var (id, e) in _voices)
        {
            if (Finished(e))
            {
                // Removing the current entry while enumerating is allowed for Dictionary.
                _voices.Remove(id);
            }
        }
    }

    public List<VoiceState> Playing()
    {
        var list = new List<VoiceState>();
        foreach (var (id, e) in _voices.OrderBy(v => v.Key))
        {
            if (!Finished(e))
            {
                list.Add(new VoiceState(new AudioVoice(id), e.Clip.Name, e.Volume, e.Pitch, e.Loop));
            }
        }
        return list;
    }

    private bool Finished(Entry e) =>
        !e.Loop && e.Position + ((_clock.UnscaledTime - e.Since) * e.Pitch) >= e.Clip.LengthSeconds;

    private sealed class Entry(AudioClip clip, float volume, float pitch, bool loop, double since)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Volume { get; set; } = volume;

        public float Pitch { get; set; } = pitch;

        /// <summary>Clip seconds played up to <see cref="Since"/>.</summary>
        public double Position { get; set; }

        public double Since { get; set; } = since;
    }
}
