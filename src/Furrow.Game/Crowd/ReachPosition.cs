using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>One waypoint of the crowd's route: where it is, the marker's hooks (if any), and whether it is pass-through.</summary>
public sealed class ReachPosition
{
    /// <summary>World position of the waypoint (the marker collider's position).</summary>
    public Vector3 position;

    /// <summary>The marker's hooks; may be none.</summary>
    public FollowPosition? followPosition;

    /// <summary>Consumed as soon as one guy arrives, instead of when the whole crowd has gathered.</summary>
    public bool ignore;

    public ReachPosition(Vector3 position)
        : this(position, false, null)
    {
    }

    public ReachPosition(Vector3 position, bool ignore)
        : this(position, ignore, null)
    {
    }

    public ReachPosition(Vector3 position, bool ignore, FollowPosition? followPosition)
    {
        this.position = position;
        this.ignore = ignore;
        this.followPosition = followPosition;
    }

    /// <summary>Guys are being sent here: fires the marker's moving hook.</summary>
    public void TargetTrigger()
    {
        if (followPosition.Exists())
        {
            followPosition.TargetTrigger();
        }
    }

    /// <summary>The crowd arrived and the waypoint leaves the route: fires the marker's removal hooks.</summary>
    public void Removed()
    {
        if (followPosition.Exists())
        {
            followPosition.Removed();
        }
    }
}
