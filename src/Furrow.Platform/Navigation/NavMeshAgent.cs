using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. Set <see cref="Destination"/> (or call
/// <see cref="SetDestination"/>): the path is planned at once,
/// and in every physics phase the agent steers along its corners, speeding up by at most
/// <see cref="Acceleration"/> per second to <see cref="Speed"/>, braking to stop within
/// <see cref="StoppingDistance"/> of the end. It moves its object's transform, keeps it at the mesh's
/// height, turns it to face where it goes (by <see cref="AngularSpeed"/> degrees per second), slides along
/// the mesh's border instead of leaving it, and is pushed apart from agents closer than the sum of their radii.
/// </summary>
/// <remarks>
/// <para>On the mesh: an agent placed (enabled, warped, or finding a mesh built under it) on the mesh, or off
/// it by at most <see cref="Radius"/> plus the radius the mesh was drawn in by (standing against a wall, or
/// overlapping it by up to its radius; it is then moved onto the nearest mesh point), within
/// <see cref="Height"/> of the mesh's height. Once on the mesh it stays on it: pushed or put off it by others,
/// or left off it by a rebuild (a door closing on it), it goes back to the nearest mesh point. An agent that
/// is not on the mesh (no mesh yet, or placed far from it) does not move and has no path; a destination given
/// meanwhile is kept and planned as soon as the agent is on a mesh.</para>
/// <para>A destination off the mesh, or on a part that cannot be reached, gives a partial path to the
/// reachable point nearest to it. Setting the same destination again (the same x and z) keeps the path;
/// agents sent to the same triangle share one search.</para>
/// <para>Moved by others: when something else moves the object (a rigid body pushed out of an overlap,
/// or code placing it), the agent carries on from there (from the nearest mesh point). It never writes a
/// rigid body's velocity, so a dynamic body on the same object only adds the pushes of the physics phase,
/// which runs after it.</para>
/// <para>Disabling the agent drops its path, destination and velocity; <see cref="IsStopped"/> stays.</para>
/// </remarks>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed in world units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Largest change of velocity per second (speeding up, braking and turning).</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second (0 or less: the agent does not turn its object).</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far (along its path) from the end.</summary>
    public float StoppingDistance;

    /// <summary>Radius for keeping apart from other agents and for placing the agent onto the mesh.</summary>
    public float Radius = 0.5f;

    /// <summary>Height of the agent: how far from the mesh's height it may be and still count as on the mesh.</summary>
    public float Height = 2f;

    /// <summary>When false the agent leaves its object's rotation alone.</summary>
    public bool UpdateRotation = true;

    /// <summary>
    /// Who makes way: the lower the number, the more important the agent. An agent neither makes way for
    /// nor is pushed by agents of a higher number (they are pushed aside instead); equals share the push.
    /// </summary>
    public int AvoidancePriority = 50;

    private const float SameDestination = 1e-4f;
    private const float CornerReach = 0.1f;

    /// <summary>A touching agent coming closer faster than this (units per second) is met head-on: step aside.</summary>
    private const float HeadOn = 1f;

    // Run-time state; none of it is a designer value.
    private bool _isStopped;
    private bool _hasDestination;
    private Vector3 _destination;
    private Vector3 _velocity;
    private int _triangle = -1;
    private int _meshVersion = -1;
    private Vector3 _written;
    private Vector3[] _corners = new Vector3[8];
    private int _cornerCount;
    private int _cornerIndex;
    private int _pathTriangle = -1;
    private NavMeshPathStatus _status = NavMeshPathStatus.Invalid;
    private GoalTree? _tree;
    private int _treeGeneration;
    private int _goalTriangle = -1;
    private Vector2 _goal;

    /// <summary>While true the agent stands still (its velocity is zero) but keeps its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// The point the agent was last sent to; without one (never sent, or after <see cref="ResetPath"/>), the
    /// agent's own position. Setting it plans the path, as <see cref="SetDestination"/> does.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent steers at (world units per second), less what the mesh's border stops; pushes from other agents are not part of it.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Distance along the path from the agent to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            Refresh();
            return HasPath ? RemainingFrom(NavMath.Flat(Transform.Position)) : 0f;
        }
    }

    /// <summary>True while the agent has a path (complete or partial), also after arriving, until <see cref="ResetPath"/>.</summary>
    public bool HasPath => _cornerCount > 0;

    /// <summary>How far the current path gets (invalid without one).</summary>
    public NavMeshPathStatus PathStatus => HasPath ? _status : NavMeshPathStatus.Invalid;

    /// <summary>True when the agent is enabled, on an active object, and stands on the mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Refresh();
            return _triangle >= 0;
        }
    }

    /// <summary>The corner the agent is heading for (its position without a path).</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[_cornerIndex] : Transform.Position;

    /// <summary>The current path's corners from where it was last pulled (the first is that start).</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _cornerCount);

    /// <summary>The mesh triangle under the agent, or -1 off the mesh.</summary>
    public int CurrentTriangle
    {
        get
        {
            Refresh();
            return _triangle;
        }
    }

    internal int Slot { get; set; } = -1;

    /// <summary>On the mesh as of the last refresh (no refresh here).</summary>
    internal bool IsPlaced => _triangle >= 0;

    internal float EffectiveRadius => float.IsFinite(Radius) && Radius > 0f ? Radius : 0f;

    private NavMesh Mesh => World.Navigation.Mesh;

    /// <summary>Sends the agent to <paramref name="target"/>; false when it cannot plan now (disabled or off the mesh; the target is kept).</summary>
    /// <exception cref="ArgumentException">The target is not finite.</exception>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            throw new ArgumentException($"A destination must be finite, got {target}.", nameof(target));
        }

        if (!IsActiveAndEnabled)
        {
            return false;
        }

        Refresh();
        var same = _hasDestination && MathF.Abs(target.X - _destination.X) <= SameDestination && MathF.Abs(target.Z - _destination.Z) <= SameDestination;
        _destination = target;
        _hasDestination = true;
        if (_triangle < 0)
        {
            ClearPath();
            return false;
        }

        if (same && HasPath)
        {
            return true;
        }

        Plan();
        return HasPath;
    }

    /// <summary>
    /// Plans from the agent to <paramref name="target"/> into <paramref name="path"/> without moving the agent
    /// or touching its own path; true when a path (complete or partial) was found.
    /// </summary>
    /// <exception cref="ArgumentException">The target is not finite or no path is given.</exception>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            throw new ArgumentException($"A target must be finite, got {target}.", nameof(target));
        }

        Refresh();
        if (_triangle < 0)
        {
            path.Set(NavMeshPathStatus.Invalid, 0);
            return false;
        }

        return World.Navigation.PlanInto(_triangle, NavMath.Flat(Transform.Position), target, EffectiveHeight, path);
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> (within the placing distance, see the remarks); drops its path. False when there is no mesh there.</summary>
    /// <exception cref="ArgumentException">The position is not finite.</exception>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"A position must be finite, got {position}.", nameof(position));
        }

        ClearPath();
        _hasDestination = false;
        _velocity = Vector3.Zero;
        Transform.Position = position;
        _triangle = -1;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        Locate(Transform.Position, keep: false);
        return _triangle >= 0;
    }

    /// <summary>Forgets the path and the destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        ClearPath();
        _hasDestination = false;
    }

    protected internal override void OnEnable()
    {
        _triangle = -1;
        _meshVersion = -1;
        World.Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        World.Navigation.RemoveAgent(this);
        ClearPath();
        _hasDestination = false;
        _velocity = Vector3.Zero;
        _triangle = -1;
    }

    // ---- the frame (driven by AgentCrowd) ----

    private float EffectiveHeight => float.IsFinite(Height) && Height > 0f ? Height : 0f;

    /// <summary>
    /// Brings the agent up to date with the mesh and with moves made by others: finds its triangle again
    /// after a rebuild or a foreign move, snaps onto the mesh, and replans after a rebuild.
    /// </summary>
    internal void Refresh()
    {
        if (Slot < 0)
        {
            _triangle = -1;
            return;
        }

        var mesh = Mesh;
        var position = Transform.Position;
        var wasPlaced = _triangle >= 0;
        if (_meshVersion != mesh.Version)
        {
            _meshVersion = mesh.Version;
            _triangle = -1;
            Locate(position, wasPlaced);
            if (_triangle >= 0 && _hasDestination)
            {
                Plan();
            }
            else
            {
                ClearPath();
            }

            return;
        }

        // Nothing moved the object since the agent left it (on the mesh or off it): nothing to do.
        if (position == _written)
        {
            return;
        }

        Locate(position, wasPlaced);
        if (_triangle >= 0 && _hasDestination && !HasPath)
        {
            Plan();
        }
        else if (_triangle < 0)
        {
            _velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Steers and moves for one frame: <paramref name="push"/> is this frame's push out of overlaps;
    /// <paramref name="contacts"/> point at the agents it touches, which move at <paramref name="contactVelocities"/>.
    /// </summary>
    internal void Move(float dt, Vector2 push, ReadOnlySpan<Vector2> contacts, ReadOnlySpan<Vector2> contactVelocities)
    {
        if (_triangle < 0)
        {
            return;
        }

        var mesh = Mesh;
        var p = NavMath.Flat(Transform.Position);
        if (HasPath && _triangle != _pathTriangle)
        {
            Repull(p);
        }

        var desired = Vector2.Zero;
        var limit = float.PositiveInfinity;
        if (HasPath)
        {
            AdvanceCorners(p);
            var remaining = RemainingFrom(p);
            var s = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
            var stop = float.IsFinite(StoppingDistance) && StoppingDistance > 0f ? StoppingDistance : 0f;
            var ahead = remaining - stop;
            var corner = NavMath.Flat(_corners[_cornerIndex]);
            var toCorner = corner - p;
            var distance = toCorner.Length();
            if (!_isStopped && s > 0f && ahead > 1e-4f && distance > 1e-6f)
            {
                // Brake so as to come to rest where the stopping distance begins.
                var a = EffectiveAcceleration;
                var brake = float.IsPositiveInfinity(a) ? s : MathF.Sqrt(2f * a * ahead);
                desired = toCorner / distance * MathF.Min(s, brake);
                if (_cornerIndex == _cornerCount - 1)
                {
                    limit = MathF.Min(distance, ahead);
                }
            }
        }

        desired = Yield(desired, contacts, contactVelocities);
        var v = NavMath.Flat(_velocity);
        if (_isStopped)
        {
            v = Vector2.Zero;
        }
        else
        {
            var change = desired - v;
            var most = EffectiveAcceleration * dt;
            var length = change.Length();
            v = length > most ? v + (change * (most / length)) : desired;
        }

        var step = v * dt;
        var stepLength = step.Length();
        if (stepLength > limit)
        {
            step *= limit / stepLength;
        }

        var target = p + step + push;
        if (target == p)
        {
            _velocity = new Vector3(v.X, 0f, v.Y);
            return;
        }

        var tri = mesh.MoveAlongSurface(_triangle, p, target, out var end);
        if (Vector2.DistanceSquared(end, target) > 1e-10f)
        {
            // Blocked: the velocity keeps only the part of it that the border let through.
            var moved = end - p;
            var movedLength = moved.Length();
            if (movedLength < 1e-6f)
            {
                v = Vector2.Zero;
            }
            else
            {
                var along = moved / movedLength;
                v = along * Math.Clamp(Vector2.Dot(v, along), 0f, movedLength / dt);
            }
        }

        _triangle = tri;
        var position = new Vector3(end.X, mesh.HeightOf(tri), end.Y);
        Write(position);
        _velocity = new Vector3(v.X, 0f, v.Y);

        Turn(dt);
    }

    /// <summary>
    /// Drops the part of <paramref name="desired"/> that would close on a touching agent faster than it
    /// moves away; from one coming head-on it also steps to its right, so that the two pass. What is left
    /// slides round the others, so a crowd pressing on one point keeps settling into the gaps.
    /// </summary>
    private static Vector2 Yield(Vector2 desired, ReadOnlySpan<Vector2> contacts, ReadOnlySpan<Vector2> velocities)
    {
        for (var k = 0; k < contacts.Length; k++)
        {
            var n = contacts[k];
            var theirs = Vector2.Dot(velocities[k], n);
            var closing = Vector2.Dot(desired, n) - MathF.Max(0f, theirs);
            if (closing <= 0f)
            {
                continue;
            }

            desired -= n * closing;
            if (theirs < -HeadOn)
            {
                desired += new Vector2(n.Y, -n.X) * (0.5f * closing);
            }
        }

        return desired;
    }

    private float EffectiveAcceleration => float.IsFinite(Acceleration) && Acceleration > 0f ? Acceleration : float.PositiveInfinity;

    private void Turn(float dt)
    {
        var v = NavMath.Flat(_velocity);
        if (!UpdateRotation || !(AngularSpeed > 0f) || v.LengthSquared() < 1e-6f)
        {
            return;
        }

        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(v.X, v.Y);
        var delta = wanted - current;
        delta -= MathF.Tau * MathF.Round(delta / MathF.Tau);
        var most = float.IsFinite(AngularSpeed) ? AngularSpeed * dt * (MathF.PI / 180f) : MathF.PI;
        var yaw = current + Math.Clamp(delta, -most, most);
        if (MathF.Abs(delta) > 1e-5f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    private void AdvanceCorners(Vector2 p)
    {
        while (_cornerIndex < _cornerCount - 1 && Vector2.Distance(p, NavMath.Flat(_corners[_cornerIndex])) <= CornerReach)
        {
            _cornerIndex++;
        }
    }

    private float RemainingFrom(Vector2 p)
    {
        var d = Vector2.Distance(p, NavMath.Flat(_corners[_cornerIndex]));
        for (var i = _cornerIndex + 1; i < _cornerCount; i++)
        {
            d += Vector2.Distance(NavMath.Flat(_corners[i - 1]), NavMath.Flat(_corners[i]));
        }

        return d;
    }

    /// <summary>
    /// Finds the triangle under <paramref name="position"/>. An agent being placed snaps onto the mesh from
    /// up to its radius plus the mesh's margin away (and within its height); one that was on the mesh
    /// (<paramref name="keep"/>) goes back to the nearest mesh point, however far it was pushed or put.
    /// </summary>
    private void Locate(Vector3 position, bool keep)
    {
        var mesh = Mesh;
        _meshVersion = mesh.Version;
        var p = NavMath.Flat(position);
        var tri = mesh.FindTriangle(p);
        var q = p;
        if (tri < 0)
        {
            // Against a wall, an agent's centre stands in the margin the mesh was drawn in by: that far
            // and its own radius more (overlapping the wall) still counts as placed on the mesh.
            tri = mesh.FindNearest(p, keep ? float.PositiveInfinity : EffectiveRadius + mesh.MaxErosion, -1, out q);
        }

        if (tri < 0 || (!keep && MathF.Abs(position.Y - mesh.HeightOf(tri)) > EffectiveHeight))
        {
            _triangle = -1;
            _written = position;
            return;
        }

        _triangle = tri;
        Write(new Vector3(q.X, mesh.HeightOf(tri), q.Y));
    }

    private void Write(Vector3 position)
    {
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }

        // Read back: a parent's matrix may round the position a little, and the next frame compares with it.
        _written = Transform.Position;
    }

    /// <summary>Plans afresh towards the destination: the goal, its tree (shared, searched if new), the corners.</summary>
    private void Plan()
    {
        var nav = World.Navigation;
        var p = NavMath.Flat(Transform.Position);
        _status = nav.ResolveGoal(_triangle, _destination, EffectiveHeight, out _goalTriangle, out _goal);
        _tree = nav.AcquireTree(_goalTriangle);
        _treeGeneration = _tree.Generation;
        Pull(p);
    }

    /// <summary>
    /// Pulls the string again from where the agent is now, on the same tree (searching only if the tree was
    /// reused meanwhile); plans afresh when the agent is no longer on the tree (pushed onto another part).
    /// </summary>
    private void Repull(Vector2 p)
    {
        if (_tree is null || _tree.Generation != _treeGeneration || _tree.MeshVersion != Mesh.Version)
        {
            _tree = World.Navigation.AcquireTree(_goalTriangle);
            _treeGeneration = _tree.Generation;
        }

        Pull(p);
        if (!HasPath && _hasDestination)
        {
            Plan();
        }
    }

    private void Pull(Vector2 p)
    {
        _cornerCount = World.Navigation.Funnel.Run(Mesh, _tree!, _triangle, p, _goal, ref _corners);
        _cornerIndex = _cornerCount > 1 ? 1 : 0;
        _pathTriangle = _triangle;
    }

    private void ClearPath()
    {
        _cornerCount = 0;
        _cornerIndex = 0;
        _pathTriangle = -1;
        _tree = null;
        _status = NavMeshPathStatus.Invalid;
    }
}
