/*
 * Packs a set of layers into one int that converts implicitly both ways, so a raw int is taken as
 * mask bits, not as a layer number.
 */
namespace Furrow.Platform.Core;

/// <summary>A set of physics layers, one bit per layer (0 to 31).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The range check comes first because C# shifts an int by the low five bits of the count:
    /// layer 32 would otherwise test bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), l, "A layer is a number from 0 to 31.");
            }
            // Or-ing makes duplicates harmless: layers 0, 3, 3 give 9.
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
