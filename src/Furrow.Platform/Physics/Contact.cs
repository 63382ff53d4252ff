using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>How two shapes A and B meet.</summary>
internal struct Contact
{
    /// <summary>Signed distance between the surfaces: positive apart, negative the depth of overlap.</summary>
    public float Separation;

    /// <summary>Unit direction from B toward A: moving A along it by -Separation separates them.</summary>
    public Vector3 Normal;

    /// <summary>A point between the two surfaces where they meet (or come closest).</summary>
    public Vector3 Point;
}
