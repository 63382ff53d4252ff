/*
 * Runs EndlessProgress against a preferences file in a temp directory of its own, which Dispose
 * removes. The file tests either play wins or write JSON by hand first, then open Preferences over
 * that directory. Reopening with a second Preferences shows what reached the disk, not what the
 * first object still holds in memory. The daily test needs no reload and works in memory.
 */
using System.Text;
using Furrow.Game.Endless;
using Furrow.Game.Flow;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;

namespace Furrow.Game.Tests.Endless;

/// <summary>The endless number and the bests in the save, beside "LevelIndex", and what a damaged save keeps.</summary>
public sealed class EndlessProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the Guid keeps parallel runs
    /// and rows out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-endless-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never creates the directory, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_win_moves_the_number_on_and_keeps_the_best_across_a_reload()
    {
        var prefs = Preferences.Open(_dir, new Log());
        prefs.SetInt(GameManager.LevelKEY, 30);
        Assert.Equal(1, EndlessProgress.Number(prefs));
        Assert.False(EndlessProgress.Started(prefs));

        // The number goes 1 to 2 here and 2 to 3 with the next win; the later replay of 1 must
        // leave it at 3.
        EndlessProgress.RecordWin(prefs, 1, 8.25f, 2);
        EndlessProgress.RecordWin(prefs, 2, 6f, 3);
        // A slower win of the same number keeps the best, and never moves the number back.
        EndlessProgress.RecordWin(prefs, 1, 9f, 2);

        var again = Preferences.Open(_dir, new Log());
        Assert.Equal(3, EndlessProgress.Number(again));
        Assert.Equal(new LevelBest(2, 8.25f), EndlessProgress.Best(again, 1));
        Assert.Equal(new LevelBest(3, 6f), EndlessProgress.Best(again, 2));
        // Number 3 is the one to play next, so it has no best yet.
        Assert.Null(EndlessProgress.Best(again, 3));
        Assert.Equal(30, again.GetInt(GameManager.LevelKEY, -1));
        // The catalogue's own bests are other keys.
        Assert.Null(LevelBests.Get(again, 1));
    }

    [Theory]
    [InlineData("\"seven\"", 1)]
    [InlineData("1.5", 1)]
    [InlineData("true", 1)]
    [InlineData("null", 1)]
    [InlineData("-4", 1)]
    [InlineData("0", 1)]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("{\"n\": 3}", 1)]
    public void A_damaged_endless_number_falls_back_and_the_rest_of_the_save_stays(string stored, int read)
    {
        Directory.CreateDirectory(_dir);
        // The value goes in as raw JSON, so each row chooses its type as well. Whatever is no
        // whole number, or lies below 1, reads as 1; one too large for an int reads as
        // int.MaxValue.
        var text = $"{{\"LevelIndex\": 12, \"Coins\": 340, \"EndlessLevel\": {stored}, \"EndlessBestStars_4\": \"x\", \"EndlessBestTimeMs_4\": 9000}}";
        File.WriteAllBytes(Path.Combine(_dir, Preferences.FileName), Encoding.UTF8.GetBytes(text));
        var log = new Log();
        var prefs = Preferences.Open(_dir, log);

        Assert.Equal(read, EndlessProgress.Number(prefs));
        // The time, 9000, is readable but the stars are text: one bad half voids the whole best.
        Assert.Null(EndlessProgress.Best(prefs, 4));
        Assert.Equal(12, prefs.GetInt(GameManager.LevelKEY, -1));
        Assert.Equal(340, prefs.GetInt(GameManager.COINSKEY, -1));
        // What the file held is kept aside before anything is written over it.
        EndlessProgress.RecordWin(prefs, read, 5f, 3);
        Assert.True(File.Exists(Path.Combine(_dir, Preferences.FileName + ".corrupt-1")));
        var again = Preferences.Open(_dir, new Log());
        Assert.Equal(12, again.GetInt(GameManager.LevelKEY, -1));
        // At int.MaxValue the number stays put, since adding 1 would wrap to a negative. A stored
        // -4 reads as 1 and becomes 2 after the win.
        Assert.Equal(read == int.MaxValue ? int.MaxValue : read + 1, EndlessProgress.Number(again));
    }

    [Fact]
    public void An_old_save_without_the_new_keys_reads_as_a_fresh_start()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{\"LevelIndex\": 5, \"Coins\": 20, \"PLAYER_Name\": \"Ann\"}");
        var prefs = Preferences.Open(_dir, new Log());
        Assert.Equal(1, EndlessProgress.Number(prefs));
        Assert.Null(EndlessProgress.DailyBest(prefs, new DateOnly(2027, 1, 4)));
        // Missing keys are not damage, so no copy is set aside.
        Assert.False(File.Exists(Path.Combine(_dir, Preferences.FileName + ".corrupt-1")));
    }

    [Fact]
    public void The_daily_best_belongs_to_its_day_and_a_new_day_replaces_it()
    {
        var prefs = Preferences.InMemory();
        var monday = new DateOnly(2027, 1, 4);
        var tuesday = monday.AddDays(1);
        EndlessProgress.RecordDaily(prefs, monday, 12f, 2);
        EndlessProgress.RecordDaily(prefs, monday, 14f, 2);
        Assert.Equal(new LevelBest(2, 12f), EndlessProgress.DailyBest(prefs, monday));
        Assert.Null(EndlessProgress.DailyBest(prefs, tuesday));

        // Tuesday's result is worse in both stars and time, yet it replaces Monday's: bests
        // compete only within one day.
        EndlessProgress.RecordDaily(prefs, tuesday, 20f, 1);
        Assert.Equal(new LevelBest(1, 20f), EndlessProgress.DailyBest(prefs, tuesday));
        Assert.Null(EndlessProgress.DailyBest(prefs, monday));
        // The day is stored as one integer: year * 10000 + month * 100 + day.
        Assert.Equal(20270105, prefs.GetInt(EndlessProgress.DailyDateKey, 0));
    }
}
