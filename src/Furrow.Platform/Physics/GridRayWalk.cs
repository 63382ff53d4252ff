/*
 * Walks a ray through grid cells by keeping, for each axis, the ray distance of the next cell
 * boundary and crossing whichever comes first. The constructor finds the starting cell and has
 * Setup prepare the three axes; each Next call then hands out the current cell and advances to the
 * following one. PhysicsWorld.CastRay reads Length before the first Next and stops early once a
 * cell's entry distance exceeds its best hit.
 */
using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>Visits the grid cells a ray passes through, in order along the ray (a 3D DDA).</summary>
internal struct GridRayWalk
{
    private readonly CellRange _bounds;
    private readonly float _end;
    private readonly int _stepX;
    private readonly int _stepY;
    private readonly int _stepZ;
    private readonly float _deltaX;
    private readonly float _deltaY;
    private readonly float _deltaZ;
    private int _x;
    private int _y;
    private int _z;
    private float _nextX;
    private float _nextY;
    private float _nextZ;
    private float _t;
    private bool _done;

    public GridRayWalk(Vector3 origin, Vector3 direction, float start, float end, Vector3 cellSize, CellRange bounds)
    {
        _bounds = bounds;
        _end = end;
        _t = start;
        _done = false;
        var p = origin + direction * start;
        // Clamping keeps the first cell inside the bounds when the start point lies on their edge
        // or rounds just past it.
        _x = Math.Clamp((int)MathF.Floor(p.X / cellSize.X), bounds.MinX, bounds.MaxX);
        _y = Math.Clamp((int)MathF.Floor(p.Y / cellSize.Y), bounds.MinY, bounds.MaxY);
        _z = Math.Clamp((int)MathF.Floor(p.Z / cellSize.Z), bounds.MinZ, bounds.MaxZ);
        Setup(origin.X, direction.X, _x, cellSize.X, out _stepX, out _nextX, out _deltaX);
        Setup(origin.Y, direction.Y, _y, cellSize.Y, out _stepY, out _nextY, out _deltaY);
        Setup(origin.Z, direction.Z, _z, cellSize.Z, out _stepZ, out _nextZ, out _deltaZ);
    }

    /// <summary>How far along the ray the walk goes.</summary>
    public readonly float Length => _end - _t;

    /// <summary>The next cell and the ray distance at which the ray enters it.</summary>
    public bool Next(out int x, out int y, out int z, out float enter)
    {
        x = _x;
        y = _y;
        z = _z;
        enter = _t;
        if (_done)
        {
            return false;
        }
        // Ties go to X, then Y, so a ray through a cell corner crosses one axis per call, with
        // equal entry distances.
        if (_nextX <= _nextY && _nextX <= _nextZ)
        {
            _t = _nextX;
            _x += _stepX;
            _nextX += _deltaX;
        }
        else if (_nextY <= _nextZ)
        {
            _t = _nextY;
            _y += _stepY;
            _nextY += _deltaY;
        }
        else
        {
            _t = _nextZ;
            _z += _stepZ;
            _nextZ += _deltaZ;
        }
        // Tested after the outputs were copied, so the last valid cell is still returned and only
        // the following call gives false.
        if (_t > _end || _x < _bounds.MinX || _x > _bounds.MaxX || _y < _bounds.MinY || _y > _bounds.MaxY || _z < _bounds.MinZ || _z > _bounds.MaxZ)
        {
            _done = true;
        }
        return true;
    }

    private static void Setup(float origin, float direction, int cell, float cellSize, out int step, out float next, out float delta)
    {
        if (direction > 1e-12f)
        {
            step = 1;
            // Measured from the origin, not from start, to match _t: origin 0.5, direction 1, cell
            // 0 and size 1 give 0.5.
            next = ((cell + 1) * cellSize - origin) / direction;
            delta = cellSize / direction;
        }
        else if (direction < -1e-12f)
        {
            step = -1;
            // Going down, the boundary is the cell's lower face: origin 2.5, direction -0.5, cell
            // 2 and size 1 give 1, with delta 2.
            next = (cell * cellSize - origin) / direction;
            delta = -cellSize / direction;
        }
        else
        {
            step = 0;
            // Infinity keeps a parallel axis from being chosen while another has a finite
            // boundary.
            next = float.PositiveInfinity;
            delta = float.PositiveInfinity;
        }
    }
}
