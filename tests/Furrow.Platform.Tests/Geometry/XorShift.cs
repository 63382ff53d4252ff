using Furrow.Platform.Timing;

namespace Furrow.Platform.Tests.Geometry;

/// <summary>A tiny seeded generator (xorshift32) so that random cases replay exactly from their seed.</summary>
internal sealed class XorShift(uint seed)
{
    private XorShift32 _random = new(seed == 0 ? 0x9E3779B9u : seed);

    public uint NextUInt() => _random.NextUInt();

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextUInt() % (uint)(max - min));

    /// <summary>A float in [min, max] snapped to eighths, so that shapes often meet exactly.</summary>
    public float NextEighths(float min, float max) => Next((int)(min * 8), (int)(max * 8) + 1) / 8f;

    public bool Chance(int percent) => Next(0, 100) < percent;
}
