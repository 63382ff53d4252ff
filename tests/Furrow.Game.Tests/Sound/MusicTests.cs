/*
 * Checks which music loop plays and how loud, by reading the voices that the harness's sound
 * output reports as playing. Loops are prepared by a worker, so the tests first wait for the loop
 * through Ready or Settle, then step the game's time until the fades are over. Volumes are
 * compared with the player's own Level, DuckGain and CrossfadeSeconds, so tuning those values does
 * not break most checks. The last tests look at the band rule and at the samples of the loops
 * themselves.
 */
using Furrow.Game.Flow;
using Furrow.Game.Sound;
using Furrow.Platform.Audio;
using Furrow.Testing;

namespace Furrow.Game.Tests.Sound;

/// <summary>The music: which band's loop plays, at what gain, and what silences it.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// Music clips are told apart by the start of their name, so effects playing at the same time
    /// do not disturb the counts.
    /// </summary>
    private static VoiceState[] MusicVoices(GameHarness game) =>
        game.Harness.Sounds.PlayingVoices.Where(v => v.Clip.StartsWith("Music ", StringComparison.Ordinal)).ToArray();

    // Let the worker's loop land and every fade settle.
    private static void Settle(GameHarness game, int band)
    {
        Ready(band);
        game.StepSeconds(2.5f);
    }

    /// <summary>
    /// Blocks until the band's loop is made. Stepping the game moves only game time, which gives
    /// the worker no promise of being done.
    /// </summary>
    private static AudioClip Ready(int band) => MusicPlayer.LoopOf(band).GetAwaiter().GetResult();

    /// <summary>
    /// Stored levels count from 0 and bands hold five positions: level 5 is the sixth position and
    /// so falls in band 1, level 12 is the thirteenth and falls in band 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Music Meadow")]
    [InlineData(5, 1, "Music Autumn")]
    [InlineData(12, 2, "Music Desert")]
    public void The_loaded_level_s_band_picks_the_loop(int storedLevel, int band, string loop)
    {
        using var game = GameHarness.Start(storedLevel: storedLevel);

        Settle(game, band);

        Assert.Equal(band, game.Music.Band);
        var voice = Assert.Single(MusicVoices(game));
        Assert.Equal(loop, voice.Clip);
        Assert.True(voice.Loop);
        Assert.Equal(game.Music.Level, voice.Volume, 3);
    }

    [Fact]
    public void A_band_change_crossfades_to_the_next_loop_and_lets_the_old_one_go()
    {
        // Level 4 is the last of band 0, so loading level 5 crosses into the next band.
        using var game = GameHarness.Start(storedLevel: 4);
        Settle(game, 0);
        // The next loop is ready before the level loads, so the halfway check below does not
        // depend on the worker's speed.
        Ready(1);

        game.Manager.LoadLevel(5, null);
        game.RunUntil(() => !game.Manager.isLoading, what: "level 6 loaded");
        game.StepSeconds(game.Music.CrossfadeSeconds / 2f);

        var halfway = MusicVoices(game).ToDictionary(v => v.Clip, v => v.Volume);
        Assert.Equal(["Music Autumn", "Music Meadow"], halfway.Keys.Order());
        // Halfway through the fade both loops must be clearly audible and below full level; the
        // margin of 0.05 rules out a hard switch.
        Assert.InRange(halfway["Music Meadow"], 0.05f, game.Music.Level - 0.05f);
        Assert.InRange(halfway["Music Autumn"], 0.05f, game.Music.Level - 0.05f);

        // Another full crossfade time is more than the half that remains, so by now the old voice
        // must have ended and not just fallen silent.
        game.StepSeconds(game.Music.CrossfadeSeconds);
        var voice = Assert.Single(MusicVoices(game));
        Assert.Equal("Music Autumn", voice.Clip);
        Assert.Equal(game.Music.Level, voice.Volume, 3);
    }

    [Theory]
    [InlineData(1f, 1f, false, false, false, 1f)]
    [InlineData(0.5f, 1f, false, false, false, 0.5f)]
    [InlineData(1f, 0.4f, false, false, false, 0.4f)]
    [InlineData(0f, 1f, false, false, false, 0f)]
    [InlineData(1f, 1f, true, false, false, 0f)]
    [InlineData(1f, 1f, false, true, false, 0f)]
    [InlineData(0.5f, 1f, false, false, true, 0.5f * 0.25f)]
    public void The_music_gain_follows_its_volume_master_mute_pause_and_the_duck(
        float music, float master, bool muted, bool paused, bool ducked, float expected)
    {
        using var game = GameHarness.Start();
        Settle(game, 0);
        var mix = game.World.AudioMix;

        mix.MusicVolume = music;
        mix.MasterVolume = master;
        mix.Muted = muted;
        if (paused)
        {
            game.Manager.SetPaused(true);
        }
        if (ducked)
        {
            // The duck is held for 10 s, well past the 1 s step below, so it is still in force
            // when the volume is read. The last case then gives 0.5 × 0.25 = 0.125 of the level.
            game.Music.Duck(10f);
        }
        game.StepSeconds(1f);

        var voice = Assert.Single(MusicVoices(game));
        Assert.Equal(expected * game.Music.Level, voice.Volume, 3);
        // The effects' own volume never moves the music.
        mix.EffectsVolume = 0f;
        game.StepSeconds(0.1f);
        Assert.Equal(expected * game.Music.Level, Assert.Single(MusicVoices(game)).Volume, 3);
    }

    [Fact]
    public void The_win_ducks_the_music_and_it_comes_back()
    {
        using var game = GameHarness.Start();
        Settle(game, 0);

        game.Sound.PushAudioToPlay(clip.Win, 0);
        game.StepSeconds(0.5f);
        // Half a second after the win sound the music is already at its ducked gain; by 3 s it is
        // back at full level.
        Assert.Equal(game.Music.Level * game.Music.DuckGain, Assert.Single(MusicVoices(game)).Volume, 3);

        game.StepSeconds(2.5f);
        Assert.Equal(game.Music.Level, Assert.Single(MusicVoices(game)).Volume, 3);
    }

    [Fact]
    public void Without_a_sound_device_no_music_is_made()
    {
        // The silent backend is put in before the game starts, so the music player meets it from
        // the outset and picks no band.
        using var game = GameHarness.Start(configure: w => w.Services.Set<IAudioBackend>(new SilentAudioBackend(w.Clock)));

        game.StepSeconds(1f);

        Assert.Equal(-1, game.Music.Band);
        Assert.Null(game.Music.Current);
    }

    [Fact]
    public void The_settings_card_s_music_row_applies_and_stores_the_volume()
    {
        using var game = GameHarness.Start();
        var settings = game.Pause.Settings!;
        settings._OpenFromStart();

        game.Click(game.Button(settings.t_Panel, "Music Down"));
        game.Click(game.Button(settings.t_Panel, "Music Down"));

        Assert.Equal(0.8f, game.World.AudioMix.MusicVolume, 3);
        Assert.Equal(80, game.Preferences.GetInt(GameSettings.MusicVolumeKey, -1));
        Assert.Equal("80%", settings.t_MusicVolume!.Text);
        // Writing 30 directly and loading again shows that the key is read back into MusicVolume,
        // apart from anything the card holds.
        game.Preferences.SetInt(GameSettings.MusicVolumeKey, 30);
        Assert.Equal(30, GameSettings.Load(game.Preferences, game.World.Log).MusicVolume);
    }

    /// <summary>
    /// Positions count from 1 here, five to a band: 5 is still band 0, 6 begins band 1 and 26
    /// begins band 5. Later positions stay in band 5, and position 0 falls into band 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(25, 4)]
    [InlineData(26, 5)]
    [InlineData(90, 5)]
    [InlineData(0, 0)]
    public void Bands_follow_the_themes_five_positions_each(int position, int band)
    {
        Assert.Equal(band, MusicRecipes.BandOf(position));
    }

    [Fact]
    public void Each_band_s_loop_is_its_own_and_joins_its_end_to_its_start()
    {
        var loops = Enumerable.Range(0, MusicRecipes.BandCount).Select(Ready).ToArray();

        Assert.Equal(MusicRecipes.BandCount, loops.Select(l => l.Name).Distinct().Count());
        foreach (var loop in loops)
        {
            Assert.InRange(loop.LengthSeconds, 6f, 12f);
            Assert.InRange(loop.Peak, 0.3f, 0.55f);
            var s = loop.Samples.ToArray();
            // The average step between neighbouring samples is the measure for the seam: the jump
            // from the last sample to the first may be at most four times as large.
            var typical = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            // Played round, the last sample is followed by the first: no larger a step than inside the loop.
            Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, 4f * typical);
            // The samples must average close to zero, so the wave is centred and has no constant
            // offset.
            Assert.InRange(MathF.Abs(s.Average()), 0f, 0.005f);
        }
    }
}
