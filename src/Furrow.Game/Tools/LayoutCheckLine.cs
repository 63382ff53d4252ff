namespace Furrow.Game.Tools;

/// <summary>One line of the layout comparison and whether it passed.</summary>
public readonly record struct LayoutCheckLine(bool Passed, string Line);
