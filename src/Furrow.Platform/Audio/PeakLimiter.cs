namespace Furrow.Platform.Audio;

/// <summary>
/// The last stage of the master bus: keeps every sample at or under <see cref="Ceiling"/>. The gain
/// drops at once when a sample would pass the ceiling (so nothing ever does) and recovers over about
/// <see cref="ReleaseSeconds"/>, which is slow enough not to pump on a beat.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>About -0.5 dBFS: a little room for a device's own conversion.</summary>
    public const float Ceiling = 0.944f;

    public const float ReleaseSeconds = 0.15f;

    private readonly float _release;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate = AudioClip.DefaultSampleRate)
    {
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last sample (1 when the limiter is idle).</summary>
    public float Gain => _gain;

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var size = MathF.Abs(x);
            if (size * _gain > Ceiling)
            {
                _gain = Ceiling / size;
            }
            // The clamp only catches float rounding of the division above.
            samples[i] = Math.Clamp(x * _gain, -Ceiling, Ceiling);
            _gain += (1f - _gain) * _release;
        }
    }
}
