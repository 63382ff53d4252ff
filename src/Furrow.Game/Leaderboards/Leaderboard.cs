using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Leaderboards;

/// <summary>
/// The leaderboard screen: the player's time merged into the level's bots and ranked, one row per entry,
/// each with its stars against the level's par. Equal times keep one order on every run (the player
/// first, then by name), and the player's row is always shown: when the rows run out before the player's
/// place, the last row shows the player with the true rank.
/// </summary>
public sealed class Leaderboard : Component
{
    public SceneObject? PlayerContainer;

    /// <summary>The rows found at the last ranking, hidden ones included, in hierarchy order.</summary>
    [NotDesigner]
    public UIPlayer[] uIPlayers = [];

    /// <summary>The leaderboard, once its screen has been shown.</summary>
    public static Leaderboard? Instance { get; private set; }

    private (float Time, float MaxTime, FakePlayer[] Players)? _shown;

    /// <summary>Ranks <paramref name="playerTime"/> among <paramref name="players"/> and fills the rows.</summary>
    public void SetPlayerLeaderboard(float playerTime, float MaxTime, FakePlayer[] players)
    {
        _shown = (playerTime, MaxTime, players ?? []);
        uIPlayers = PlayerContainer.Exists() ? PlayerContainer.GetComponentsInChildren<UIPlayer>(includeInactive: true) : [];
        var player = new FakePlayer(UIManager.Instance?.playerName ?? "Player", playerTime);
        var entries = Rank(players ?? [], player);
        var playerPlace = entries.IndexOf(player);
        var manager = GameManager.Instance;
        for (var i = 0; i < uIPlayers.Length; i++)
        {
            var row = uIPlayers[i];
            var place = RowPlace(i, uIPlayers.Length, playerPlace);
            if (place >= entries.Count)
            {
                row.Owner.SetActive(false);
                continue;
            }
            row.Owner.SetActive(true);
            var entry = entries[place];
            row.SetPlayerInfo(entry.Name, entry.time, manager is null ? 0 : GameManager.GetStarsFromTime(entry.time, MaxTime));
            row.SetRank(place + 1);
            row.SetHighlight(ReferenceEquals(entry, player));
        }
    }

    /// <summary>
    /// Ranks the last ranking again under the player's current name, so that a name confirmed while the
    /// board is up shows on it at once. Nothing happens before a first ranking.
    /// </summary>
    public void RefreshPlayerName()
    {
        if (_shown is { } last)
        {
            SetPlayerLeaderboard(last.Time, last.MaxTime, last.Players);
        }
    }

    /// <summary>
    /// The entries in ranking order: ascending time; among equal times the player first, then the bots by
    /// name, so a replayed run shows the same rows.
    /// </summary>
    public static List<FakePlayer> Rank(IEnumerable<FakePlayer?> bots, FakePlayer player)
    {
        ArgumentNullException.ThrowIfNull(bots);
        ArgumentNullException.ThrowIfNull(player);
        var entries = new List<FakePlayer>();
        foreach (var bot in bots)
        {
            if (bot is not null)
            {
                entries.Add(bot);
            }
        }
        entries.Add(player);
        return entries
            .OrderBy(e => e, FakePlayerComparable.Instance)
            .ThenBy(e => ReferenceEquals(e, player) ? 0 : 1)
            .ThenBy(e => e.Name ?? string.Empty, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The entry shown by row <paramref name="row"/> of <paramref name="rows"/>: its own place, except that the last row takes the player's place when the player would fall below the rows.</summary>
    public static int RowPlace(int row, int rows, int playerPlace) =>
        row == rows - 1 && playerPlace >= rows ? playerPlace : row;

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
