using Furrow.Game.Models;

namespace Furrow.Game.Shop;

/// <summary>
/// Every look the shop sells, cheapest first within each kind. The prices follow what the shipped levels
/// pay: about 30 coins after the first band (so the cheapest of each of two kinds can be had at once), 80
/// by the end of the third, 235 by the fourth and 350 for the whole game, which the rainbow trail needs
/// most of. Body colours keep away from the enemies' reds and oranges, so the two sides never look alike.
/// </summary>
public static class LookCatalogue
{
    public static readonly IReadOnlyList<LookItem> Items =
    [
        new("body-mint", "Mint", LookKind.Body, 25, Rgba.FromHex("#2FD39A")),
        new("body-sunny", "Sunny", LookKind.Body, 50, Rgba.FromHex("#FFC928")),
        new("body-grape", "Grape", LookKind.Body, 90, Rgba.FromHex("#8A55F0")),
        new("body-bubblegum", "Bubblegum", LookKind.Body, 150, Rgba.FromHex("#FF7AC6")),
        new("hat-party", "Party Hat", LookKind.Hat, 30, Rgba.FromHex("#FF4FA3"), LookPieces.PartyHat),
        new("hat-top", "Top Hat", LookKind.Hat, 70, Rgba.FromHex("#2A2B36"), LookPieces.TopHat),
        new("hat-chef", "Chef Hat", LookKind.Hat, 110, Rgba.FromHex("#FFFFFF"), LookPieces.ChefHat),
        new("hat-crown", "Crown", LookKind.Hat, 200, ProceduralModels.Gold, LookPieces.Crown),
        new("fx-sparkles", "Sparkles", LookKind.Effect, 60, Rgba.FromHex("#FFF3A0"), LookPieces.Sparkles),
        new("fx-halo", "Halo", LookKind.Effect, 120, Rgba.FromHex("#FFE27A"), LookPieces.Halo),
        new("fx-aura", "Aura", LookKind.Effect, 170, Rgba.FromHex("#5CF2FF"), LookPieces.Aura),
        new("fx-rainbow", "Rainbow Trail", LookKind.Effect, 230, Rgba.FromHex("#9B6BFF"), LookPieces.RainbowTrail),
    ];

    /// <summary>The look with <paramref name="id"/>, or null when the shop has none by that id.</summary>
    public static LookItem? Find(string? id)
    {
        foreach (var item in Items)
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }
        return null;
    }
}
