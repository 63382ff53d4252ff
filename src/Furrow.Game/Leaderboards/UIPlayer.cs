using System.Globalization;
using Furrow.Game.Screens;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Leaderboards;

/// <summary>
/// One leaderboard row: rank, name, time and the row's own stars. The player's row wears its own colours
/// so that it stands out among the bots.
/// </summary>
public sealed class UIPlayer : Component
{
    public UiLabel? PlayerName;
    public UiLabel? Time;

    /// <summary>The row's own stars (not the main row).</summary>
    public UIStarsManager? uIStarsManager;

    /// <summary>The place in the ranking, counted from 1. Optional.</summary>
    public UiLabel? RankText;

    /// <summary>The row's card, recoloured for the player's row. Optional.</summary>
    public UiPanel? Background;

    public Rgba RowColor = Rgba.FromHex("#EEF2F8");
    public Rgba PlayerRowColor = Rgba.FromHex("#FFE9A8");
    public Rgba TextColor = Rgba.FromHex("#1E2B4D");
    public Rgba PlayerTextColor = Rgba.FromHex("#8A4B00");

    /// <summary>
    /// How many average characters (see <see cref="Width(string)"/>) of a name fit the name label at its own
    /// size. A wider name is drawn smaller, down to the smallest readable size, and cut with an ellipsis
    /// beyond that, so it never runs into the stars. Zero or less: names are shown as they are.
    /// </summary>
    public int NameFitLength = 11;

    /// <summary>True while the row shows the player.</summary>
    [NotDesigner]
    public bool IsPlayerRow;

    private float _nameFontSize;

    /// <summary>Fills the row: the name, the time in the game's time format, and <paramref name="index"/> stars.</summary>
    public void SetPlayerInfo(string name, float time, int index)
    {
        if (PlayerName.Exists())
        {
            ShowName(name ?? string.Empty);
        }
        if (Time.Exists())
        {
            Time.Text = UIManager.FormatTime(time);
        }
        if (uIStarsManager.Exists())
        {
            uIStarsManager.ActivateStartIndex(index);
        }
    }

    protected override void Awake()
    {
        if (PlayerName.Exists())
        {
            _nameFontSize = PlayerName.FontSize;
        }
    }

    private void ShowName(string name)
    {
        var label = PlayerName!;
        var size = _nameFontSize > 0f ? _nameFontSize : label.FontSize;
        var width = Width(name);
        if (NameFitLength <= 0 || width <= NameFitLength)
        {
            label.FontSize = size;
            label.Text = name;
            return;
        }
        var smaller = MathF.Max(UiLabel.MinimumFontSize, size * NameFitLength / width);
        label.FontSize = MathF.Min(size, smaller);
        var room = NameFitLength * size / label.FontSize;
        label.Text = width <= room ? name : Cut(name, room - 1f) + "\u2026";
    }

    /// <summary>
    /// How wide <paramref name="name"/> is drawn, in average characters of the bold font: an M or a w takes
    /// about one and a half, an i or an l about half, so a name of wide letters is fitted by its width and
    /// not by its count.
    /// </summary>
    public static float Width(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var width = 0f;
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext())
        {
            width += ElementWidth(e.GetTextElement());
        }
        return width;
    }

    private static float ElementWidth(string element) => element switch
    {
        "m" or "M" or "w" or "W" or "@" or "%" => 1.55f,
        "i" or "l" or "j" or "I" or "!" or "." or "," or "'" or "|" or ":" => 0.55f,
        "t" or "f" or "r" or " " or "-" => 0.75f,
        _ when element.Length == 1 && char.IsUpper(element[0]) => 1.15f,
        _ => 1f,
    };

    private static string Cut(string name, float room)
    {
        var used = 0f;
        var e = StringInfo.GetTextElementEnumerator(name);
        var cut = new System.Text.StringBuilder();
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            used += ElementWidth(element);
            if (used > room)
            {
                break;
            }
            cut.Append(element);
        }
        return cut.ToString();
    }

    /// <summary>The row's place in the ranking, counted from 1.</summary>
    public void SetRank(int rank)
    {
        if (RankText.Exists())
        {
            RankText.Text = rank.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Gives the row the player's colours, or the bots' ones.</summary>
    public void SetHighlight(bool isPlayer)
    {
        IsPlayerRow = isPlayer;
        if (Background.Exists())
        {
            Background.Color = isPlayer ? PlayerRowColor : RowColor;
        }
        var text = isPlayer ? PlayerTextColor : TextColor;
        foreach (var label in new[] { PlayerName, Time, RankText })
        {
            if (label.Exists())
            {
                label.Color = text;
            }
        }
    }
}
