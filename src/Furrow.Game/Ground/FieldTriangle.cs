namespace Furrow.Game.Ground;

/// <summary>One triangle of the field's triangulation, in field points, counter-clockwise in (x, z).</summary>
public readonly record struct FieldTriangle(FieldPoint P0, FieldPoint P1, FieldPoint P2)
{
    /// <summary>Twice the signed area (positive when counter-clockwise), exact.</summary>
    public Int128 DoubledArea =>
        ((Int128)(P1.X - P0.X) * (P2.Y - P0.Y)) - ((Int128)(P1.Y - P0.Y) * (P2.X - P0.X));
}
