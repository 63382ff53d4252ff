using System.Numerics;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Physics;

/// <summary>Counts collision events and adds up their approach speeds without allocating, for allocation tests.</summary>
internal sealed class CollisionCounter : Component, ICollisionHandler
{
    public int Count;
    public Vector3 Approach;

    public void OnCollisionEnter(Collision collision)
    {
        Count++;
        Approach += collision.RelativeVelocity;
    }
}
