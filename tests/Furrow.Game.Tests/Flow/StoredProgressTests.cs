/*
 * Starts the game on damaged or extreme stored values and checks what it makes of them. The first
 * two tests write prefs.json into a temporary folder before GameHarness.Start, so that the game
 * finds it at startup; the last stores the largest int as the level. A bad value may cost only its
 * own key: the other keys stay in force and a warning names the preference.
 */
using Furrow.Game.Coins;
using Furrow.Game.Flow;
using Furrow.Platform.Diagnostics;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The stored level number and name as the game reads them from a damaged or extreme prefs.json.</summary>
public sealed class StoredProgressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-progress-" + Guid.NewGuid().ToString("N"));

    public StoredProgressTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Each test's game is a using local, so it is disposed before xUnit calls this and the folder
    /// goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A fraction, a string or null falls back to 0 and -4 also ends at 0, while 99999999999, too
    /// big for an int, becomes int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelIndex\": 1.5, \"PLAYER_Name\": \"Ada\"}", 0)]
    [InlineData("{\"LevelIndex\": \"2\", \"PLAYER_Name\": \"Ada\"}", 0)]
    [InlineData("{\"LevelIndex\": null, \"PLAYER_Name\": \"Ada\"}", 0)]
    [InlineData("{\"LevelIndex\": -4, \"PLAYER_Name\": \"Ada\"}", 0)]
    [InlineData("{\"LevelIndex\": 99999999999, \"PLAYER_Name\": \"Ada\"}", int.MaxValue)]
    [InlineData("{\"LevelIndex\": 2, \"PLAYER_Name\": 7}", 2)]
    public void A_bad_stored_value_costs_its_own_key_and_the_game_starts(string stored, int expectedLevel)
    {
        File.WriteAllText(PrefsPath, stored);

        using var game = GameHarness.Start(dataDirectory: _dir);

        Assert.Equal(expectedLevel, game.Manager.currentLevelIndex);
        Assert.NotNull(game.LevelRoot);
        // The last case stores the number 7 as the name, so the default "Player" must show.
        Assert.Equal(stored.Contains("\"Ada\"", StringComparison.Ordinal) ? "Ada" : "Player", game.Ui.PlayerName);
        Assert.Contains(game.Harness.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Preference '", StringComparison.Ordinal));
        // The damaged text must survive unchanged in a side copy; the folder is new for each case,
        // hence the number 1.
        Assert.Equal(stored, File.ReadAllText(PrefsPath + ".corrupt-1"));
    }

    [Theory]
    [InlineData("-30")]
    [InlineData("\"lots\"")]
    [InlineData("2.5")]
    public void A_negative_or_unusable_wallet_starts_at_zero_with_a_warning_and_the_level_survives(string coins)
    {
        File.WriteAllText(PrefsPath, $"{{\"Coins\": {coins}, \"LevelIndex\": 1, \"PLAYER_Name\": \"Ada\"}}");

        using var game = GameHarness.Start(dataDirectory: _dir);

        Assert.Equal(0, CoinsManager.Instance!.Coins);
        Assert.Equal(1, game.Manager.currentLevelIndex);
        Assert.Equal("Ada", game.Ui.PlayerName);
        Assert.Contains(game.Harness.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Preference 'Coins'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_after_the_largest_storable_number_is_that_number_again()
    {
        using var game = GameHarness.Start(storedLevel: int.MaxValue);

        game.Manager.LoadNextLevel();
        game.RunToStartScreen();

        Assert.Equal(int.MaxValue, game.Manager.currentLevelIndex);
        Assert.Equal(int.MaxValue, game.Preferences.GetInt(GameManager.LevelKEY));
        // The label shows the index plus one, and 2147483647 + 1 would turn negative in 32-bit
        // arithmetic.
        Assert.Equal("Level 2147483648", game.Ui.t_LevelIndex!.Text);
        Assert.DoesNotContain(game.Harness.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
