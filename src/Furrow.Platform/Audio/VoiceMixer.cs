namespace Furrow.Platform.Audio;

/// <summary>
/// The sum the speakers hear: mixes running voices (any clip, volume and pitch, looping or not) into
/// mono float blocks through a master bus with <see cref="Headroom"/> and a <see cref="PeakLimiter"/>,
/// so the busiest moment never passes full scale. Owning the sum is also what makes clicks avoidable:
/// a volume change glides over <see cref="FadeSeconds"/>, and a stopped or stolen voice fades out over
/// the same time instead of ending on a step. Not thread-safe: the owner feeds it from one thread.
/// </summary>
public sealed class VoiceMixer
{
    /// <summary>Voices one clip may have sounding at once by default; a new one-shot past that steals the oldest.</summary>
    public const int DefaultVoicesPerClip = 6;

    /// <summary>The master bus's fixed gain (about -3 dB), so a few loud clips together reach the limiter rarely.</summary>
    public const float Headroom = 0.7f;

    /// <summary>Fade of a stopped or stolen voice, and the glide of a volume change.</summary>
    public const float FadeSeconds = 0.005f;

    private readonly List<Voice> _voices = new();
    private readonly PeakLimiter _limiter;
    private readonly float _fadeStep;
    private float _master = 1f;
    private float _busGain;
    private int _nextId;
    private long _starts;

    public VoiceMixer(int sampleRate = AudioClip.DefaultSampleRate, int voicesPerClip = DefaultVoicesPerClip)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voicesPerClip, 1);
        SampleRate = sampleRate;
        VoicesPerClip = voicesPerClip;
        _limiter = new PeakLimiter(sampleRate);
        _fadeStep = 1f / MathF.Max(1f, FadeSeconds * sampleRate);
        _busGain = Headroom;
    }

    public int SampleRate { get; }

    public int VoicesPerClip { get; }

    public float MasterVolume
    {
        get => _master;
        set
        {
            AudioArguments.CheckVolume(value, nameof(value));
            _master = value;
        }
    }

    public bool Muted { get; set; }

    /// <summary>Voices stolen (faded out early) since the mixer was made.</summary>
    public int Steals { get; private set; }

    /// <summary>The limiter's present gain: below 1 while it holds a peak down.</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>Starts a voice; a one-shot of a clip that already sounds <see cref="VoicesPerClip"/> times fades the oldest out.</summary>
    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        Voice? oldest = null;
        var sounding = 0;
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Clip, clip) && !v.Stopping && !v.Loop)
            {
                sounding++;
                if (oldest is null || v.Order < oldest.Order)
                {
                    oldest = v;
                }
            }
        }
        if (!loop && sounding >= VoicesPerClip && oldest is not null)
        {
            oldest.Stopping = true;
            Steals++;
        }
        var id = ++_nextId;
        // A voice starts at its volume: clips begin at silence, so there is no step to smooth.
        _voices.Add(new Voice(id, clip, loop, ++_starts) { Volume = volume, Gain = volume, Pitch = pitch });
        return id;
    }

    public void Set(int id, float volume, float pitch)
    {
        AudioArguments.CheckVolume(volume, nameof(volume));
        AudioArguments.CheckPitch(pitch, nameof(pitch));
        if (Find(id) is { Stopping: false } v)
        {
            v.Volume = volume;
            v.Pitch = pitch;
        }
    }

    /// <summary>Fades the voice out; it counts as ended at once.</summary>
    public void Stop(int id)
    {
        if (Find(id) is { } v)
        {
            v.Stopping = true;
        }
    }

    /// <summary>True while the voice plays and has not been stopped or stolen.</summary>
    public bool IsPlaying(int id) => Find(id) is { Stopping: false };

    /// <summary>Stops everything at once (closing the device): no fade, as nothing will play it.</summary>
    public void Clear() => _voices.Clear();

    /// <summary>The number of voices still in the sum, fading ones included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Mixes the next <paramref name="output"/>.Length samples, replacing its content.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        foreach (var v in _voices)
        {
            Mix(v, output);
        }
        _voices.RemoveAll(static v => v.Done);
        var target = Muted ? 0f : _master * Headroom;
        for (var i = 0; i < output.Length; i++)
        {
            // The master glides too, so a mute or a volume step does not click.
            _busGain += Math.Clamp(target - _busGain, -_fadeStep, _fadeStep);
            output[i] *= _busGain;
        }
        _limiter.Process(output);
    }

    private void Mix(Voice v, Span<float> output)
    {
        var samples = v.Clip.Samples;
        var count = samples.Length;
        var step = v.Pitch * v.Clip.SampleRate / (double)SampleRate;
        var target = v.Stopping ? 0f : v.Volume;
        var glide = _fadeStep;
        for (var i = 0; i < output.Length; i++)
        {
            if (v.Position >= count)
            {
                if (!v.Loop)
                {
                    v.Done = true;
                    return;
                }
                v.Position -= count;
            }
            var index = (int)v.Position;
            var frac = (float)(v.Position - index);
            var next = index + 1 < count ? samples[index + 1] : (v.Loop ? samples[0] : 0f);
            var s = samples[index] + ((next - samples[index]) * frac);
            v.Gain += Math.Clamp(target - v.Gain, -glide, glide);
            output[i] += s * v.Gain;
            v.Position += step;
            if (v.Stopping && v.Gain <= 0f)
            {
                v.Done = true;
                return;
            }
        }
    }

    private Voice? Find(int id)
    {
        foreach (var v in _voices)
        {
            if (v.Id == id)
            {
                return v;
            }
        }
        return null;
    }

    private sealed class Voice(int id, AudioClip clip, bool loop, long order)
    {
        public int Id { get; } = id;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public long Order { get; } = order;

        public float Volume { get; set; }

        public float Pitch { get; set; }

        /// <summary>The gain now, gliding toward <see cref="Volume"/> (or to 0 when stopping).</summary>
        public float Gain { get; set; }

        public double Position { get; set; }

        public bool Stopping { get; set; }

        public bool Done { get; set; }
    }
}
