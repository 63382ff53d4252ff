/*
 * Checks the software mixer by rendering short stretches of sound and inspecting the samples.
 * Clips with known sample values go in through Start, Render pulls the mixed output, and the
 * assertions compare single samples, the peak or the largest jump between neighbours with
 * worked-out values. A mixer moves forward only as it is rendered, so successive Render calls in
 * one test are consecutive stretches of the same sound, and a change made between them is heard
 * from the second on.
 */
using Furrow.Platform.Audio;

namespace Furrow.Platform.Tests.Audio;

public sealed class VoiceMixerTests
{
    // A clip that holds a level and never fades: any step in the sum comes from the mixer itself.
    private static AudioClip Flat(string name, float level, float seconds = 1f) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioClip.DefaultSampleRate)).ToArray());

    /// <summary>
    /// The length in samples is truncated to a whole number, and each call continues where the
    /// previous one on the same mixer ended.
    /// </summary>
    private static float[] Render(VoiceMixer mixer, float seconds)
    {
        var output = new float[(int)(seconds * mixer.SampleRate)];
        mixer.Render(output);
        return output;
    }

    /// <summary>
    /// The largest jump between neighbouring samples, which is how a click shows up; fewer than two
    /// samples give 0.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        var step = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        }
        return step;
    }

    [Fact]
    public void A_quiet_voice_passes_at_the_bus_headroom_and_pitch_sets_its_length()
    {
        var mixer = new VoiceMixer();
        var clip = Flat("Flat", 0.2f, 0.1f);
        var id = mixer.Start(clip, 0.5f, 2f, loop: false);

        // Twice the time the voice needs at pitch 2, so its end falls inside this render.
        var output = Render(mixer, 0.1f);

        Assert.Equal(0.2f * 0.5f * VoiceMixer.Headroom, output[100], 4);
        // At pitch 2 the 0.1 s clip is over after 0.05 s.
        Assert.Equal(0f, output[(int)(0.052f * mixer.SampleRate)]);
        Assert.False(mixer.IsPlaying(id));
        Assert.Equal(0, mixer.VoiceCount);
    }

    /// <summary>
    /// Each voice gets a clip of its own, so the limit of voices per clip does not thin the sum.
    /// Four voices at 0.9 already add up to 3.6 before headroom.
    /// </summary>
    [Theory]
    [InlineData(4, 0.9f)]
    [InlineData(12, 0.9f)]
    [InlineData(30, 0.6f)]
    public void The_sum_of_many_loud_voices_never_passes_the_ceiling(int voices, float level)
    {
        var mixer = new VoiceMixer();
        for (var i = 0; i < voices; i++)
        {
            // Alternating signs would cancel; the same sign is the worst case.
            mixer.Start(Flat($"Loud {i}", level), 1f, 1f + (i * 0.01f), loop: true);
        }

        var output = Render(mixer, 0.5f);

        // The lower bound matters too: a mixer that met the ceiling by falling nearly silent would
        // fail here.
        Assert.InRange(Synth.Peak(output), 0.5f, PeakLimiter.Ceiling);
        Assert.True(mixer.LimiterGain < 1f, "the limiter should be holding the sum down");
    }

    [Fact]
    public void The_limiter_lets_go_after_a_burst()
    {
        var mixer = new VoiceMixer();
        var burst = Enumerable.Range(0, 8).Select(i => mixer.Start(Flat($"Burst {i}", 0.9f), 1f, 1f, loop: true)).ToArray();
        Render(mixer, 0.1f);
        foreach (var id in burst)
        {
            mixer.Stop(id);
        }
        mixer.Start(Flat("After", 0.2f), 1f, 1f, loop: true);

        var output = Render(mixer, 1.5f);

        // The last sample is read 1.5 s after the burst stopped, when the gain must be back to 1
        // and only the quiet voice is left. That voice loops because its clip lasts just 1 s.
        Assert.Equal(0.2f * VoiceMixer.Headroom, output[^1], 3);
    }

    [Theory]
    [InlineData("steal")]
    [InlineData("stop")]
    [InlineData("mute")]
    [InlineData("volume")]
    public void Voices_leave_and_change_without_a_step(string how)
    {
        var mixer = new VoiceMixer();
        // Ramped in, so the stealing voice's own start is no step either.
        var ramp = (int)(0.02f * AudioClip.DefaultSampleRate);
        var clip = new AudioClip("Ring", Enumerable.Range(0, AudioClip.DefaultSampleRate).Select(i => 0.15f * MathF.Min(1f, i / (float)ramp)).ToArray());
        var ids = new List<int> { mixer.Start(clip, 1f, 1f, loop: false) };
        if (how == "steal")
        {
            // Fills the clip's allowance exactly, so that the next Start has to take a voice from
            // the oldest.
            for (var i = 1; i < mixer.VoicesPerClip; i++)
            {
                ids.Add(mixer.Start(clip, 1f, 1f, loop: false));
            }
        }
        var before = Render(mixer, 0.05f);
        switch (how)
        {
            case "steal":
                ids.Add(mixer.Start(clip, 1f, 1f, loop: false));
                Assert.Equal(1, mixer.Steals);
                Assert.False(mixer.IsPlaying(ids[0]));
                break;
            case "stop":
                mixer.Stop(ids[0]);
                // A stopped voice no longer counts as playing at once, before the next render has
                // faded it out.
                Assert.False(mixer.IsPlaying(ids[0]));
                break;
            case "mute":
                mixer.Muted = true;
                break;
            case "volume":
                mixer.Set(ids[0], 0.1f, 1f);
                break;
        }

        var after = Render(mixer, 0.05f);

        // Joined so that the seam between the two renders, where the change takes effect, is
        // measured as well.
        var joined = before.Concat(after).ToArray();
        // A steal swaps one voice for an equal one, so the level ends where it was. Stop and mute
        // lose the whole 0.105, and volume 0.1 leaves 0.0105, a change of about 0.09.
        var change = MathF.Abs(before[^1] - after[^1]);
        // A hard cut would step by a whole voice (0.105) in one sample; fades and the ramp-ins stay 50 times under that.
        Assert.True(how == "steal" ? change < 1e-3f : change > 0.05f, $"the {how} did not change the sum as expected ({change})");
        Assert.InRange(LargestStep(joined), 0f, 0.15f * VoiceMixer.Headroom / 50f);
    }

    [Fact]
    public void A_loop_wraps_and_only_stopping_ends_it()
    {
        var mixer = new VoiceMixer();
        var clip = new AudioClip("Saw", Enumerable.Range(0, 100).Select(i => i / 100f * 0.5f).ToArray());
        var id = mixer.Start(clip, 1f, 1f, loop: true);

        var output = Render(mixer, 0.01f);

        Assert.True(mixer.IsPlaying(id));
        // At pitch 1 the 100-sample clip is back at its start after 100 output samples, so index
        // 105 repeats index 5.
        Assert.Equal(output[5], output[105], 5);
        mixer.Stop(id);
        Render(mixer, 0.01f);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Bad_arguments_are_refused_like_every_back_end_refuses_them()
    {
        var mixer = new VoiceMixer();
        var clip = Flat("Flat", 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Start(clip, 1.5f, 1f, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Start(clip, 1f, 0f, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.MasterVolume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => new VoiceMixer(voicesPerClip: 0));
        // Unknown voices are ignored.
        mixer.Set(99, 1f, 1f);
        mixer.Stop(99);
        Assert.False(mixer.IsPlaying(99));
    }
}
