namespace Furrow.Game.Crowd;

/// <summary>
/// Patience with stragglers at a waypoint. The arrival rule wants every guy within its own radius, and a
/// guy packed just outside it by the others, or caught on a corner, never gets there: the whole crowd would
/// wait for good. This watches how far the crowd still falls short of the head; once that has not shrunk for
/// <see cref="Patience"/> seconds while nobody short of it is still walking, and the crowd has gathered (half
/// of it in, or everyone close), the head counts as reached. A crowd waiting before a shut door has not
/// gathered behind it, so that wait stays.
/// </summary>
public sealed class CrowdGathering
{
    /// <summary>Seconds without progress before stragglers stop holding the crowd.</summary>
    public const float Patience = 0.75f;

    /// <summary>Shrinking the shortfall by less than this is jostling, not progress.</summary>
    public const float Progress = 0.05f;

    /// <summary>A guy this far beyond its radius stands beside the waypoint (as close as the ground lets it).</summary>
    public const float Slack = Player.MarkerRadius;

    private ReachPosition? _head;
    private float _best;
    private float _stalled;

    /// <summary>Seconds the crowd has made no progress toward the current head.</summary>
    public float Stalled => _stalled;

    /// <summary>
    /// One frame of waiting at <paramref name="head"/>, which the arrival rule did not consume.
    /// <paramref name="shortfall"/> is how far the crowd still is from the head (summed over the guys beyond their
    /// radii), <paramref name="walking"/> whether one of those guys still walks, <paramref name="gathered"/>
    /// whether the crowd stands at the head. True when the head is to be taken as reached.
    /// </summary>
    public bool Waits(ReachPosition head, float shortfall, bool walking, bool gathered, float dt)
    {
        if (head != _head)
        {
            _head = head;
            _best = shortfall;
            _stalled = 0f;
            return false;
        }
        if (walking || shortfall < _best - Progress)
        {
            _best = MathF.Min(_best, shortfall);
            _stalled = 0f;
            return false;
        }
        _stalled += dt;
        return gathered && _stalled >= Patience;
    }

    /// <summary>The crowd is busy (a fight) or the head changed hands: the next wait starts afresh.</summary>
    public void Reset() => _head = null;
}
