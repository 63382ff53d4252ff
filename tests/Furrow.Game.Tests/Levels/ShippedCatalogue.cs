namespace Furrow.Game.Tests.Levels;

/// <summary>The playable levels at the head of the shipped catalogue, in teaching order.</summary>
public static class ShippedCatalogue
{
    /// <summary>Catalogue positions 0 to 5: the six authored levels (scenes "Level 1" to "Level 3", two variants each).</summary>
    public const int PlayableCount = 6;
}
