using System.Globalization;

namespace Furrow.Game.Tools;

/// <summary>What the level check found for one catalogue position.</summary>
public sealed record LevelCheckResult(int Position, string Scene, int Variant, bool Passed, string Detail)
{
    /// <summary>The time of the designed route played exactly, once it has won within par.</summary>
    public float? RouteTime { get; init; }

    /// <summary>The win times of the human model's runs, fastest first.</summary>
    public IReadOnlyList<float> HumanWinTimes { get; init; } = [];

    /// <summary>The one line the check prints for this level.</summary>
    public string Line =>
        string.Create(CultureInfo.InvariantCulture, $"check: {(Passed ? "pass" : "FAIL")} level={Position} scene=\"{Scene}\" variant={Variant} {Detail}");
}
