/*
 * Presses a Settings button on the start screen or the pause card and counts the Click sounds this
 * adds. The mix is muted or not before the press, and the paused case first starts a run and
 * pauses it with P.
 */
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Sound;

/// <summary>Buttons click: on the start screen, on the pause card, and not when the sound is muted.</summary>
public sealed class ClickSoundTests
{
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void A_button_clicks_also_on_the_pause_card_but_not_when_muted(bool paused, bool muted, int clicks)
    {
        using var game = GameHarness.Start();
        game.World.AudioMix.Muted = muted;
        var screen = game.Ui.start_Panel;
        if (paused)
        {
            game.StartPlaying();
            game.World.Input.PressKey(Key.P);
            game.Step();
            Assert.True(game.Manager.IsPaused);
            screen = game.Pause.t_Panel;
        }
        // Clicks played on the way here are counted first and skipped below, so that only the
        // press under test is judged.
        var before = game.Sounds.Played.Count(p => p.Clip == "Click");

        game.Click(game.Button(screen, "Settings Button"));

        var played = game.Sounds.Played.Where(p => p.Clip == "Click").Skip(before).ToArray();
        Assert.Equal(clicks, played.Length);
        if (clicks > 0)
        {
            // The click must play at the main source's own volume, on the pause card as well.
            Assert.Equal(game.Sound._MainAudioSource!.Volume, played[0].Volume, 3);
        }
    }
}
