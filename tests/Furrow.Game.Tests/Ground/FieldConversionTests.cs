/*
 * Pins the conversion between local coordinates and integer field points in both directions, at
 * 100000 units to one local unit.
 */
using System.Numerics;
using Furrow.Game.Ground;

namespace Furrow.Game.Tests.Ground;

public sealed class FieldConversionTests
{
    /// <summary>
    /// Out-of-range values are clamped to ±10^12 units and NaN becomes 0, so neither reaches the
    /// integer cast unchecked.
    /// </summary>
    public static TheoryData<float, long> Truncations => new()
    {
        { 1.234567f, 123456 },
        { -0.000004f, 0 },
        { -1.234567f, -123456 },
        { 10f, 1000000 },
        { 0.000019f, 1 },
        // Single precision: 20.00001 × 100000 is formed as a float before truncation.
        { 20.00001f, 2000001 },
        { 3e12f, 1_000_000_000_000 },
        { -3e12f, -1_000_000_000_000 },
        { float.PositiveInfinity, 1_000_000_000_000 },
        { float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Truncations))]
    public void A_local_coordinate_becomes_field_units_truncated_toward_zero(float value, long expected)
    {
        Assert.Equal(expected, GrassField.Convert(value, 0f).X);
        Assert.Equal(expected, GrassField.Convert(0f, value).Y);
    }

    [Fact]
    public void A_field_point_converts_back_to_the_local_plane()
    {
        // The point's Y lands in Z, with height 0: -250000 / 100000 = -2.5.
        var local = GrassField.Convert(new FieldPoint(123456, -250000));
        Assert.Equal(new Vector3(1.23456f, 0f, -2.5f), local);
    }
}
