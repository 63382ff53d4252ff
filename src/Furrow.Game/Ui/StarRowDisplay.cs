using Furrow.Game.Flow;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Ui;

/// <summary>
/// A plain row of star images for the completed screen until the full star rows arrive: the first
/// <c>count</c> stars (clamped to the row) take the lit colour, the rest the unlit one.
/// </summary>
public sealed class StarRowDisplay : Component, IStarRow
{
    public bool isInstance = true;
    public UiImage[] Stars = [];
    public Rgba LitColor = Rgba.FromHex("#FFC93C");
    public Rgba UnlitColor = Rgba.FromHex("#D9DEE8");

    [NotDesigner]
    public int stars;

    public bool IsMainRow => isInstance;

    /// <summary>The number of stars lit now.</summary>
    public int LitCount
    {
        get
        {
            var n = 0;
            foreach (var s in Stars)
            {
                if (s.Exists() && s.Color == LitColor)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void ActivateStartIndex(int count)
    {
        stars = count;
        for (var i = 0; i < Stars.Length; i++)
        {
            if (Stars[i].Exists())
            {
                Stars[i].Color = i < count ? LitColor : UnlitColor;
            }
        }
    }
}
