namespace Furrow.Platform.Audio;

/// <summary>
/// A small code synthesiser: oscillators, seeded noise, sweeps, envelopes, one-pole filters, mixing and
/// note sequences, so the game's sounds are built from code instead of asset files. Everything works on
/// mono float buffers at <see cref="SampleRate"/> and is deterministic: the same calls give the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    /// <summary>The loudest sample a finished clip may hold: headroom for a few sounds mixed at once.</summary>
    public const float MaxPeak = 0.9f;

    /// <summary>Fade at both ends of every clip: long enough that no start or stop clicks, too short to hear.</summary>
    public const float DefaultFadeSeconds = 0.004f;

    public const float MaxSeconds = 30f;

    private const float Nyquist = SampleRate / 2f;

    /// <summary>The equal-tempered frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteHz(int midiNote)
    {
        if (midiNote < 0 || midiNote > 127)
        {
            throw new ArgumentOutOfRangeException(nameof(midiNote), midiNote, "MIDI note must be between 0 and 127.");
        }
        return 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
    }

    /// <summary>The number of samples in <paramref name="seconds"/>, at least one.</summary>
    public static int SamplesFor(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    /// <summary>A periodic oscillator gliding along <paramref name="sweep"/>, starting at phase 0 (a zero crossing).</summary>
    public static float[] Tone(Waveform waveform, Sweep sweep, float seconds, float amplitude = 1f)
    {
        CheckHz(sweep.StartHz, nameof(sweep));
        CheckHz(sweep.EndHz, nameof(sweep));
        CheckGain(amplitude, nameof(amplitude));
        var n = SamplesFor(seconds);
        var buffer = new float[n];
        var last = Math.Max(1, n - 1);
        // Phase in cycles, accumulated in double so long tones keep their pitch.
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            buffer[i] = amplitude * Oscillate(waveform, phase);
            phase += sweep.At(i / (float)last) / SampleRate;
            phase -= Math.Floor(phase);
        }
        return buffer;
    }

    /// <summary>White noise in [-amplitude, amplitude] from a generator of its own, seeded by <paramref name="seed"/>.</summary>
    public static float[] Noise(float seconds, uint seed, float amplitude = 1f)
    {
        CheckGain(amplitude, nameof(amplitude));
        var n = SamplesFor(seconds);
        var buffer = new float[n];
        var noise = new NoiseGenerator(seed);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = amplitude * noise.Next();
        }
        return buffer;
    }

    /// <summary>Multiplies the buffer by the envelope, the release ending on the last sample.</summary>
    public static void ApplyEnvelope(Span<float> samples, Envelope envelope)
    {
        CheckEnvelope(envelope);
        var total = samples.Length / (float)SampleRate;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            samples[i] *= EnvelopeLevel(envelope, t) * ReleaseGain(envelope.Release, total - t - (1f / SampleRate));
        }
    }

    /// <summary>
    /// A one-pole low-pass filter in place. With <paramref name="periodic"/> the buffer is treated as one
    /// period of a loop: the filter starts from the state it would have after playing the loop forever,
    /// so the filtered loop still joins its end to its start.
    /// </summary>
    public static void LowPass(Span<float> samples, float cutoffHz, bool periodic = false)
    {
        CheckHz(cutoffHz, nameof(cutoffHz));
        if (samples.IsEmpty)
        {
            return;
        }
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / SampleRate);
        var state = 0.0;
        if (periodic)
        {
            // One pass from silence gives the end state E; a start state y gives y * (1 - a)^n + E at the
            // end, so the state that repeats itself is E / (1 - (1 - a)^n).
            var end = 0.0;
            foreach (var x in samples)
            {
                end += a * (x - end);
            }
            state = end / (1.0 - Math.Pow(1.0 - a, samples.Length));
        }
        for (var i = 0; i < samples.Length; i++)
        {
            state += a * (samples[i] - state);
            samples[i] = (float)state;
        }
    }

    /// <summary>A one-pole high-pass filter in place (the signal minus its low-passed part).</summary>
    public static void HighPass(Span<float> samples, float cutoffHz, bool periodic = false)
    {
        var low = samples.ToArray();
        LowPass(low, cutoffHz, periodic);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= low[i];
        }
    }

    /// <summary>Sums the layers, each at its start time and gain; the result is as long as the latest layer's end.</summary>
    public static float[] Mix(params ReadOnlySpan<Layer> layers)
    {
        if (layers.IsEmpty)
        {
            throw new ArgumentException("Mix needs at least one layer.", nameof(layers));
        }
        var length = 0;
        foreach (var layer in layers)
        {
            if (layer.Samples is null)
            {
                throw new ArgumentException("A layer has no samples.", nameof(layers));
            }
            CheckStart(layer.Start, nameof(layers));
            CheckGain(layer.Gain, nameof(layers));
            length = Math.Max(length, StartIndex(layer.Start) + layer.Samples.Length);
        }
        var mix = new float[length];
        foreach (var layer in layers)
        {
            var offset = StartIndex(layer.Start);
            for (var i = 0; i < layer.Samples.Length; i++)
            {
                mix[offset + i] += layer.Samples[i] * layer.Gain;
            }
        }
        return mix;
    }

    /// <summary>Notes that start one after another, <paramref name="spacing"/> seconds apart (a broken chord).</summary>
    public static Note[] Arpeggio(ReadOnlySpan<float> hz, float start, float spacing, float length, float gain = 1f)
    {
        CheckStart(spacing, nameof(spacing));
        var notes = new Note[hz.Length];
        for (var i = 0; i < hz.Length; i++)
        {
            notes[i] = new Note(start + (i * spacing), hz[i], length, gain);
        }
        return notes;
    }

    /// <summary>Notes that sound together.</summary>
    public static Note[] Chord(ReadOnlySpan<float> hz, float start, float length, float gain = 1f) =>
        Arpeggio(hz, start, 0f, length, gain);

    /// <summary>Plays every note on one oscillator with one envelope and mixes them.</summary>
    public static float[] Render(Waveform waveform, Envelope envelope, params ReadOnlySpan<Note> notes)
    {
        if (notes.IsEmpty)
        {
            throw new ArgumentException("Render needs at least one note.", nameof(notes));
        }
        var layers = new Layer[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            var note = notes[i];
            var tone = Tone(waveform, Sweep.Constant(note.Hz), note.Length);
            ApplyEnvelope(tone, envelope);
            layers[i] = new Layer(tone, note.Start, note.Gain);
        }
        return Mix(layers);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    public static void Scale(Span<float> samples, float gain)
    {
        CheckGain(gain, nameof(gain));
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is exactly <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        if (!(peak > 0f && peak <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(peak), peak, "Peak must be above 0 and at most 1.");
        }
        var current = Peak(samples);
        if (current > 0f)
        {
            Scale(samples, peak / current);
        }
    }

    /// <summary>Raised-cosine fades over <paramref name="seconds"/> at both ends; the first and last samples become 0.</summary>
    public static void FadeEdges(Span<float> samples, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Fade length must be a finite number of seconds, at least 0.");
        }
        var m = Math.Min((int)MathF.Round(seconds * SampleRate), samples.Length / 2);
        for (var i = 0; i < m; i++)
        {
            var w = 0.5f - (0.5f * MathF.Cos(MathF.PI * i / m));
            samples[i] *= w;
            samples[samples.Length - 1 - i] *= w;
        }
    }

    /// <summary>
    /// A finished clip: the samples scaled down if they would pass <see cref="MaxPeak"/>, then faded at both
    /// ends. Loops pass a fade of 0 and join their ends themselves.
    /// </summary>
    public static AudioClip ToClip(string name, ReadOnlySpan<float> samples, float fadeSeconds = DefaultFadeSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var buffer = samples.ToArray();
        var peak = Peak(buffer);
        if (peak > MaxPeak)
        {
            Scale(buffer, MaxPeak / peak);
        }
        FadeEdges(buffer, fadeSeconds);
        return new AudioClip(name, buffer, SampleRate);
    }

    private static float Oscillate(Waveform waveform, double phase)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2.0 * Math.PI * phase);
            case Waveform.Triangle:
                // 0 at phase 0, -1 at a quarter, 0 at a half, 1 at three quarters.
                var shifted = phase + 0.75;
                shifted -= Math.Floor(shifted);
                return (float)((4.0 * Math.Abs(shifted - 0.5)) - 1.0);
            case Waveform.SoftSquare:
                // Saturating a sine rounds the square's edges, which keeps it from buzzing.
                const double drive = 4.0;
                return (float)(Math.Tanh(drive * Math.Sin(2.0 * Math.PI * phase)) / Math.Tanh(drive));
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Unknown waveform.");
        }
    }

    private static float EnvelopeLevel(Envelope e, float t)
    {
        if (t < e.Attack)
        {
            return t / e.Attack;
        }
        var u = t - e.Attack;
        if (e.Decay <= 0f)
        {
            return e.Sustain;
        }
        if (e.ExponentialDecay)
        {
            // Five time constants over the decay: about -43 dB when it ends.
            return e.Sustain + ((1f - e.Sustain) * MathF.Exp(-5f * u / e.Decay));
        }
        return u < e.Decay ? 1f - ((1f - e.Sustain) * u / e.Decay) : e.Sustain;
    }

    private static float ReleaseGain(float release, float remaining)
    {
        if (release <= 0f)
        {
            return 1f;
        }
        return Math.Clamp(remaining / release, 0f, 1f);
    }

    private static int StartIndex(float start) => (int)MathF.Round(start * SampleRate);

    private static void CheckSeconds(float seconds, string name)
    {
        if (!(seconds > 0f && seconds <= MaxSeconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, $"Length must be above 0 and at most {MaxSeconds} seconds.");
        }
    }

    private static void CheckHz(float hz, string name)
    {
        if (!(hz > 0f && hz < Nyquist))
        {
            throw new ArgumentOutOfRangeException(name, hz, $"Frequency must be above 0 and below {Nyquist} Hz.");
        }
    }

    private static void CheckGain(float gain, string name)
    {
        if (!float.IsFinite(gain))
        {
            throw new ArgumentOutOfRangeException(name, gain, "Gain must be a finite number.");
        }
    }

    private static void CheckStart(float start, string name)
    {
        if (!(start >= 0f && start <= MaxSeconds))
        {
            throw new ArgumentOutOfRangeException(name, start, $"Start times must be between 0 and {MaxSeconds} seconds.");
        }
    }

    private static void CheckEnvelope(Envelope e)
    {
        if (!(e.Attack >= 0f && e.Decay >= 0f && e.Release >= 0f) ||
            !float.IsFinite(e.Attack) || !float.IsFinite(e.Decay) || !float.IsFinite(e.Release))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e, "Envelope times must be finite and at least 0.");
        }
        if (!(e.Sustain >= 0f && e.Sustain <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e, "Envelope sustain must be between 0 and 1.");
        }
    }
}
