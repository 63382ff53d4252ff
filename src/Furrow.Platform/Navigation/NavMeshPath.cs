using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// A planned path: its <see cref="Status"/> and its corners, from the start to the end point (the start is
/// the first corner). Filled by <see cref="NavMeshAgent.CalculatePath"/> and
/// <see cref="NavigationWorld.CalculatePath"/>; reusing one instance allocates nothing once its buffer fits.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[8];
    private int _count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The corners, start first, end last; empty for an invalid path.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many it copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < _count; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    /// <summary>Forgets the corners; the status becomes invalid.</summary>
    public void ClearCorners()
    {
        _count = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal ref Vector3[] Buffer => ref _corners;

    internal void Set(NavMeshPathStatus pathStatus, int count)
    {
        Status = count > 0 ? pathStatus : NavMeshPathStatus.Invalid;
        _count = count;
    }
}
