/*
 * Builds the objects that the physics tests put into a World. The shape methods create an object,
 * set its layer and transform, add a collider and return it; Body then takes such a collider and
 * adds a Rigidbody to the object that owns it. Colliders not passed to Body get no body here.
 */
using System.Numerics;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Physics;

/// <summary>Places colliders in a world for physics tests.</summary>
internal static class Spawn
{
    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius = 0.5f, int layer = 0, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The rotation is nullable because the default Quaternion is all zeros, which is not a
    /// rotation; null stands for identity.
    /// </summary>
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public static CapsuleCollider Capsule(World world, string name, Vector3 position, float radius, float height, int direction = 1, Quaternion? rotation = null, int layer = 0)
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>
    /// Returns the new body so that the caller can set mass, gravity or constraints before the
    /// first step.
    /// </summary>
    public static Rigidbody Body(Collider c, bool kinematic = false, Vector3 velocity = default)
    {
        var body = c.Owner.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// A positive angle turns +x toward -z, as a right-handed rotation about +y does.
    /// </summary>
    public static Quaternion YawDegrees(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Reads only the first count entries, since a query's reused buffer can hold nulls or old hits
    /// after them. Names keep the buffer's order.
    /// </summary>
    public static string Names(Collider[] buffer, int count) => string.Join(",", buffer.Take(count).Select(c => c.Name));
}
