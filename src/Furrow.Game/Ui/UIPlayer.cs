using System.Globalization;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Ui;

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

    /// <summary>True while the row shows the player.</summary>
    [NotDesigner]
    public bool IsPlayerRow;

    /// <summary>Fills the row: the name, the time in the game's time format, and <paramref name="index"/> stars.</summary>
    public void SetPlayerInfo(string name, float time, int index)
    {
        if (PlayerName.Exists())
        {
            PlayerName.Text = name ?? string.Empty;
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
