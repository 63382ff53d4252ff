namespace Furrow.Game.Shop;

/// <summary>The three kinds of look a guy wears at once: one of each.</summary>
public enum LookKind
{
    Body,
    Hat,
    Effect,
}
