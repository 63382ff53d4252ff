/*
 * Starts the game without a stored level and checks that the first catalogue entry, its first
 * variant and the start screen come up, with play not yet begun.
 */
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

public sealed class StartupTests
{
    [Fact]
    public void A_fresh_install_loads_the_first_entry_and_shows_its_start_screen()
    {
        using var game = GameHarness.Start();

        Assert.Equal(0, game.Manager.currentLevelIndex);
        Assert.Same(game.Manager.Levels[0], game.Manager.currentLevel);
        Assert.Equal("start", game.ShownScreens());
        Assert.Equal("Level 1", game.Ui.t_LevelIndex!.Text);
        Assert.Equal("Variant A", game.LevelRoot!.currentSubLevel!.Name);
        Assert.False(game.Manager.IsGameStarted);
    }
}
