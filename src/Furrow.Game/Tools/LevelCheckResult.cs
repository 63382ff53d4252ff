using System.Globalization;

namespace Furrow.Game.Tools;

/// <summary>What the level check found for one catalogue position.</summary>
public sealed record LevelCheckResult(int Position, string Scene, int Variant, bool Passed, string Detail)
{
    /// <summary>The one line the check prints for this level.</summary>
    public string Line =>
        string.Create(CultureInfo.InvariantCulture, $"check: {(Passed ? "pass" : "FAIL")} level={Position} scene=\"{Scene}\" variant={Variant} {Detail}");
}
