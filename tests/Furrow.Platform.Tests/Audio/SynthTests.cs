/*
 * Checks the synthesiser by measuring the samples it returns rather than comparing them with
 * stored audio. Frequency is measured by counting rising zero crossings, loudness by peak or RMS,
 * and envelopes by reading samples at known times. Generators return new buffers, while LowPass
 * and ApplyEnvelope change the buffer they are given, so tests that need the input afterwards copy
 * it first.
 */
using Furrow.Platform.Audio;

namespace Furrow.Platform.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.SoftSquare, 440f)]
    [InlineData(Waveform.Sine, 97f)]
    public void Oscillators_play_at_their_frequency(Waveform waveform, float hz)
    {
        // The tone lasts exactly 1 s, so its number of rising crossings is its frequency in hertz,
        // give or take one at the edges.
        var tone = Synth.Tone(waveform, Sweep.Constant(hz), 1f);

        Assert.InRange(RisingCrossings(tone), hz - 1, hz + 1);
        Assert.InRange(Synth.Peak(tone), 0.98f, 1f);
    }

    [Theory]
    [InlineData(SweepCurve.Exponential, 400f)]   // the geometric mean of 200 and 800
    [InlineData(SweepCurve.Linear, 500f)]        // the arithmetic mean
    public void A_sweep_passes_its_curves_midpoint_halfway(SweepCurve curve, float midHz)
    {
        var tone = Synth.Tone(Waveform.Sine, new Sweep(200f, 800f, curve), 1f);

        // Rising zero crossings in the 0.2 s around the middle, scaled to crossings per second.
        var window = tone.AsSpan((int)(0.4f * Rate), (int)(0.2f * Rate));
        Assert.InRange(RisingCrossings(window) * 5f, midHz * 0.95f, midHz * 1.05f);
        // The last twentieth of a second, scaled by 20, must be close to the 800 Hz end. The range
        // allows 37 to 41 crossings, since both curves are still rising within this window.
        Assert.InRange(RisingCrossings(tone.AsSpan(tone.Length - (Rate / 20))) * 20f, 740f, 820f);
    }

    [Fact]
    public void Noise_is_seeded_and_spread_over_the_full_range()
    {
        var a = Synth.Noise(0.5f, seed: 1);
        var b = Synth.Noise(0.5f, seed: 2);

        // The same seed must reproduce the same samples exactly, so sounds built from noise do not
        // vary between runs.
        Assert.Equal(a, Synth.Noise(0.5f, seed: 1));
        Assert.NotEqual(a, b);
        Assert.InRange(a.Average(), -0.02f, 0.02f);
        Assert.InRange(a.Min(), -1f, -0.99f);
        Assert.InRange(a.Max(), 0.99f, 1f);
    }

    [Fact]
    public void An_adsr_envelope_rises_decays_holds_and_releases_to_silence()
    {
        // An input of ones makes the output equal to the envelope itself, so each sample below
        // reads the gain at that time.
        var ones = Enumerable.Repeat(1f, Rate).ToArray();   // 1 s

        // Over 1 s the attack ends at 0.1 s, the decay at 0.3 s, and the release fills the last
        // 0.2 s, from 0.8 s on. At 0.2 s the gain is midway between 1 and 0.5, so 0.75.
        Synth.ApplyEnvelope(ones, new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.2f));

        Assert.Equal(0f, ones[0]);
        Assert.InRange(ones[(int)(0.05f * Rate)], 0.49f, 0.51f);   // halfway up the attack
        Assert.InRange(ones[(int)(0.1f * Rate)], 0.99f, 1f);       // top of the attack
        Assert.InRange(ones[(int)(0.2f * Rate)], 0.74f, 0.76f);    // halfway down the decay
        Assert.InRange(ones[(int)(0.6f * Rate)], 0.49f, 0.51f);    // sustain
        Assert.InRange(ones[(int)(0.9f * Rate)], 0.24f, 0.26f);    // halfway through the release
        Assert.Equal(0f, ones[^1]);
    }

    [Fact]
    public void A_mix_of_loud_layers_becomes_a_clip_no_louder_than_the_limit_with_its_shape_kept()
    {
        var low = Synth.Tone(Waveform.Sine, Sweep.Constant(220f), 0.5f);
        var high = Synth.Tone(Waveform.SoftSquare, Sweep.Constant(330f), 0.3f);
        // The second layer runs from 0.1 to 0.4 s, inside the first, so the mix keeps the 0.5 s
        // length checked at the end.
        var mix = Synth.Mix(new Layer(low), new Layer(high, Start: 0.1f, Gain: 1f));
        // Guards the premise: unless the layers add up well past full scale, the limiting below
        // would not be tested.
        Assert.True(Synth.Peak(mix) > 1.5f);

        var clip = Synth.ToClip("Loud", mix);

        Assert.InRange(clip.Peak, Synth.MaxPeak - 0.001f, Synth.MaxPeak);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        // Scaled, not clipped: away from the fades every sample keeps its ratio to the mix.
        var ratio = Synth.MaxPeak / Synth.Peak(mix);
        // The first and last 10 ms are left out because the clip fades there. One sample in 97 is
        // checked, enough to catch clipping, which would flatten the peaks and break the constant
        // ratio.
        for (var i = Rate / 100; i < mix.Length - (Rate / 100); i += 97)
        {
            Assert.Equal(mix[i] * ratio, clip.Samples[i], 1e-4f);
        }
        Assert.Equal((int)(0.5f * Rate), clip.SampleCount);
    }

    [Fact]
    public void The_low_pass_keeps_lows_and_damps_highs()
    {
        var low = Synth.Tone(Waveform.Sine, Sweep.Constant(150f), 0.5f);
        var high = Synth.Tone(Waveform.Sine, Sweep.Constant(9000f), 0.5f);

        Synth.LowPass(low, 1500f);
        Synth.LowPass(high, 1500f);

        // The first 0.1 s is skipped so that the filter's start from silence does not affect the
        // measurement.
        Assert.InRange(Rms(low.AsSpan(Rate / 10)), 0.68f, 0.71f);   // a sine's RMS is 0.707
        Assert.InRange(Rms(high.AsSpan(Rate / 10)), 0f, 0.15f);
    }

    [Fact]
    public void A_periodic_low_pass_gives_the_steady_state_of_the_loop_played_forever()
    {
        // A loop with a hard edge in it: filtered from silence, its start would not match its end.
        var period = Synth.Mix(new Layer(Synth.Noise(0.05f, 5)), new Layer(Enumerable.Repeat(0.8f, Rate / 50).ToArray()));
        // LowPass works in place, so the untouched period is kept for the two comparisons below.
        var periodic = period.ToArray();
        Synth.LowPass(periodic, 40f, periodic: true);

        // Two hundred repeats of 0.05 s make 10 s, long enough for the effect of starting from
        // silence to die out. The last repeat then serves as the reference for the periodic
        // result.
        var played = Enumerable.Range(0, 200).SelectMany(_ => period).ToArray();
        Synth.LowPass(played, 40f);
        var last = played.AsSpan(played.Length - period.Length);

        for (var i = 0; i < period.Length; i++)
        {
            Assert.Equal(last[i], periodic[i], 1e-4f);
        }
        var plain = period.ToArray();
        Synth.LowPass(plain, 40f);
        // Shows the test can tell the two modes apart: a plain pass over one period starts visibly
        // off the steady state.
        Assert.True(MathF.Abs(plain[0] - last[0]) > 0.01f, "the loop's edge should matter for a plain filter");
    }

    [Fact]
    public void Arpeggio_and_chord_place_their_notes()
    {
        float[] hz = [262f, 330f, 392f];

        var arpeggio = Synth.Arpeggio(hz, start: 0.5f, spacing: 0.1f, length: 0.2f, gain: 0.7f);
        var chord = Synth.Chord(hz, start: 0.25f, length: 1f);

        // Starts are rounded because adding 0.1 in floating point may not give exactly 0.6 or 0.7.
        Assert.Equal(new[] { 0.5f, 0.6f, 0.7f }, arpeggio.Select(n => n.Start).Select(s => MathF.Round(s, 5)));
        Assert.All(arpeggio, n => Assert.Equal((0.2f, 0.7f), (n.Length, n.Gain)));
        Assert.All(chord, n => Assert.Equal(0.25f, n.Start));
        var rendered = Synth.Render(Waveform.Sine, Envelope.Hold(0.01f, 0.01f), arpeggio);
        // The last note starts at 0.7 s and lasts 0.2 s, so the rendering ends at 0.9 s.
        Assert.Equal((int)MathF.Round(0.9f * Rate), rendered.Length);
        // Nothing sounds before the first note at 0.5 s; one sample is left out as a margin for
        // rounding.
        Assert.All(rendered.AsSpan(0, (int)(0.5f * Rate) - 1).ToArray(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, Sweep.Constant(0f), 1f));
        // The sweep starts at a valid 100 Hz, so the refusal shows that its end frequency is
        // checked too.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, new Sweep(100f, 30000f), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, Sweep.Constant(440f), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Noise(float.NaN, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Normalize(new float[4], 1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.ApplyEnvelope(new float[4], new Envelope(-1f, 0f, 1f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.ApplyEnvelope(new float[4], new Envelope(0f, 0f, 2f, 0f)));
        Assert.Throws<ArgumentException>(() => Synth.Mix());
        Assert.Throws<ArgumentException>(() => new AudioClip("Bad", [0f, float.NaN]));
        Assert.Throws<ArgumentException>(() => new AudioClip("Empty", []));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Rate", [0f], sampleRate: 0));
    }

    /// <summary>
    /// Counts steps from below zero to zero or above. A sample of exactly zero is counted once, on
    /// arrival, and a buffer that starts at zero gets no crossing for its first sample.
    /// </summary>
    private static int RisingCrossings(ReadOnlySpan<float> s)
    {
        var count = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Root mean square, summed in double so that many small squares do not lose precision. The
    /// span must not be empty, or the result is NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }
        return (float)Math.Sqrt(sum / s.Length);
    }
}
