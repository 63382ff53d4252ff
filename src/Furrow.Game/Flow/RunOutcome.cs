namespace Furrow.Game.Flow;

/// <summary>
/// How a level run ended: won or lost, on which level number (zero-based, as stored), at which level time,
/// the stars the completed screen lights for that time (0 to 3; a loss has none), and for a loss what the
/// failed card says about why (see <see cref="LossReasons"/>).
/// </summary>
public readonly record struct RunOutcome(bool Won, int LevelIndex, float Time, int Stars, string? LossReason = null);
