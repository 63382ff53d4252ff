namespace Furrow.Platform.Audio;

/// <summary>
/// The synthesiser's own tiny generator (xorshift32). Clips must sound the same whatever the game draws
/// from its GameRandom, so synthesis never shares the game's sequence.
/// </summary>
public struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed)
    {
        // xorshift has one dead state (0); mix the seed so nearby seeds give unrelated noise.
        _state = (seed * 0x9E3779B9u) ^ 0x6A09E667u;
        if (_state == 0)
        {
            _state = 0x6A09E667u;
        }
    }

    /// <summary>A value in [-1, 1).</summary>
    public float Next() => ((NextUInt() >> 8) / 8388608f) - 1f;

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) / 16777216f;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }
}
