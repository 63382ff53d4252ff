using Furrow.Platform.Timing;

namespace Furrow.Platform.Audio;

/// <summary>
/// The synthesiser's own tiny generator (<see cref="XorShift32"/>). Clips must sound the same whatever the game draws
/// from its GameRandom, so synthesis never shares the game's sequence.
/// </summary>
public struct NoiseGenerator
{
    private XorShift32 _random;

    public NoiseGenerator(uint seed)
    {
        // xorshift has one dead state (0); mix the seed so nearby seeds give unrelated noise.
        var state = (seed * 0x9E3779B9u) ^ 0x6A09E667u;
        _random = new XorShift32(state == 0 ? 0x6A09E667u : state);
    }

    /// <summary>A value in [-1, 1).</summary>
    public float Next() => ((NextUInt() >> 8) / 8388608f) - 1f;

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) / 16777216f;

    public uint NextUInt() => _random.NextUInt();
}
