/*
 * Exercises CoinsManager in a running game through its two ways of adding coins: one credits at
 * once, the other launches flying coins from a point. The tests pin down the order in which the
 * figures change: the level count and the stored value take a whole burst first, while the balance
 * and the label follow as coins land. Two tests start a second game on the same data folder, after
 * the first is disposed, to check what was stored.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Game.Coins;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Coins;

/// <summary>The wallet of the main scene: bursts by denomination, credit on arrival, the pool, and what is stored.</summary>
public sealed class CoinWalletTests : IDisposable
{
    private static readonly Vector3 From = new(400f, 500f, 10f);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("furrow-coins-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The cases lie on both sides of the unit changes: 200 still flies as single coins, while 201
    /// flies as 201 / 10 = 20 coins of 10. What the division drops must still be credited: 19999
    /// launches 199 coins of 100, which make 19900, and the wallet must end at 19999.
    /// </summary>
    [Theory]
    // amount -> unit, coins launched
    [InlineData(1, 1, 1)]
    [InlineData(200, 1, 200)]
    [InlineData(201, 10, 20)]
    [InlineData(255, 10, 25)]     // 25 coins of 10, the 5 below the unit ride on the last one
    [InlineData(2001, 100, 20)]
    [InlineData(19999, 100, 199)]
    [InlineData(20001, 1000, 20)]
    public void A_burst_shows_its_amount_in_denominations_and_every_coin_reaches_the_wallet(int amount, int unit, int coins)
    {
        using var game = GameHarness.Start();
        var wallet = CoinsManager.Instance!;

        wallet.AddCoins(From, amount);
        game.Step(2);

        Assert.Equal((unit, coins), CoinsManager.Denomination(amount));
        Assert.Equal(coins, Flying(wallet));
        // After two steps no coin has landed, so the balance is still 0 while the level count
        // already holds the full amount.
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(amount, wallet.LevelCoins);
        game.RunUntil(() => Flying(wallet) == 0, 60 * 10, "every coin arrived");
        Assert.Equal(amount, wallet.Coins);
        Assert.Equal(0, wallet.CoinsInFlight);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), wallet.t_coinsText!.Text);
        Assert.Equal(amount, game.Preferences.GetInt(GameManager.COINSKEY));
        // The queue must be back at full size; a coin that was not returned would leave fewer for
        // later bursts.
        Assert.Equal(CoinsManager.PoolSize, wallet.coinsQueue.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_burst_of_nothing_flies_nothing_and_credits_nothing(int amount)
    {
        using var game = GameHarness.Start();
        var wallet = CoinsManager.Instance!;
        // Starting from 10 makes a wrong credit visible: after the burst of -7 the balance and the
        // stored value must still be 10, not 3.
        wallet.AddCoins(10);

        wallet.AddCoins(From, amount);
        game.StepSeconds(3f);

        Assert.Equal(0, Flying(wallet));
        Assert.Equal(10, wallet.Coins);
        // The level count takes the amount as given, unlike the balance: -7 brings it down to 3.
        Assert.Equal(10 + amount, wallet.LevelCoins);
        Assert.Equal(10, game.Preferences.GetInt(GameManager.COINSKEY));
    }

    [Fact]
    public void The_label_counts_up_coin_by_coin_as_the_flights_end()
    {
        using var game = GameHarness.Start();
        var wallet = CoinsManager.Instance!;
        var shown = new List<int>();

        // Twelve is below the first unit change, so it flies as twelve coins of 1 and the label
        // can pass through up to thirteen values, 0 included.
        wallet.AddCoins(From, 12);
        for (var f = 0; f < 60 * 6; f++)
        {
            game.Step();
            shown.Add(int.Parse(wallet.t_coinsText!.Text, CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, shown[0]);
        Assert.Equal(12, shown[^1]);
        // Never down, and through several values in between: the coins arrive over many frames.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(shown.Distinct().Count() > 4, string.Join(",", shown.Distinct()));
    }

    [Fact]
    public void Coins_the_dry_pool_cannot_show_are_credited_at_once()
    {
        using var game = GameHarness.Start();
        var wallet = CoinsManager.Instance!;

        // Two bursts of 200 at once: the first takes the whole pool.
        wallet.AddCoins(From, 200);
        wallet.AddCoins(From, 200);
        game.Step(2);

        Assert.Equal(CoinsManager.PoolSize, Flying(wallet));
        // Coins left without a pooled object do not wait for one to come free: after two steps 200
        // are in the balance and the other 200 are in the air, together the 400 of the level
        // count.
        Assert.Equal(200, wallet.Coins);
        Assert.Equal(400, wallet.LevelCoins);
        game.RunUntil(() => Flying(wallet) == 0, 60 * 10, "every coin arrived");
        Assert.Equal(400, wallet.Coins);
        Assert.Equal(400, game.Preferences.GetInt(GameManager.COINSKEY));
    }

    [Fact]
    public void A_burst_is_stored_once_and_whole_so_leaving_mid_burst_loses_nothing()
    {
        var prefs = Path.Combine(_dataDir, "prefs.json");
        // The block disposes the first game before the second opens the folder, so the second can
        // only know the amount from what was stored.
        using (var game = GameHarness.Start(dataDirectory: _dataDir))
        {
            var wallet = CoinsManager.Instance!;
            wallet.AddCoins(7);
            wallet.AddCoins(From, 150);
            game.Step(2);
            // Taken once the burst has begun. The same time later on, with more than 20 coins
            // landed, shows that landings do not write the file again.
            var written = File.GetLastWriteTimeUtc(prefs);

            // Halfway through the flights: some coins have arrived, most are still on their way.
            game.RunUntil(() => wallet.Coins > 7 + 20, 60 * 5, "some coins arrived");
            Assert.True(wallet.CoinsInFlight > 0);
            Assert.Equal(157, game.Preferences.GetInt(GameManager.COINSKEY));
            Assert.Equal(written, File.GetLastWriteTimeUtc(prefs));
        }

        using var again = GameHarness.Start(dataDirectory: _dataDir);
        Assert.Equal(157, CoinsManager.Instance!.Coins);
        Assert.Equal("157", CoinsManager.Instance.t_coinsText!.Text);
    }

    [Fact]
    public void A_removal_is_stored_and_survives_a_restart()
    {
        using (var game = GameHarness.Start(dataDirectory: _dataDir))
        {
            var wallet = CoinsManager.Instance!;
            wallet.AddCoins(50);
            wallet.RemoveCoins(20);
            // Balance and label are both checked with no step in between, so the removal must
            // update them within the call.
            Assert.Equal(30, wallet.Coins);
            Assert.Equal("30", wallet.t_coinsText!.Text);
        }

        using var again = GameHarness.Start(dataDirectory: _dataDir);
        Assert.Equal(30, CoinsManager.Instance!.Coins);
    }

    [Fact]
    public void Coins_jump_to_the_gathering_point_then_fly_to_the_wallet_growing_smaller()
    {
        using var game = GameHarness.Start();
        var wallet = CoinsManager.Instance!;
        game.TouchField();
        var target = CoinsManager.ScreenPointOf(wallet.t_Target);
        var bottom = CoinsManager.ScreenPointOf(wallet.t_bottom);

        wallet.AddCoins(From, 1);
        game.Step(2);
        // The same object is followed to the end. On landing it is switched off, not destroyed, so
        // its final position and scale can still be read.
        var coin = FlyingCoins(wallet).Single();
        Assert.Equal(wallet.v_StartScale, coin.Transform.LocalScale);
        Assert.True(Vector2.Distance(Flat(coin.Transform.Position), Flat(From)) <= wallet.v_spreadStart * 1.5f + 60f);

        // At the end of the jump it stands near the gathering point; at the end of the flight it is home.
        game.RunUntil(() => Vector2.Distance(Flat(coin.Transform.Position), Flat(bottom)) <= wallet.v_spread * 1.5f, 60 * 2, "the jump landed");
        game.RunUntil(() => !coin.ActiveSelf, 60 * 3, "the flight ended");
        Assert.Equal(Flat(target), Flat(coin.Transform.Position));
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        Assert.Equal(1, wallet.Coins);
    }

    private static IEnumerable<SceneObject> FlyingCoins(CoinsManager wallet) =>
        wallet.GetComponentsInChildren<FlyingCoin>().Select(c => c.Owner);

    /// <summary>
    /// Coins resting in the pool are not found by this search, which is what makes it a count of
    /// flights: it reaches 0 while the queue is full.
    /// </summary>
    private static int Flying(CoinsManager wallet) => wallet.GetComponentsInChildren<FlyingCoin>().Length;

    /// <summary>
    /// Drops Z, so that distances and end points are compared on the screen plane alone.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
