using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// The registered colliders of one scene object. Its transform calls <see cref="OnMoved"/> whenever its
/// world matrix may have changed (its own move or an ancestor's), so the physics world refreshes only
/// what moved, at the next query or step, without the game calling anything.
/// </summary>
internal sealed class ColliderGroup : IMoveWatcher
{
    public ColliderGroup(PhysicsWorld physics, Transform transform)
    {
        Physics = physics;
        Transform = transform;
    }

    public PhysicsWorld Physics { get; }

    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Waiting in the physics world's list of moved groups.</summary>
    public bool Queued { get; set; }

    public void OnMoved()
    {
        if (!Queued)
        {
            Queued = true;
            Physics.QueueMoved(this);
        }
    }
}
