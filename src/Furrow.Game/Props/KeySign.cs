using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// Shows who has the key: while a fighter carries it, a larger copy of the key turns slowly above the
/// carrier crowd's counter badge, where the badge cannot hide it (the key itself is small, in a hand under
/// that badge). Once the key sits in its locker the sign goes.
/// </summary>
public sealed class KeySign : Component
{
    /// <summary>The sign: a key model, kept out of the carrier's hierarchy so it is placed in the world.</summary>
    public SceneObject? t_Sign;

    /// <summary>How far above the badge's centre the sign floats, in world units.</summary>
    public float Lift = 2.4f;

    /// <summary>Turns per second.</summary>
    public float Spin = 0.35f;

    private float _angle;

    /// <summary>The counter badge the sign floats over, while a fighter carries the key; null otherwise.</summary>
    public Vector3? BadgeOfCarrier()
    {
        if (GetComponentInParent<Entity>() is null)
        {
            return null;
        }
        var crowd = GetComponentInParent<CrowdUI>();
        return crowd is not null && crowd.crowdCount.Exists() ? crowd.crowdCount!.WorldPosition : null;
    }

    protected override void LateUpdate()
    {
        if (!t_Sign.Exists())
        {
            return;
        }
        var badge = BadgeOfCarrier();
        if (t_Sign.ActiveSelf != badge.HasValue)
        {
            t_Sign.SetActive(badge.HasValue);
        }
        if (badge is not { } at)
        {
            return;
        }
        _angle = (_angle + (World.Clock.DeltaTime * Spin * MathF.Tau)) % MathF.Tau;
        t_Sign.Transform.Position = at + new Vector3(0f, Lift, 0f);
        t_Sign.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
    }
}
