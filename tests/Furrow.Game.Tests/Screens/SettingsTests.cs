/*
 * Runs the game in a harness and checks that the settings card, the live world and the stored
 * preferences agree. The tests reach the card through the pause menu, change it by clicks or by
 * calling its handlers, and read the effect from the audio mix, haptics, render settings and
 * screen. To prove that values persist, a second game starts on the same data directory once the
 * first is disposed. The range test seeds a bad number before the first frame and then loads the
 * settings itself.
 */
using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Game.Sound;
using Furrow.Platform.Rendering;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The settings card: every change applied at once and stored, and read back at the next start.</summary>
public sealed class SettingsTests
{
    private static SettingsScreen Settings(GameHarness game) => game.Pause.Settings ?? throw new InvalidOperationException("No settings card.");

    [Fact]
    public void Each_button_applies_its_setting_at_once_and_stores_it_for_the_next_start()
    {
        // Both games below share this directory, so the second can know only what the first
        // stored. The finally block removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("furrow-settings-").FullName;
        try
        {
            // The block form disposes the first game before the second one opens the same
            // directory.
            using (var game = GameHarness.Start(dataDirectory: dir))
            {
                Settings(game)._OpenFromStart();
                var panel = Settings(game).t_Panel;
                // Effects move in steps of 10, so one click shows as 0.9 in the mix; two clicks
                // leave the master at 0.8, which is stored as the whole number 80 and labelled
                // 80%.
                game.Click(game.Button(panel, "Master Down"));
                game.Click(game.Button(panel, "Master Down"));
                game.Click(game.Button(panel, "Effects Down"));
                game.Click(game.Button(panel, "Shake Toggle"));
                game.Click(game.Button(panel, "Quality Toggle"));
                game.Click(game.Button(panel, "Fullscreen Toggle"));

                var mix = game.World.AudioMix;
                Assert.Equal(0.8f, mix.MasterVolume, 3);
                Assert.Equal(0.9f, mix.EffectsVolume, 3);
                Assert.False(game.World.Services.Find<IHaptics>()!.Enabled);
                Assert.Equal(RenderQuality.Low, game.World.RenderSettings.Quality);
                Assert.Equal("80%", Settings(game).t_MasterVolume!.Text);
                Assert.Equal("LOW", Settings(game).t_Quality!.Text);
                Assert.True(game.World.Screen.WantsFullscreen);
                Assert.Equal("ON", Settings(game).t_Fullscreen!.Text);
                // The fallback of -1 is neither value expected here, so a key that was not written
                // fails the check instead of passing by default.
                Assert.Equal(1, game.Preferences.GetInt(GameSettings.FullscreenKey, -1));
                Assert.Equal(80, game.Preferences.GetInt(GameSettings.MasterVolumeKey, -1));

                game.Click(game.Button(panel, "Mute Toggle"));
                // Mute brings the gain to zero without touching the volumes: after the restart the
                // master is still 0.8 while Muted is true.
                Assert.Equal(0f, mix.EffectsGain);
                game.Click(game.Button(panel, "Back Button"));
                Assert.False(Settings(game).IsShown);
            }

            using var again = GameHarness.Start(dataDirectory: dir);
            var restored = again.World.AudioMix;
            Assert.Equal(0.8f, restored.MasterVolume, 3);
            Assert.True(restored.Muted);
            Assert.Equal(RenderQuality.Low, again.World.RenderSettings.Quality);
            Assert.False(again.World.Services.Find<IHaptics>()!.Enabled);
            Assert.True(again.World.Screen.WantsFullscreen);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, false, "OFF")]
    [InlineData(false, true, "ON")]
    [InlineData(true, false, "ON (RUN)")]
    public void The_mute_shown_is_the_runs_a_muted_start_included(bool mutedForRun, bool stored, string shown)
    {
        // MutedForRun belongs to this run and is separate from the stored Mute. In the third case
        // nothing is stored as muted, yet the card reads ON (RUN) and the gain is zero.
        using var game = GameHarness.Start(configure: w => w.AudioMix.MutedForRun = mutedForRun);
        Settings(game).Change(Settings(game).Current with { Mute = stored });

        Settings(game)._OpenFromStart();

        Assert.Equal(shown, Settings(game).t_Mute!.Text);
        Assert.Equal(mutedForRun || stored, game.World.AudioMix.EffectsGain == 0f);
    }

    [Fact]
    public void Volumes_stop_at_their_ends_and_scale_what_is_played()
    {
        using var game = GameHarness.Start();
        // Twelve presses are more than the ten steps between 0 and 100, so both volumes are pushed
        // past an end and must stop there.
        for (var i = 0; i < 12; i++)
        {
            Settings(game)._MasterUp();
            Settings(game)._EffectsDown();
        }
        Assert.Equal(100, Settings(game).Current.MasterVolume);
        Assert.Equal(0, Settings(game).Current.EffectsVolume);
        // Five steps up from 0 make 50. With the master at 100 the win sound should play at 0.9 ×
        // 0.5 = 0.45, where 0.9 is what remains once the mix is taken out.
        Settings(game)._EffectsUp();
        Settings(game)._EffectsUp();
        Settings(game)._EffectsUp();
        Settings(game)._EffectsUp();
        Settings(game)._EffectsUp();

        game.Sound.PushAudioToPlay(clip.Win, 0);
        game.Step(2);
        var win = game.Sounds.Played.Last(p => p.Clip == "Win");
        Assert.Equal(0.9f * 0.5f, win.Volume, 3);
    }

    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 250)]
    [InlineData(GameSettings.QualityKey, 7)]
    [InlineData(GameSettings.MuteKey, -1)]
    public void A_stored_setting_out_of_range_keeps_its_default_with_one_warning_naming_the_key(string key, int stored)
    {
        // The bad number is in place before the first frame, and the run to the start screen is
        // skipped because the test calls Load itself.
        using var game = GameHarness.Start(beforeFirstFrame: g => g.Preferences.SetInt(key, stored), runToStart: false);
        var settings = GameSettings.Load(game.Preferences, game.World.Log);

        // Comparing the whole settings value shows that one bad key leaves the other settings at
        // their defaults too.
        Assert.Equal(GameSettings.Defaults, settings);
        Assert.Contains(game.Harness.Log.Entries, e => e.Level == Furrow.Platform.Diagnostics.LogLevel.Warning && e.Message.Contains('"' + key + '"', StringComparison.Ordinal));
        // Loading falls back in memory and leaves the stored number as it was.
        Assert.Equal(stored, game.Preferences.GetInt(key, 0));
    }
}
