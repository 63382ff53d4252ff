/*
 * Drives audio sources inside a small world and checks what reaches a recording back end:
 * one-shots in Played, looping or clip voices in VoiceChanges and PlayingVoices. xUnit builds a
 * new instance for each test case, so the world, its clock and the recorder start fresh each time.
 * Tests change source properties, advance frames through Step, then read the recorder. The looping
 * tests share LoopingDigSource, whose driver feeds volumes from a queue during Update.
 */
using Furrow.Platform.Audio;

namespace Furrow.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Length of one simulated frame in seconds; the expected times and clip durations below are
    /// multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly World _world = new(seed: 1);
    private readonly RecordingAudioBackend _sounds;
    private readonly AudioClip _beep = new("Beep", Enumerable.Repeat(0.1f, 4410).ToArray());   // 0.1 s
    private readonly AudioClip _hum = new("Hum", Enumerable.Repeat(0.1f, 22050).ToArray());   // 0.5 s

    public AudioSourceTests()
    {
        // The recorder is given the world's own clock so its frame and time stamps match the steps
        // taken, and it must be registered before a source plays.
        _sounds = new RecordingAudioBackend(_world.Clock);
        _world.Services.Set<IAudioBackend>(_sounds);
    }

    [Fact]
    public void A_one_shot_plays_at_the_sources_pitch_and_volume_of_that_moment()
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Pitch = 1.25f;
        source.Volume = 0.8f;
        // Three steps put the clock at frame 3, so the first sound is expected at frame 3 and 3/60
        // s rather than at zero.
        Step(3);

        source.PlayOneShot(_beep, 0.5f);
        // Changing the pitch after the first one-shot shows that its record keeps 1.25, while the
        // next one takes 1.5. The first volume is 0.8 times the 0.5 scale, giving 0.4.
        source.Pitch = 1.5f;
        Step(1);
        source.PlayOneShot(_beep);

        Assert.Equal(
            new[] { new PlayedSound("Beep", 1.25f, 0.4f, 3, 3 * (double)Frame), new PlayedSound("Beep", 1.5f, 0.8f, 4, 4 * (double)Frame) },
            _sounds.Played.Select(p => p with { Time = Math.Round(p.Time, 9) }).ToArray(),
            new PlayedComparer());
    }

    /// <summary>
    /// The product is what gets limited: 0.8 times 2 is 1.6 and becomes 1, and -0.2 times 1 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, 1f)]
    [InlineData(-0.2f, 1f, 0f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(0.5f, 0f, 0f)]
    public void One_shot_volume_is_the_sources_volume_times_the_scale_kept_within_0_and_1(float volume, float scale, float expected)
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Volume = volume;

        source.PlayOneShot(_beep, scale);

        Assert.Equal(expected, Assert.Single(_sounds.Played).Volume);
    }

    [Theory]
    [InlineData("muted")]
    [InlineData("disabled")]
    [InlineData("inactive object")]
    public void A_silent_source_plays_no_one_shots(string how)
    {
        var obj = _world.CreateObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        switch (how)
        {
            case "muted": source.Mute = true; break;
            case "disabled": source.Enabled = false; break;
            default: obj.SetActive(false); break;
        }

        source.PlayOneShot(_beep);

        Assert.Empty(_sounds.Played);
    }

    [Fact]
    public void Faulty_pitch_or_volume_values_are_reported_not_played()
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();

        source.Pitch = 0f;
        Assert.Throws<InvalidOperationException>(() => source.PlayOneShot(_beep));
        source.Pitch = 1f;
        source.Volume = float.NaN;
        Assert.Throws<InvalidOperationException>(() => source.PlayOneShot(_beep));
        // The volume is still NaN here, so getting an argument exception shows that the scale is
        // checked before the source's own values; the same holds for the null clip below.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(_beep, -1f));
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
        Assert.Empty(_sounds.Played);
    }

    [Fact]
    public void A_looping_source_starts_on_awake_follows_its_volume_every_frame_and_stops_when_disabled()
    {
        var (source, driver) = LoopingDigSource();
        // No step has run yet: adding the root already started the voice, with the loop flag and
        // zero volume set on the template.
        var start = Assert.Single(_sounds.VoiceChanges);
        Assert.Equal((VoiceChangeKind.Started, "Hum", true, 0f), (start.Kind, start.Clip, start.Loop, start.Volume));
        Assert.True(source.IsPlaying);

        // Longer than the clip: a loop keeps going.
        foreach (var v in new[] { 0.2f, 0.5f, 0.9f, 0.9f, 0.35f, 0f, 0.6f })
        {
            driver.Volumes.Enqueue(v);
        }
        for (var frame = 0; frame < 7; frame++)
        {
            // The value has to be peeked before the step, because the driver dequeues it in
            // Update. The voice must carry it by the end of that same step, so a one-frame lag
            // would fail.
            var expected = driver.Volumes.Peek();
            Step(1);
            Assert.Equal(expected, _sounds.GetVoice(start.Voice)!.Value.Volume);
        }
        // Sixty frames last 1 s, twice the length of the hum. The queue is empty by now, so the
        // last volume, 0.6, stays.
        Step(60);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, Assert.Single(_sounds.PlayingVoices).Volume);

        source.Enabled = false;

        Assert.False(source.IsPlaying);
        Assert.Empty(_sounds.PlayingVoices);
        var stop = _sounds.VoiceChanges[^1];
        // Disabling stops the voice at once, without a step, so the stop carries the current frame
        // count.
        Assert.Equal((VoiceChangeKind.Stopped, start.Voice, _world.Clock.FrameCount), (stop.Kind, stop.Voice, stop.Frame));

        source.Enabled = true;

        Assert.True(source.IsPlaying);
        Assert.Equal(VoiceChangeKind.Started, _sounds.VoiceChanges[^1].Kind);
    }

    [Fact]
    public void Destroying_a_looping_source_stops_its_voice_at_the_end_of_the_frame()
    {
        var (source, _) = LoopingDigSource();
        Step(2);

        _world.Destroy(source.Owner);
        // Destroy is deferred: the voice is still playing right after the call and goes away
        // during the next step.
        Assert.Single(_sounds.PlayingVoices);
        Step(1);

        Assert.Empty(_sounds.PlayingVoices);
        Assert.Equal(VoiceChangeKind.Stopped, _sounds.VoiceChanges[^1].Kind);
    }

    [Fact]
    public void Muting_a_loop_keeps_it_running_at_volume_zero()
    {
        var (source, _) = LoopingDigSource();
        // The driver's queue is empty in this test, so nothing overwrites the 0.7.
        source.Volume = 0.7f;
        Step(1);

        source.Mute = true;
        Step(1);
        Assert.Equal(0f, _sounds.FindVoice("Hum")!.Value.Volume);

        source.Mute = false;
        Step(1);
        Assert.Equal(0.7f, _sounds.FindVoice("Hum")!.Value.Volume);
        // One change, the initial start, proves that muting neither stopped nor restarted the
        // voice.
        Assert.Single(_sounds.VoiceChanges);
    }

    [Fact]
    public void A_voice_that_does_not_loop_ends_after_its_clip_at_its_pitch()
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _beep;
        source.Pitch = 2f;   // 0.1 s of clip lasts 0.05 s

        source.Play();
        Step(2);             // 0.033 s
        Assert.True(source.IsPlaying);
        Step(2);             // 0.067 s

        Assert.False(source.IsPlaying);
        Assert.Empty(_sounds.PlayingVoices);
    }

    [Fact]
    public void Play_restarts_the_voice_and_stop_ends_it()
    {
        var source = _world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _hum;
        source.Loop = true;

        source.Play();
        source.Play();
        source.Stop();

        // The second Play stops the running voice before starting a new one, which gives the
        // Stopped between the two Started entries.
        Assert.Equal(
            new[] { VoiceChangeKind.Started, VoiceChangeKind.Stopped, VoiceChangeKind.Started, VoiceChangeKind.Stopped },
            _sounds.VoiceChanges.Select(c => c.Kind));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_registered_back_end_a_silent_one_is_used_and_kept()
    {
        // A separate world is needed because the constructor has already registered the recorder
        // in the shared one.
        var world = new World(seed: 1);
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _hum;
        source.Loop = true;

        source.PlayOneShot(_beep);
        source.Play();
        world.Step(Frame);

        Assert.IsType<SilentAudioBackend>(world.Services.Find<IAudioBackend>());
        Assert.True(source.IsPlaying);
    }

    /// <summary>A looping, play-on-awake source at volume 0 whose volume a driver sets each frame, as the dig sound is used.</summary>
    private (AudioSource Source, VolumeDriver Driver) LoopingDigSource()
    {
        // Building on a template lets the clip, loop flag and volume be set before the source
        // awakes; AddRoot then brings the object to life and PlayOnAwake takes effect. The
        // returned source is the template's own component, not a copy.
        var template = _world.CreateTemplate("Dig");
        var source = template.AddComponent<AudioSource>();
        source.Clip = _hum;
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = 0f;
        var driver = template.AddComponent<VolumeDriver>();
        driver.Source = source;
        _world.AddRoot(template, _world.ActiveScene);
        return (source, driver);
    }

    /// <summary>
    /// Advances the world frame by frame, then fails the test if the world has counted any error,
    /// so a faulty component cannot go unnoticed behind a passing assertion.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
        Assert.Equal(0, _world.ErrorCount);
    }

    /// <summary>
    /// Compares pitch, volume and time within a small tolerance, since they come from
    /// floating-point products and sums; clip and frame must match exactly.
    /// </summary>
    private sealed class PlayedComparer : IEqualityComparer<PlayedSound>
    {
        public bool Equals(PlayedSound a, PlayedSound b) =>
            a.Clip == b.Clip && MathF.Abs(a.Pitch - b.Pitch) < 1e-6f && MathF.Abs(a.Volume - b.Volume) < 1e-6f &&
            a.Frame == b.Frame && Math.Abs(a.Time - b.Time) < 1e-6;

        /// <summary>
        /// Hashes the clip name alone: two sounds that are equal within tolerance may differ in
        /// their exact numbers, yet must share a hash code.
        /// </summary>
        public int GetHashCode(PlayedSound p) => p.Clip.GetHashCode(StringComparison.Ordinal);
    }
}
