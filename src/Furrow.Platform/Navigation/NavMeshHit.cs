using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>A point found on the mesh: where, how far from the point asked about (in the ground plane), and on which triangle.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Triangle);
