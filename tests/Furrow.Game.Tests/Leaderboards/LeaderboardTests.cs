/*
 * Checks the leaderboard from the ranking rule up to the finished card. Most tests start a
 * GameHarness, open the screen through Show, fill the card with SetPlayerLeaderboard and compare
 * the text that Card reads back from the rows. Bots turns a short string into the level's rivals,
 * so an expected card can be read next to its input. The equal-times test calls Leaderboard.Rank
 * without a harness, and the win test plays through the manager to check the timing of the
 * screens. The last tests look at row colours, name fitting and layout, where rows reused between
 * fills must not keep their old state.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Game.Leaderboards;
using Furrow.Game.Screens;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Leaderboards;

/// <summary>The leaderboard card: the player's time merged into the level's bots, ranked and shown row by row.</summary>
public sealed class LeaderboardTests
{
    /// <summary>
    /// The par that the star limits are multiples of: 1.01, 2.02 and 3.03 times 10 give 10.1, 20.2
    /// and 30.3 s.
    /// </summary>
    private const float Par = 10f;

    /// <summary>"Ann 8.0 Bob 12.5" as bots.</summary>
    private static FakePlayer[] Bots(string list)
    {
        // Tokens are read in pairs, so a name here can't contain a space. An empty string gives no
        // tokens and so an empty array, the case of a level without bots.
        var parts = list.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Integer division drops an unpaired last token. "Ann 8.0 Bob 12.5" has four tokens,
        // giving i = 0 (Ann, 8.0) and i = 1 (Bob, 12.5). The invariant culture keeps "8.0"
        // readable on machines that write decimals with a comma.
        return Enumerable.Range(0, parts.Length / 2)
            .Select(i => new FakePlayer(parts[2 * i], float.Parse(parts[2 * i + 1], CultureInfo.InvariantCulture)))
            .ToArray();
    }

    // What the card shows, row by row: "rank name time stars", the player's row marked with "!", hidden rows as "-".
    private static string Card(Leaderboard board) => string.Join(" | ", board.uIPlayers.Select(r =>
        !r.Owner.ActiveSelf ? "-"
        : $"{r.RankText!.Text} {r.PlayerName!.Text} {r.Time!.Text} {r.uIStarsManager!.LitCount}{(r.IsPlayerRow ? "!" : string.Empty)}"));

    private static Leaderboard Show(GameHarness game, string playerName)
    {
        // The name is set before any fill, because the player's row takes its text from the UI and
        // not from an argument of SetPlayerLeaderboard.
        game.Ui.OnNameChanged(playerName);
        game.Ui.ShowLeaderborad();
        return Leaderboard.Instance ?? throw new InvalidOperationException("The leaderboard screen has no Leaderboard.");
    }

    // The shipped card has six rows. Stars against a par of 10: under 10.1 s three, under 20.2 s two, under 30.3 s one.
    [Theory]
    [InlineData("Ann 8.0 Bob 12.5 Cid 20.0", 10f,
        "1 Ann 8.0s 3 | 2 Dana 10.0s 3! | 3 Bob 12.5s 2 | 4 Cid 20.0s 2 | - | -")]
    [InlineData("Ann 8.0 Bob 12.5", 5f,
        "1 Dana 5.0s 3! | 2 Ann 8.0s 3 | 3 Bob 12.5s 2 | - | - | -")]
    [InlineData("Ann 8.0 Bob 12.5", 31f,
        "1 Ann 8.0s 3 | 2 Bob 12.5s 2 | 3 Dana 31.0s 0! | - | - | -")]
    [InlineData("Zed 10.0 Amy 10.0 Bea 9.0", 10f,
        "1 Bea 9.0s 3 | 2 Dana 10.0s 3! | 3 Amy 10.0s 3 | 4 Zed 10.0s 3 | - | -")]
    [InlineData("", 12f,
        "1 Dana 12.0s 2! | - | - | - | - | -")]
    [InlineData("A 1.0 B 2.0 C 3.0 D 4.0 E 5.0 F 6.0 G 7.0", 3.5f,
        "1 A 1.0s 3 | 2 B 2.0s 3 | 3 C 3.0s 3 | 4 Dana 3.5s 3! | 5 D 4.0s 3 | 6 E 5.0s 3")]
    [InlineData("A 1.0 B 2.0 C 3.0 D 4.0 E 5.0 F 6.0 G 7.0 H 8.0 I 9.0", 45f,
        "1 A 1.0s 3 | 2 B 2.0s 3 | 3 C 3.0s 3 | 4 D 4.0s 3 | 5 E 5.0s 3 | 10 Dana 45.0s 0!")]
    [InlineData("A 1.0 B 2.0 C 3.0 D 4.0 E 5.0 F 6.0 G 7.0 H 8.0 I 9.0", 6f,
        "1 A 1.0s 3 | 2 B 2.0s 3 | 3 C 3.0s 3 | 4 D 4.0s 3 | 5 E 5.0s 3 | 6 Dana 6.0s 3!")]
    public void The_player_is_ranked_among_the_bots_and_always_shown(string bots, float playerTime, string card)
    {
        // With nine bots and a time of 45 s there are ten entries for six rows: the first five
        // keep their places and the last row goes to the player with the true rank, 10. At 6.0 s
        // the player ties with F, goes before it and lands in row six by rank alone.
        using var game = GameHarness.Start();
        var board = Show(game, "Dana");

        board.SetPlayerLeaderboard(playerTime, Par, Bots(bots));

        Assert.Equal(card, Card(board));
    }

    [Fact]
    public void Hidden_rows_come_back_when_a_later_level_has_more_entries()
    {
        using var game = GameHarness.Start();
        var board = Show(game, "Dana");
        // One entry for six rows, so five rows are switched off and the next fill has to switch
        // them on again.
        board.SetPlayerLeaderboard(3f, Par, []);
        Assert.Equal("1 Dana 3.0s 3! | - | - | - | - | -", Card(board));

        // Five bots and the player fill the six rows exactly. The player's 25 s lies between 20.2
        // and 30.3, hence one star.
        board.SetPlayerLeaderboard(25f, Par, Bots("Ann 8.0 Bob 12.5 Cid 20.0 Dee 21.0 Eve 22.0"));

        Assert.Equal("1 Ann 8.0s 3 | 2 Bob 12.5s 2 | 3 Cid 20.0s 2 | 4 Dee 21.0s 1 | 5 Eve 22.0s 1 | 6 Dana 25.0s 1!", Card(board));
    }

    [Fact]
    public void Equal_times_keep_one_order_whatever_order_the_bots_come_in()
    {
        // The player shares both name and time with one of the bots, the hardest tie to keep
        // stable.
        var player = new FakePlayer("Kim", 10f);
        var forward = Leaderboard.Rank(Bots("Zed 10.0 Amy 10.0 Kim 10.0 Bo 9.5"), player);
        // The same bots in reverse. A sort that left ties in input order would put Zed before Amy
        // in one list and after in the other; ordering ties by name gives one result.
        var backward = Leaderboard.Rank(Bots("Bo 9.5 Kim 10.0 Amy 10.0 Zed 10.0"), player);

        // The player stands first among equal times, even before a bot of the same name.
        Assert.Equal(["Bo", "Kim", "Amy", "Kim", "Zed"], forward.Select(e => e.Name));
        // Two entries are called Kim with the same time, so only the reference tells which of them
        // is the player.
        Assert.Same(player, forward[1]);
        // Names and times are compared because each call to Bots builds its own instances.
        Assert.Equal(forward.Select(e => (e.Name, e.time)), backward.Select(e => (e.Name, e.time)));
        Assert.Same(player, backward[1]);
    }

    [Fact]
    public void A_win_shows_the_stars_then_the_named_player_among_the_levels_bots_three_and_a_half_seconds_later()
    {
        using var content = PlayableContent.Create();
        using var game = GameHarness.Start(contentRoot: content.Root);
        game.Ui.OnNameChanged("Dana");
        // The par comes from the level's BestScore here, so the 15 s set below falls between 10.1
        // and 20.2 and earns two stars.
        game.Manager.currentLevel!.BestScore = Par;
        game.Manager.currentLevel.fakePlayerScores = Bots("Ann 8.0 Bob 12.5 Cid 20.0");
        game.StartPlaying();
        game.Manager.currentTime = 15f;
        game.DefeatEnemies();
        game.Manager.GameFinished();

        // The completed screen is up within 1.1 s of the finish, and at this point it is the only
        // screen shown.
        game.StepSeconds(1.1f);
        Assert.Equal("completed", game.ShownScreens());
        Assert.Equal(2, UIStarsManager.Instance!.LitCount);

        // This brings the total to 4.4 s, just short of the leaderboard; the further 0.3 s makes
        // 4.7 s. The two checks enclose the moment it opens, about 1 + 3.5 s after the finish.
        game.StepSeconds(3.3f);
        Assert.DoesNotContain("leaderboard", game.ShownScreens(), StringComparison.Ordinal);
        game.StepSeconds(0.3f);
        Assert.Contains("leaderboard", game.ShownScreens(), StringComparison.Ordinal);
        Assert.Equal("1 Ann 8.0s 3 | 2 Bob 12.5s 2 | 3 Dana 15.0s 2! | 4 Cid 20.0s 2 | - | -", Card(Leaderboard.Instance!));
        // The bots are authored data: the player's result is not added to them.
        Assert.Equal(3, game.Manager.currentLevel.fakePlayerScores.Length);
    }

    [Fact]
    public void The_players_row_wears_the_highlight_and_a_bots_row_gives_it_back()
    {
        using var game = GameHarness.Start();
        var board = Show(game, "Dana");
        board.SetPlayerLeaderboard(5f, Par, Bots("Ann 8.0"));
        // At 5 s the player beats Ann's 8 s, so row 0 is the player's. The same row object is kept
        // for the second fill.
        var first = board.uIPlayers[0];
        Assert.Equal(first.PlayerRowColor, first.Background!.Color);
        Assert.Equal(first.PlayerTextColor, first.PlayerName!.Color);

        // At 9 s the player drops behind Ann. Row 0 now holds a bot and must get its plain colours
        // back, since rows are refilled and not rebuilt.
        board.SetPlayerLeaderboard(9f, Par, Bots("Ann 8.0"));

        Assert.Equal(first.RowColor, first.Background.Color);
        Assert.Equal(first.TextColor, first.PlayerName.Color);
        Assert.True(board.uIPlayers[1].IsPlayerRow);
    }

    // The shipped name label fits 11 average characters at 21 px; at the smallest size, 16 px, about 14.
    // Wide letters count more: a name of Ms and Ws is fitted by how wide it is drawn, not by its count.
    [Theory]
    [InlineData("MintyShovel", "MintyShovel", 21f)]
    [InlineData("SaltyBiscuit", "SaltyBiscuit", 21f)]
    [InlineData("WobblySprout", "WobblySprout", 19.6596f)]
    [InlineData("Maximilian-Alex", "Maximilian-Alex", 16.8f)]
    [InlineData("MWMWMWMWMWMWMWMW", "MWMWMWMW\u2026", 16f)]
    [InlineData("Zoë 🦊", "Zoë 🦊", 21f)]
    public void Long_names_are_drawn_smaller_and_cut_so_that_they_keep_clear_of_the_stars(string name, string shown, float fontSize)
    {
        using var game = GameHarness.Start();
        var board = Show(game, name);
        board.SetPlayerLeaderboard(5f, Par, Bots("Ann 8.0"));

        // Five seconds beats Ann's eight, which puts the long name in row 0; the second fill at 9
        // s gives that same row to Ann.
        var row = board.uIPlayers[0];
        Assert.Equal(shown, row.PlayerName!.Text);
        // The last argument is the number of decimals compared, so 19.6596 is matched to the
        // thousandth.
        Assert.Equal(fontSize, row.PlayerName.FontSize, 3);
        // The next level's short name gets the full size back.
        board.SetPlayerLeaderboard(9f, Par, Bots("Ann 8.0"));
        Assert.Equal(("Ann", 21f), (row.PlayerName.Text, row.PlayerName.FontSize));
    }

    // The card's place and size belong to the screen layout; its rows follow whatever rectangle it gets.
    [Theory]
    [InlineData(380f, 500f)]
    [InlineData(320f, 420f)]
    [InlineData(560f, 660f)]
    public void The_rows_lay_out_inside_the_card_whatever_its_size(float width, float height)
    {
        using var game = GameHarness.Start();
        var board = Show(game, "Dana");
        var card = game.Ui.leaderborad_Panel!.Find("Leaderboard Card")!.GetComponent<UiRect>()!;
        // The size changes after the screen is open and before the rows are filled, so the layout
        // has to follow the new rectangle and not the one it was opened with.
        card.SizeDelta = new Vector2(width, height);
        // Seven entries for six rows, so all the rows are active and take part in the checks
        // below.
        board.SetPlayerLeaderboard(9f, Par, Bots("Ann 8.0 Bob 12.5 Cid 20.0 Dee 21.0 Eve 22.0 Fay 23.0"));

        // Half a pixel of slack absorbs rounding in the layout.
        static bool Inside(ScreenRect inner, ScreenRect outer) =>
            inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
        var cardRect = card.ScreenRect;
        // Lets the first row pass the overlap check, which has no row above it. The check relies
        // on uIPlayers running from top to bottom, with Y growing downward.
        var previousBottom = float.NegativeInfinity;
        foreach (var row in board.uIPlayers)
        {
            var rowRect = row.Owner.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(Inside(rowRect, cardRect), $"{row.Name} {rowRect} leaves the card {cardRect}");
            Assert.True(rowRect.Y >= previousBottom, $"{row.Name} overlaps the row above it");
            previousBottom = rowRect.Bottom;
            var name = row.PlayerName!.Owner.GetComponent<UiRect>()!.ScreenRect;
            var stars = row.uIStarsManager!.Owner.GetComponent<UiRect>()!.ScreenRect;
            var time = row.Time!.Owner.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(Inside(name, rowRect) && Inside(stars, rowRect) && Inside(time, rowRect), $"{row.Name}: a label leaves the row");
            // Labels stand in the order name, stars, time. Comparing neighbours is enough: if name
            // ends before stars and stars before time, name and time can't meet either.
            Assert.True(name.Right <= stars.X + 0.5f && stars.Right <= time.X + 0.5f, $"{row.Name}: name, stars and time overlap");
        }
    }
}
