using Furrow.Platform.Audio;

namespace Furrow.Game.Tests.Sound;

/// <summary>
/// Level measures for the sound check: peak, and loudness as small speakers give it (the loudest 50 ms
/// RMS once content below 200 Hz is set aside), both in dBFS; and a renderer that plays a timeline
/// of sounds through the window's own mixer into memory.
/// </summary>
internal static class SoundMeter
{
    public const int FrameSamples = AudioClip.DefaultSampleRate / 60;

    public static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-9f));

    public static float PeakDb(ReadOnlySpan<float> samples) => Db(Synth.Peak(samples));

    /// <summary>The loudest 50 ms window's RMS after two 200 Hz high-pass poles (12 dB per octave), times <paramref name="gain"/>.</summary>
    public static float SpeakerDb(ReadOnlySpan<float> samples, float gain = 1f)
    {
        var x = samples.ToArray();
        Synth.HighPass(x, 200f);
        Synth.HighPass(x, 200f);
        var window = AudioClip.DefaultSampleRate / 20;
        var sum = 0.0;
        var best = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            sum += x[i] * (double)x[i];
            if (i >= window)
            {
                sum -= x[i - window] * (double)x[i - window];
            }
            best = Math.Max(best, sum / Math.Min(i + 1, window));
        }
        return Db((float)Math.Sqrt(best) * gain);
    }

    /// <summary>The largest jump between neighbouring samples.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples)
    {
        var step = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            step = MathF.Max(step, MathF.Abs(samples[i] - samples[i - 1]));
        }
        return step;
    }

    /// <summary>Plays <paramref name="events"/> a frame at a time through a fresh window mixer (or <paramref name="mixer"/>'s) and returns the sum.</summary>
    public static float[] Render(float seconds, IEnumerable<Cue> events, Func<VoiceMixer>? mixer = null)
    {
        var backend = new MixingAudioBackend(mixer?.Invoke());
        var queue = events.OrderBy(e => e.At).ToList();
        var output = new float[(int)(seconds * AudioClip.DefaultSampleRate)];
        var next = 0;
        for (var at = 0; at < output.Length; at += FrameSamples)
        {
            var now = at / (float)AudioClip.DefaultSampleRate;
            while (next < queue.Count && queue[next].At <= now)
            {
                var e = queue[next++];
                if (e.Loop)
                {
                    backend.StartVoice(e.Clip, e.Volume, e.Pitch, loop: true);
                }
                else
                {
                    backend.PlayOneShot(e.Clip, e.Volume, e.Pitch);
                }
            }
            backend.Render(output.AsSpan(at, Math.Min(FrameSamples, output.Length - at)));
        }
        return output;
    }
}

/// <summary>A one-shot (or a loop that runs to the end) at a time, with the volume and pitch its source gives it.</summary>
internal readonly record struct Cue(float At, AudioClip Clip, float Volume, float Pitch = 1f, bool Loop = false);
