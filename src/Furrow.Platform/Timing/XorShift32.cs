namespace Furrow.Platform.Timing;

/// <summary>
/// A tiny generator (xorshift32) for streams that must not draw on the game's <see cref="GameRandom"/>:
/// sound synthesis, effects, the triangulator's insertion order. The state is taken as given, so each user
/// keeps its own seeding; a zero state stays zero, so users never pass one.
/// </summary>
public struct XorShift32(uint state)
{
    private uint _state = state;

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
