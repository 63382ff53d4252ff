/*
 * Plays through the shop on a real game and checks the wallet, the card's texts, the preferences
 * file and the models of the crowd against each other. Most tests write a preferences file with
 * StartWith, start a game on it, act by clicks or direct calls, then read the file back through
 * Reopened or check the crowd with AssertDressed. Tests about restarts start a second game on the
 * same directory after the first is disposed. Two tests stand apart: one weighs the prices against
 * the coins in the shipped levels, the other builds the guy model directly to see that each hat
 * and effect draws.
 */
using Furrow.Game.Coins;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Models;
using Furrow.Game.Shop;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tests.Levels;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Rendering;
using Furrow.Platform.Storage;
using Furrow.Testing;

namespace Furrow.Game.Tests.Shop;

/// <summary>The shop as the player meets it: buying, what is stored and survives, and the crowd wearing the looks.</summary>
public sealed class ShopTests : IDisposable
{
    // The cap's crown and brim, told apart from every other part by this colour (black stays black when shaded).
    private static readonly Rgba CapColor = new(0f, 0f, 0f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// directory and preferences file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-shop-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when the games it declared with using are already
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    /// <summary>
    /// Reads the file from disk again, so a value that lives only in the running game's memory is
    /// not seen. The separate log keeps any warnings from this read out of the game's own log.
    /// </summary>
    private Preferences Reopened() => Preferences.Open(_dir, new Log());

    /// <summary>
    /// The file must be written before the start, since the game takes its coins and looks from it.
    /// Calling this for a second start would overwrite what the first game stored, so the restart
    /// tests call GameHarness.Start directly.
    /// </summary>
    private GameHarness StartWith(string prefsJson, int? storedLevel = null)
    {
        File.WriteAllText(PrefsPath, prefsJson);
        return GameHarness.Start(storedLevel: storedLevel, dataDirectory: _dir);
    }

    /// <summary>
    /// The cases sit on the price limits: 25 coins pay exactly for Mint and leave 0, while 199 are
    /// one short of the Crown's 200 and stay untouched.
    /// </summary>
    [Theory]
    // coins, owned before, look bought -> result, coins after, what the card says
    [InlineData(40, "", "hat-party", PurchaseResult.Bought, 10, "Bought Party Hat!\nPress WEAR to put it on.")]
    [InlineData(25, "", "body-mint", PurchaseResult.Bought, 0, "Bought Mint!\nPress WEAR to put it on.")]
    [InlineData(199, "", "hat-crown", PurchaseResult.TooFewCoins, 199, "Not enough coins!\nCrown costs 200, you have 199.")]
    [InlineData(100, "hat-party", "hat-party", PurchaseResult.AlreadyOwned, 100, "You already own Party Hat.")]
    [InlineData(100, "", "hat-jetpack", PurchaseResult.UnknownItem, 100, "There is no look \"hat-jetpack\" in the shop.")]
    public void Buying_takes_the_price_only_for_an_affordable_look_not_yet_owned(int coins, string owned, string id, PurchaseResult expected, int coinsAfter, string message)
    {
        using var game = StartWith($"{{\"Coins\": {coins}, \"LooksOwned\": \"{owned}\"}}");
        var shop = game.Shop;
        shop._OpenFromStart();
        // Forgets the sounds of starting and opening the shop, so a star sound found below must
        // come from the purchase.
        game.Sounds.Clear();

        var result = shop.Buy(id);
        game.Step(2);

        Assert.Equal(expected, result);
        Assert.Equal(coinsAfter, CoinsManager.Instance!.Coins);
        Assert.Equal(message, shop.t_Message!.Text);
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.t_Wallet!.Text);
        // The game is still running here, so the purchase must have reached the disk without
        // waiting for a shutdown.
        var stored = Reopened();
        Assert.Equal(coinsAfter, stored.GetInt(GameManager.COINSKEY));
        // Owned looks are stored as one comma-separated text. Splitting it compares whole ids, and
        // dropping empty entries makes an empty list give no ids at all.
        var ownedNow = stored.GetString(Wardrobe.OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The look is in the stored list after a purchase and also when it was owned before; the
        // two refusals must not add it.
        Assert.Equal(expected is PurchaseResult.Bought or PurchaseResult.AlreadyOwned, ownedNow.Contains(id));
        Assert.Equal(expected == PurchaseResult.Bought, game.Sounds.Played.Any(p => p.Clip.StartsWith("Star", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_card_button_buys_then_wears_then_takes_off_and_the_tile_says_so()
    {
        using var game = StartWith("{\"Coins\": 80}");
        var shop = game.Shop;
        game.Click(game.Button(game.Ui.start_Panel, "Shop Button"));
        Assert.True(shop.IsShown);
        // The tiles stand in catalogue order, so an item's index in the catalogue is also the
        // index of its tile.
        var topHat = shop.t_Tiles[LookCatalogue.Items.ToList().FindIndex(i => i.Id == "hat-top")];

        // Choosing a tile spends nothing: the button first offers the price, and the 80 coins drop
        // to 10 only when it is pressed.
        game.Click(topHat);
        Assert.Equal("BUY  70", shop.t_Action!.Text);
        game.Click(game.Button(shop.t_Panel, "Action Button"));
        Assert.Equal("WEAR", shop.t_Action.Text);
        Assert.Equal("10", shop.t_Wallet!.Text);
        // The hat is bought but not yet worn, so the preview shows the chosen look and not what
        // the crowd is wearing.
        Assert.Equal(LookPieces.TopHat, shop.t_Preview!.Hat);

        // The same button now wears the look and then takes it off; its label names what the next
        // press will do.
        game.Click(game.Button(shop.t_Panel, "Action Button"));
        Assert.Equal("TAKE OFF", shop.t_Action.Text);
        Assert.Equal("hat-top", Reopened().GetString(Wardrobe.HatKey));
        Assert.Equal("WORN", topHat.GetComponentsInChildren<Furrow.Platform.Ui.UiLabel>().Single(l => l.Owner.Name == "Price").Text);

        game.Click(game.Button(shop.t_Panel, "Action Button"));
        Assert.Equal("WEAR", shop.t_Action.Text);
        Assert.Equal(string.Empty, Reopened().GetString(Wardrobe.HatKey));

        game.Click(game.Button(shop.t_Panel, "Back Button"));
        Assert.False(shop.IsShown);
        // The shop was opened from the start screen, so Back has to return there; opened from the
        // pause card it goes back to that card instead.
        Assert.True(GameHarness.IsShown(game.Ui.start_Panel));
    }

    [Fact]
    public void A_look_bought_and_worn_shows_on_the_crowd_of_the_next_run_and_is_still_worn_after_a_restart()
    {
        var partyHat = LookCatalogue.Items.ToList().FindIndex(i => i.Id == "hat-party");
        using (var game = StartWith("{\"Coins\": 30}"))
        {
            var shop = game.Shop;
            game.Click(game.Button(game.Ui.start_Panel, "Shop Button"));
            game.Click(shop.t_Tiles[partyHat]);
            // The first press buys the hat for all 30 coins, the second puts it on.
            game.Click(game.Button(shop.t_Panel, "Action Button"));
            game.Click(game.Button(shop.t_Panel, "Action Button"));
            game.Click(game.Button(shop.t_Panel, "Back Button"));

            // Restarting loads the level anew, and the game must run to the start screen before
            // the new crowd can be checked.
            game.Ui._RestartButton();
            game.RunToStartScreen();
            AssertDressed(game, null, LookPieces.PartyHat, string.Empty);
            Assert.Equal(0, CoinsManager.Instance!.Coins);
        }

        // Started without writing the file again, so ownership, the worn hat and the empty wallet
        // all come from what the first game stored.
        using var again = GameHarness.Start(dataDirectory: _dir);
        Assert.True(again.Shop.Wardrobe.Owns("hat-party"));
        Assert.Equal("hat-party", again.Shop.Wardrobe.Worn(LookKind.Hat)?.Id);
        Assert.Equal(0, CoinsManager.Instance!.Coins);
        AssertDressed(again, null, LookPieces.PartyHat, string.Empty);
    }

    [Fact]
    public void From_the_pause_card_the_shop_opens_over_the_paused_run_and_Escape_goes_back_to_the_card()
    {
        using var game = StartWith("{\"Coins\": 5}");
        game.StartPlaying();
        var menu = game.Pause;
        // A key press is taken up by the next frame, hence the step after each one.
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        game.Click(game.Button(menu.t_Panel, "Shop Button"));
        var shop = game.Shop;
        Assert.True(shop.IsShown);
        Assert.False(menu.IsShown);

        // P does not resume the run behind the shop.
        game.World.Input.PressKey(Key.P);
        game.Step();
        Assert.True(shop.IsShown);
        Assert.True(game.Manager.IsPaused);
        // One Escape closes one layer: the shop goes, the pause card returns and the run stays
        // paused.
        game.World.Input.PressKey(Key.Escape);
        game.Step();
        Assert.False(shop.IsShown);
        Assert.True(menu.IsShown);
        Assert.True(game.Manager.IsPaused);
    }

    [Fact]
    public void A_purchase_is_one_write_that_a_restart_finds_whole_and_a_kill_during_it_leaves_the_old_state_whole()
    {
        using (var game = StartWith("{\"Coins\": 100, \"LevelIndex\": 1}"))
        {
            // The Party Hat costs 30, so 100 coins become 70. The level index is checked as well,
            // since a purchase must not lose values it has nothing to do with.
            Assert.Equal(PurchaseResult.Bought, game.Shop.Buy("hat-party"));

            // No exit code runs on a kill: what the file holds now is what a restart gets.
            var stored = Reopened();
            Assert.Equal(70, stored.GetInt(GameManager.COINSKEY));
            Assert.Equal("hat-party", stored.GetString(Wardrobe.OwnedKey));
            Assert.Equal(1, stored.GetInt(GameManager.LevelKEY));
        }
        // Read after the game is disposed, so it includes anything written on shutdown and can be
        // compared word for word at the end.
        var valid = File.ReadAllText(PrefsPath);

        // A kill while the next purchase is written: its temporary file, coins taken but the item not yet
        // in, half-written beside the untouched old file.
        File.WriteAllText(PrefsPath + ".tmp", "{\n  \"Coins\": 10,\n  \"LevelIndex\": 1,\n  \"LooksOwned\": \"hat-part");
        using (var again = GameHarness.Start(dataDirectory: _dir))
        {
            // The new game has to take its state from the old file: 70 coins and the Party Hat,
            // not the 10 coins of the unfinished one.
            Assert.Equal(70, CoinsManager.Instance!.Coins);
            Assert.True(again.Shop.Wardrobe.Owns("hat-party"));
            Assert.False(again.Shop.Wardrobe.Owns("hat-crown"));
            // The leftover temporary file is gone after the start, and it did not replace the real
            // one.
            Assert.False(File.Exists(PrefsPath + ".tmp"));
        }
        Assert.Equal(valid, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void The_worn_looks_dress_every_guy_after_a_level_load_over_the_theme_and_leave_the_enemies_alone()
    {
        // Position 6: the second band, whose theme recolours guys and caps.
        using var game = StartWith(
            "{\"LooksOwned\": \"body-grape,hat-crown,fx-halo\", \"LookBody\": \"body-grape\", \"LookHat\": \"hat-crown\", \"LookEffect\": \"fx-halo\"}",
            storedLevel: 5);
        // Supplies the colours expected where no look applies: the guys' caps and the enemies.
        var theme = game.Manager.levelTheme_From_6_To_10!;
        var grape = LookCatalogue.Find("body-grape")!.Color;

        AssertDressed(game, grape, LookPieces.Crown, LookPieces.Halo);
        var guys = game.LevelRoot!.GetComponentsInChildren<PlayerThemeHandler>();
        // The body look replaces the theme's colour on the guy, but the accent colour still comes
        // from the theme.
        Assert.All(guys, g => Assert.Equal(theme.PlayerBassballMaterials[0].Color, g.GetComponent<ModelRenderer>()!.AccentColor));
        var enemies = game.LevelRoot.GetComponentsInChildren<EnemeyThemeHandler>();
        // Assert.All passes on an empty list, so this makes sure there are enemies to check.
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e =>
        {
            var model = e.GetComponent<ModelRenderer>()!;
            Assert.Equal(theme.EnemeysMaterial!.Color, model.Color);
            Assert.Equal(string.Empty, model.Hat);
            Assert.Equal(string.Empty, model.Effect);
        });

        // Taking the hat off over a paused run shows at once; the next level keeps the rest on.
        var shop = game.Shop;
        // Choose takes a catalogue index. The crown is worn at this point, so the action button
        // takes it off; both are called directly, without opening the card.
        shop.Choose(LookCatalogue.Items.ToList().FindIndex(i => i.Id == "hat-crown"));
        shop._ActionButton();
        AssertDressed(game, grape, string.Empty, LookPieces.Halo);
        // The next level brings a new crowd, which must be dressed again from the wardrobe: grape
        // and halo stay, the crown does not return.
        game.Manager.LoadNextLevel();
        game.RunToStartScreen();
        AssertDressed(game, grape, string.Empty, LookPieces.Halo);
    }

    [Fact]
    public void A_stored_look_the_shop_does_not_sell_is_ignored_with_a_warning_and_kept_with_the_rest()
    {
        // The doubled backslash puts a JSON escape into the file, so the last owned id holds a
        // real line break once it is parsed. The body and effect are looks the shop sells, but
        // they are missing from the owned list.
        using var game = StartWith(
            "{\"Coins\": 90, \"LevelIndex\": 1, \"LooksOwned\": \"hat-jetpack,hat-party,fake\\nwarning: forged\", \"LookHat\": \"hat-jetpack\", \"LookBody\": \"body-mint\", \"LookEffect\": \"fx-halo\"}");
        var wardrobe = game.Shop.Wardrobe;

        // Only ids that the catalogue knows count as owned; the other two are left out here but
        // are not lost, as the last check shows.
        Assert.Equal(["hat-party"], wardrobe.Owned);
        Assert.Null(wardrobe.Worn(LookKind.Hat));
        Assert.Null(wardrobe.Worn(LookKind.Body));   // named but never bought
        Assert.Null(wardrobe.Worn(LookKind.Effect));
        var warnings = game.Harness.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("\"hat-jetpack\" in \"LooksOwned\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"hat-jetpack\" in \"LookHat\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("\"body-mint\" in \"LookBody\"", StringComparison.Ordinal));
        // A line break in the file stays inside its own warning, escaped.
        Assert.Contains(warnings, w => w.Contains("\"fake\\nwarning: forged\" in", StringComparison.Ordinal));
        // With no raw line break in a warning, a stored text cannot pass itself off as a second
        // log line.
        Assert.DoesNotContain(warnings, w => w.Contains('\n', StringComparison.Ordinal));
        // Bad look entries must not cost the player the good values in the same file.
        Assert.Equal(90, CoinsManager.Instance!.Coins);
        Assert.Equal(1, game.Manager.currentLevelIndex);
        AssertDressed(game, null, string.Empty, string.Empty);

        // A later purchase writes the unknown look back: another version of the game may sell it.
        game.Shop.Buy("body-mint");
        // The new look joins the known ones at the front, and the unknown ids follow in their
        // stored order. The line break comes back unescaped, since escaping is for the log alone.
        Assert.Equal("body-mint,hat-party,hat-jetpack,fake\nwarning: forged", Reopened().GetString(Wardrobe.OwnedKey));
    }

    [Fact]
    public void The_prices_fit_what_the_shipped_levels_pay_the_first_band_buys_something_and_the_dearest_look_needs_most_of_the_game()
    {
        int positions;
        // This game is started just to learn how many levels there are, and is disposed before the
        // loop starts its own.
        using (var first = ShippedCatalogue.StartLoaded(0))
        {
            positions = first.Manager.Levels.Count;
        }
        var total = 0;
        var firstBand = 0;
        for (var position = 0; position < positions; position++)
        {
            // Declared inside the loop, so each game is disposed before the next position is
            // loaded.
            using var game = ShippedCatalogue.StartLoaded(position);
            // Every coin of the chosen variant: the designed routes pick them all up.
            var coins = game.LevelRoot!.currentSubLevel!.GetComponentsInChildren<Coin>().Sum(c => c.amount);
            total += coins;
            // Positions count from 0 here, so the first band is positions 0 to 4.
            if (position < 5)
            {
                firstBand += coins;
            }
        }

        var prices = LookCatalogue.Items.Select(i => i.Price).ToList();
        Assert.True(prices.Min() <= firstBand, $"nothing is affordable after the first band ({firstBand} coins)");
        Assert.True(prices.Max() <= total, $"the dearest look costs {prices.Max()}, more than the game's {total} coins");
        // Integer arithmetic rounds the three quarters down: a total of 250 coins would ask for a
        // dearest price of at least 187.
        Assert.True(prices.Max() >= total * 3 / 4, $"the dearest look costs {prices.Max()}, not most of the game's {total} coins");
        // Ids are counted without repeats, so a duplicated id lowers the count. Twelve ids match
        // four looks for each of the three kinds: hat, body and effect.
        Assert.Equal(12, LookCatalogue.Items.Select(i => i.Id).Distinct().Count());
        Assert.All(Enum.GetValues<LookKind>(), k => Assert.Equal(4, LookCatalogue.Items.Count(i => i.Kind == k)));
    }

    [Theory]
    [MemberData(nameof(HatsAndEffects))]
    public void Every_hat_and_effect_of_the_shop_draws_on_the_guy_and_a_hat_replaces_the_cap(string id)
    {
        var item = LookCatalogue.Find(id)!;
        // The body is white and the cap black, so counting black parts counts the cap's parts.
        var plain = new ModelStyle(Rgba.White, CapColor, Attachments: ModelAttachments.Cap);
        var worn = item.Kind == LookKind.Hat ? plain with { Hat = item.Piece } : plain with { Effect = item.Piece };
        var builder = ModelBuilders.Get(ModelKinds.Guy);

        // Both lists are built with the same pose and differ only in the look, so any difference
        // between them comes from the hat or effect.
        var withLook = Parts(builder, worn);
        var without = Parts(builder, plain);

        // A hat takes the cap's two parts away and adds its own; an effect only adds.
        var capParts = item.Kind == LookKind.Hat ? 2 : 0;
        // For a hat the cap's two parts are taken off the count first. If the plain guy had 10
        // parts, 8 would remain, so the hat must bring the total to at least 9; an effect would
        // need at least 11.
        Assert.True(withLook.Count > without.Count - capParts, $"{id} drew nothing");
        Assert.Contains(withLook, p => !without.Contains(p));
        // A hat must leave no black part behind, while an effect must leave both cap parts in
        // place.
        Assert.Equal(item.Kind == LookKind.Hat ? 0 : 2, withLook.Count(p => p.Color == CapColor));
    }

    /// <summary>
    /// Body looks are left out because they change a colour and add no piece. Ids are passed
    /// instead of items, so the test runner can show each look as a case of its own.
    /// </summary>
    public static TheoryData<string> HatsAndEffects()
    {
        var data = new TheoryData<string>();
        foreach (var item in LookCatalogue.Items.Where(i => i.Kind != LookKind.Body))
        {
            data.Add(item.Id);
        }
        return data;
    }

    /// <summary>
    /// The builder adds its parts to the list it is given, so each call starts with an empty one.
    /// </summary>
    private static List<ModelPart> Parts(ModelBuilder builder, ModelStyle style)
    {
        var parts = new List<ModelPart>();
        builder.Build(style, CharacterPose.Rest, 0.3f, parts);
        return parts;
    }

    // Every guy of the chosen variant, the pool's spares included, wears the look.
    private static void AssertDressed(GameHarness game, Rgba? body, string hat, string effect)
    {
        var sub = game.LevelRoot!.currentSubLevel!;
        var guys = sub.GetComponentsInChildren<GuyController>(includeInactive: true);
        // Without this, a level with no guys would pass, because Assert.All accepts an empty list.
        Assert.NotEmpty(guys);
        Assert.All(guys, g =>
        {
            var model = g.GetComponent<ModelRenderer>();
            if (model is null)
            {
                return;   // a flat guy has no model to dress
            }
            // A null body means that no body look is worn: the colour is then left to the theme
            // and not checked, while the hat and effect are compared in every case.
            if (body is { } color)
            {
                Assert.Equal(color, model.Color);
            }
            Assert.Equal(hat, model.Hat);
            Assert.Equal(effect, model.Effect);
        });
    }
}
