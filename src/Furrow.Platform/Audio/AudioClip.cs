namespace Furrow.Platform.Audio;

/// <summary>
/// An immutable mono sound: a name (what recorders and scene files use), a sample rate and float
/// samples in [-1, 1]. Clips are compared by reference; back-ends cache their decoded form per clip.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 8000 and 192000 Hz.");
        }
        if (samples.IsEmpty)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s))
            {
                throw new ArgumentException($"Clip '{name}' has a non-finite sample at index {i}.", nameof(samples));
            }
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        Peak = peak;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    public float LengthSeconds => _samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"AudioClip '{Name}' ({LengthSeconds:0.###} s)";
}
