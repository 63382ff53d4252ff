using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>
/// The level select of the start screen: a page of tiles, one per level reached so far, each with its
/// number, best stars and best time; a tile replays its level. It also keeps the bests: every win is
/// recorded, and the level after it counts as reached.
/// </summary>
public sealed class LevelSelect : Component
{
    public SceneObject? t_Panel;

    /// <summary>The tiles of one page, in reading order; each holds labels named "Number", "Stars" and "Time".</summary>
    public List<UiButton> t_Tiles = new();

    public UiLabel? t_Page;

    /// <summary>The page arrows: lit while there is a page that way, dimmed and inert at the ends. Optional.</summary>
    public UiButton? t_PreviousPage;

    public UiButton? t_NextPage;

    public Rgba ArrowColor = Rgba.FromHex("#3D8BFF");

    public Rgba ArrowDimColor = Rgba.FromHex("#C9CFDA");

    public Rgba TileColor = Rgba.FromHex("#3D8BFF");

    /// <summary>The tile of the level being played now.</summary>
    public Rgba CurrentTileColor = Rgba.FromHex("#FF8A3D");

    [NotDesigner]
    public int page;

    public bool IsShown => t_Panel.Exists() && t_Panel.ActiveSelf;

    /// <summary>The highest level number the player has reached.</summary>
    public int Reached
    {
        get
        {
            var prefs = World.Services.Find<Preferences>();
            var current = GameManager.Instance?.currentLevelIndex ?? 0;
            return prefs is null ? current : Math.Max(current, LevelBests.Reached(prefs, prefs.GetInt(GameManager.LevelKEY, 0)));
        }
    }

    public int PageCount => t_Tiles.Count == 0 ? 1 : (Reached / t_Tiles.Count) + 1;

    public void Open()
    {
        page = t_Tiles.Count == 0 ? 0 : Math.Min(PageCount - 1, (GameManager.Instance?.currentLevelIndex ?? 0) / t_Tiles.Count);
        Refresh();
        t_Panel?.SetActive(true);
    }

    public void _OpenButton() => Open();

    public void _CloseButton() => t_Panel?.SetActive(false);

    public void _NextPage()
    {
        page = Math.Min(PageCount - 1, page + 1);
        Refresh();
    }

    public void _PreviousPage()
    {
        page = Math.Max(0, page - 1);
        Refresh();
    }

    /// <summary>Replays level number <paramref name="level"/> (it must have been reached).</summary>
    public void Play(int level)
    {
        if (level < 0 || level > Reached || GameManager.Instance is not { isLoading: false } manager)
        {
            return;
        }
        t_Panel?.SetActive(false);
        manager.PlayLevel(level);
        UIManager.Instance?.ShowWait();
    }

    protected override void Awake()
    {
        for (var i = 0; i < t_Tiles.Count; i++)
        {
            var tile = i;
            t_Tiles[i]?.OnClick.AddListener(() => Play((page * t_Tiles.Count) + tile));
        }
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.OutcomeDecided += OnOutcome;
        }
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.OutcomeDecided -= OnOutcome;
        }
    }

    private void OnOutcome(RunOutcome outcome)
    {
        if (!outcome.Won || World.Services.Find<Preferences>() is not { } prefs)
        {
            return;
        }
        LevelBests.Record(prefs, outcome.LevelIndex, outcome.Time, outcome.Stars);
        if (outcome.LevelIndex < int.MaxValue)
        {
            LevelBests.MarkReached(prefs, outcome.LevelIndex + 1);
        }
    }

    private void Refresh()
    {
        var prefs = World.Services.Find<Preferences>();
        var reached = Reached;
        for (var i = 0; i < t_Tiles.Count; i++)
        {
            var tile = t_Tiles[i];
            if (!tile.Exists())
            {
                continue;
            }
            var level = (page * t_Tiles.Count) + i;
            tile.Owner.SetActive(level <= reached);
            if (level > reached)
            {
                continue;
            }
            if (tile.GetComponent<UiPanel>() is { } panel)
            {
                panel.Color = level == (GameManager.Instance?.currentLevelIndex ?? -1) ? CurrentTileColor : TileColor;
            }
            var best = prefs is null ? null : LevelBests.Get(prefs, level);
            SetLabel(tile, "Number", (level + 1).ToString(CultureInfo.InvariantCulture));
            SetLabel(tile, "Stars", best is { } b ? new string('★', b.Stars) + new string('☆', 3 - b.Stars) : "☆☆☆");
            SetLabel(tile, "Time", best is { } t ? UIManager.FormatTime(t.Time) : "-");
        }
        if (t_Page.Exists())
        {
            t_Page.Text = $"{page + 1} / {PageCount}";
        }
        ShowArrow(t_PreviousPage, page > 0);
        ShowArrow(t_NextPage, page < PageCount - 1);
    }

    private void ShowArrow(UiButton? arrow, bool canGo)
    {
        if (!arrow.Exists())
        {
            return;
        }
        arrow.Interactable = canGo;
        if (arrow.GetComponent<UiPanel>() is { } panel)
        {
            panel.Color = canGo ? ArrowColor : ArrowDimColor;
        }
    }

    private static void SetLabel(UiButton tile, string name, string text)
    {
        foreach (var label in tile.GetComponentsInChildren<UiLabel>(includeInactive: true))
        {
            if (label.Owner.Name == name)
            {
                label.Text = text;
                return;
            }
        }
    }
}
