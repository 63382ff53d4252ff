namespace Furrow.Game.Generation;

/// <summary>One step of a route on paper: the move and its number.</summary>
public readonly record struct PaperStep(PaperMove Move, int Count);
