namespace Furrow.Game.Ground;

/// <summary>One triangle of the field's triangulation, in field points, counter-clockwise in (x, z).</summary>
public readonly record struct FieldTriangle(FieldPoint P0, FieldPoint P1, FieldPoint P2)
{
    /// <summary>The corner by number: 0, 1 or 2.</summary>
    public FieldPoint this[int corner] => corner switch
    {
        0 => P0,
        1 => P1,
        2 => P2,
        _ => throw new ArgumentOutOfRangeException(nameof(corner), corner, "A triangle has corners 0, 1 and 2."),
    };

    /// <summary>Twice the signed area (positive when counter-clockwise), exact.</summary>
    public Int128 DoubledArea =>
        ((Int128)(P1.X - P0.X) * (P2.Y - P0.Y)) - ((Int128)(P1.Y - P0.Y) * (P2.X - P0.X));
}
