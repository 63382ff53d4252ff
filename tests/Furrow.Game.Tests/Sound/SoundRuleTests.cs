/*
 * Pushes sound ids into SoundManager inside a running game and checks which clips were recorded,
 * in which order and at which pitch. xUnit makes a new instance for each test, so each starts its
 * own GameHarness, clears what startup played and disposes the harness at the end. Tests move time
 * by stepping frames, which decides whether a push falls inside a limiting window or after it.
 * Clips and Pitches read the same recorded list, so their entries line up by index.
 */
using Furrow.Game.Sound;
using Furrow.Testing;

namespace Furrow.Game.Tests.Sound;

/// <summary>What SoundManager plays for each pushed sound id, as the audio recorder hears it.</summary>
public sealed class SoundRuleTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Start();

    /// <summary>
    /// The field initializer has already started the game when this runs, so sounds from startup
    /// are dropped and each test counts from an empty list.
    /// </summary>
    public SoundRuleTests() => _game.Sounds.Clear();

    private SoundManager Sound => _game.Sound;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The index matters to the trampoline tests, which choose a clip with it; the others leave it
    /// at 0.
    /// </summary>
    private void Push(clip id, int index = 0) => Sound.PushAudioToPlay(id, index);

    /// <summary>Steps into the next window of timers 1 and 2 (both are two frames long at 60 fps).</summary>
    private void NextSlice() => _game.Step(2);

    private string[] Clips() => _game.Sounds.Played.Select(p => p.Clip).ToArray();

    /// <summary>
    /// Adding 0.05 again and again in floats drifts slightly off values such as 1.15, so pitches
    /// are rounded to three decimals before an exact comparison.
    /// </summary>
    private float[] Pitches() => _game.Sounds.Played.Select(p => MathF.Round(p.Pitch, 3)).ToArray();

    [Theory]
    [InlineData(clip.Open, "Open")]
    [InlineData(clip.Close, "Close")]
    [InlineData(clip.HoleFall, "HoleFall")]
    [InlineData(clip.Multiply, "Multiply")]
    [InlineData(clip.LevelUp, "LevelUp")]
    [InlineData(clip.Fail, "Fail")]
    [InlineData(clip.FinalStart, "FinalStart")]
    public void Single_sounds_play_their_own_clip_at_the_base_pitch(clip id, string name)
    {
        // A leftover pitch is set first, to show that the sound plays at 1 whatever the source was
        // last used for.
        Sound._MainAudioSource!.Pitch = 1.7f;
        Push(id);
        var played = Assert.Single(_game.Sounds.Played);
        Assert.Equal((name, 1f), (played.Clip, played.Pitch));
    }

    [Fact]
    public void Every_sound_id_has_a_clip_of_its_own_and_every_list_has_distinct_variants()
    {
        var names = new HashSet<string>();
        foreach (var id in Enum.GetValues<clip>())
        {
            _game.Sounds.Clear();
            Push(id);
            // Four frames are about 0.067 s, longer than the two-frame slices and the 0.05 s crowd
            // window, so one id cannot silence the next.
            _game.Step(4);
            var clips = Clips();
            Assert.NotEmpty(clips);
            // Add returns false for a name already seen. Only the first clip is compared, since
            // Win records two.
            Assert.True(names.Add(clips[0]), $"{id} shares its clip {clips[0]}");
        }
        Assert.Equal(Enum.GetValues<clip>().Length, names.Count);
        Assert.Equal(4, Sound.Hit!.Distinct().Count());
        Assert.Equal(3, Sound.Pump!.Distinct().Count());
        Assert.Equal(3, Sound.Star!.Distinct().Count());
        Assert.Equal(3, Sound.Tramp!.Distinct().Count());
        Assert.Equal(2, Sound.GuysAdded!.Distinct().Count());
        Assert.Equal(2, Sound.GuysRemoved!.Distinct().Count());
        Assert.NotSame(Sound.Win, Sound.Win2);
    }

    [Fact]
    public void Ten_hits_in_one_frame_play_one_sound_and_the_variants_cycle_slice_by_slice()
    {
        for (var i = 0; i < 10; i++)
        {
            Push(clip.Hit);
        }
        Assert.Equal(["Hit 1"], Clips());
        // Each slice pushes twice and only the first push sounds. Had the dropped push moved the
        // variant on, the second slice would play Hit 4 instead of Hit 3.
        for (var slice = 0; slice < 4; slice++)
        {
            NextSlice();
            Push(clip.Hit);
            Push(clip.Hit);
        }
        Assert.Equal(["Hit 1", "Hit 2", "Hit 3", "Hit 4", "Hit 1"], Clips());
    }

    /// <summary>
    /// In the last row push 4 plays at 1 + 0.5 = 1.5, and push 5 would reach 2.0 but is held at the
    /// cap of 1.6.
    /// </summary>
    public static TheoryData<float, float, float[]> PumpPitches => new()
    {
        // step, cap → pitches of pushes 1 to 5 of one stroke over a list of three clips
        { 1f, 2f, [1f, 1f, 1f, 2f, 2f] },
        { 0.25f, 2f, [1f, 1f, 1f, 1.25f, 1.5f] },
        { 0.5f, 1.6f, [1f, 1f, 1f, 1.5f, 1.6f] },
    };

    [Theory]
    [MemberData(nameof(PumpPitches))]
    public void Pumps_of_a_stroke_play_the_list_in_order_then_repeat_the_last_clip_rising_to_the_cap(float step, float cap, float[] pitches)
    {
        Sound.PitchDeltaChange = step;
        Sound.MaxPitchChange = cap;
        for (var i = 0; i < 5; i++)
        {
            // No frame is stepped between pushes, yet all five sound: pumps do not block one
            // another the way hits do.
            Push(clip.Pump);
        }
        Assert.Equal(["Pump 1", "Pump 2", "Pump 3", "Pump 3", "Pump 3"], Clips());
        Assert.Equal(pitches, Pitches());

        // The reset must restore both the first clip and pitch 1, or the next stroke would start
        // on the raised last clip.
        Sound.ResetPumpIndex();
        _game.Sounds.Clear();
        Push(clip.Pump);
        Assert.Equal([("Pump 1", 1f)], _game.Sounds.Played.Select(p => (p.Clip, p.Pitch)));
    }

    [Fact]
    public void A_pump_is_dropped_in_a_slice_where_a_coin_played_but_still_advances_the_sequence()
    {
        // The coin takes this slice, so the pump is silent but uses up Pump 1; the next audible
        // one is Pump 2.
        Push(clip.Star);
        Push(clip.Pump);
        NextSlice();
        Push(clip.Pump);
        Assert.Equal(["Star 1", "Pump 2"], Clips());
    }

    [Fact]
    public void Coins_in_quick_succession_keep_their_variant_and_rise_by_a_step_up_to_the_cap()
    {
        Push(clip.Star);
        Push(clip.Star);   // same slice: dropped
        for (var i = 0; i < 9; i++)
        {
            NextSlice();
            Push(clip.Star);
        }
        // The first coin is already one step up, at 1.05. The eighth reaches 1.4, and the ninth
        // and tenth stay there. The dropped push adds no step, or the second pitch would be 1.15.
        Assert.Equal(Enumerable.Repeat("Star 1", 10), Clips());
        Assert.Equal([1.05f, 1.1f, 1.15f, 1.2f, 1.25f, 1.3f, 1.35f, 1.4f, 1.4f, 1.4f], Pitches());
    }

    [Fact]
    public void Two_quiet_seconds_after_a_coin_the_pitch_falls_back_and_the_next_streak_takes_the_next_variant()
    {
        var variants = new List<string>();
        for (var streak = 0; streak < 4; streak++)
        {
            _game.Sounds.Clear();
            Push(clip.Star);
            NextSlice();
            Push(clip.Star);
            variants.Add(Clips()[0]);
            Assert.Equal([1.05f, 1.1f], Pitches());
            // At 1.9 s after the second coin the pitch still holds; the further 0.15 s passes the
            // two-second mark and resets it to 1. The fourth streak shows the three variants
            // wrapping round.
            _game.StepSeconds(1.9f);
            Assert.Equal(1.1f, Sound._MainAudioSource_2!.Pitch, 3);
            _game.StepSeconds(0.15f);
            Assert.Equal(1f, Sound._MainAudioSource_2.Pitch);
        }
        Assert.Equal(["Star 1", "Star 2", "Star 3", "Star 1"], variants);
    }

    [Fact]
    public void Win_plays_both_fanfare_layers_together_and_without_its_clip_neither()
    {
        Push(clip.Win);
        Assert.Equal(["Win", "Win2"], Clips());
        Assert.Equal(_game.Sounds.Played[0].Frame, _game.Sounds.Played[1].Frame);

        _game.Sounds.Clear();
        // Win2 is still set here, so the silence shows that the second layer depends on the first.
        Sound.Win = null;
        Push(clip.Win);
        Assert.Empty(_game.Sounds.Played);
    }

    [Theory]
    [InlineData(0, "Tramp 1")]
    [InlineData(1, "Tramp 2")]
    [InlineData(9, "Tramp 3")]
    [InlineData(-3, "Tramp 1")]
    public void A_trampoline_sound_is_chosen_by_its_index_clamped_to_the_list(int index, string name)
    {
        // With three clips, index 9 is clamped to 2 and -3 to 0.
        Push(clip.Tramp, index);
        Assert.Equal([name], Clips());
    }

    [Fact]
    public void A_trampoline_cancels_the_coin_pitch_reset_so_the_coin_pitch_stays_raised()
    {
        Push(clip.Star);
        _game.Step(3);
        Push(clip.Tramp);
        // This is well past the two seconds after which a coin's pitch would reset. As the reset
        // was cancelled, the variant stays at Star 1 and the next coin climbs from 1.05 to 1.1.
        _game.StepSeconds(2.5f);
        Assert.False(Sound.IsPitchResetPending);
        Assert.Equal(0, Sound.StarIndex);
        _game.Sounds.Clear();
        Push(clip.Star);
        Assert.Equal([("Star 1", 1.1f)], _game.Sounds.Played.Select(p => (p.Clip, MathF.Round(p.Pitch, 3))));
    }

    [Fact]
    public void Guys_added_plays_at_most_once_per_window_started_by_its_first_sound()
    {
        // Pushes fall on frames 0, 2 and 3. The dropped one neither restarts the window, or frame
        // 3 would be silent too, nor advances the variant, or the last clip would be GuysAdded
        // again.
        Push(clip.GuysAdded);
        _game.Step(2);
        Push(clip.GuysAdded);   // 0.033 s later: still inside the window
        _game.Step(1);
        Push(clip.GuysAdded);   // 0.05 s later: a new window
        Assert.Equal(["GuysAdded", "GuysAdded 2"], Clips());
    }

    [Fact]
    public void Guys_added_and_removed_share_one_variant_counter_and_removals_have_no_window()
    {
        // The shared counter alternates on each sound played: first, second, first, second. Both
        // removals sound in one frame, while the second addition needs three frames to get past
        // its own window.
        Push(clip.GuysAdded);
        Push(clip.GuysRemoved);
        Push(clip.GuysRemoved);
        _game.Step(3);
        Push(clip.GuysAdded);
        Assert.Equal(["GuysAdded", "GuysRemoved 2", "GuysRemoved", "GuysAdded 2"], Clips());
    }

    [Fact]
    public void The_final_start_shares_the_coin_window()
    {
        Push(clip.Star);
        Push(clip.FinalStart);
        NextSlice();
        // The order is swapped in the second slice to show that blocking works both ways:
        // whichever comes first silences the other.
        Push(clip.FinalStart);
        Push(clip.Star);
        Assert.Equal(["Star 1", "FinalStart"], Clips());
    }

    [Fact]
    public void A_missing_or_empty_list_is_silent()
    {
        // Null and empty lists are mixed so that both forms are covered; a push must neither throw
        // nor record anything.
        Sound.Hit = null;
        Sound.Pump = [];
        Sound.Star = [];
        Sound.Tramp = null;
        Sound.GuysAdded = [];
        Sound.GuysRemoved = null;
        foreach (var id in new[] { clip.Hit, clip.Pump, clip.Star, clip.Tramp, clip.GuysAdded, clip.GuysRemoved })
        {
            Push(id);
        }
        Assert.Empty(_game.Sounds.Played);
    }
}
