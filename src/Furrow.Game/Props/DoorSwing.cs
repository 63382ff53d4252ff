using System.Numerics;
using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// Shows a door's animator value "OpenVar" on its two leaves: 0 shut across the frame, 1 swung away from the
/// crowd's side (+z) by <see cref="openAngle"/> degrees about their hinges.
/// </summary>
public sealed class DoorSwing : Component
{
    public Animator? animator;

    /// <summary>Hinged at the left post, reaching right.</summary>
    public SceneObject? leftLeaf;

    /// <summary>Hinged at the right post, reaching left.</summary>
    public SceneObject? rightLeaf;

    public float openAngle = 100f;

    protected override void LateUpdate()
    {
        if (!animator.Exists())
        {
            return;
        }
        var open = Math.Clamp(animator.GetFloat(Door.OpenParameter), 0f, 1f);
        var angle = open * openAngle * (MathF.PI / 180f);
        if (leftLeaf.Exists())
        {
            leftLeaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }
        if (rightLeaf.Exists())
        {
            rightLeaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + angle);
        }
    }
}
