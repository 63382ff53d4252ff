namespace Furrow.Game.Generation;

/// <summary>A way through one stage that must lose: its note (shown by the level check) and its steps.</summary>
public sealed record StageTrap(string Note, IReadOnlyList<PaperStep> Steps);
