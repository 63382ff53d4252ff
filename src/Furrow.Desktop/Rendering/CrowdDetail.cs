namespace Furrow.Desktop.Rendering;

/// <summary>
/// Which characters are drawn with every facet: all of them while few are on screen, else the nearest
/// <see cref="FullDetailCharacters"/>, the rest with the low-detail unit shapes. The shipped levels stay
/// under the budget, so their look does not change; a crowd in the hundreds pays about half per figure.
/// </summary>
internal static class CrowdDetail
{
    /// <summary>About twice the most fighters a shipped level puts on screen.</summary>
    public const int FullDetailCharacters = 120;

    /// <summary>
    /// The view depth up to which characters keep full detail, given every visible character's depth
    /// (sorted in place): infinity when they are within the budget.
    /// </summary>
    public static float FullDetailDepthLimit(List<float> depths, int budget = FullDetailCharacters)
    {
        ArgumentNullException.ThrowIfNull(depths);
        if (depths.Count <= budget)
        {
            return float.PositiveInfinity;
        }
        if (budget <= 0)
        {
            return float.NegativeInfinity;
        }
        depths.Sort();
        return depths[budget - 1];
    }
}
