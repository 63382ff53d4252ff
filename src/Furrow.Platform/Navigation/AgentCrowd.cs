using System.Numerics;

namespace Furrow.Platform.Navigation;

/// <summary>
/// One frame of every agent: each is brought up to date with the mesh; the agents it touches are found
/// through a spatial hash of cells two radii wide; it does not walk into them (the part of its velocity
/// that would close on a touching agent is dropped, and it steps aside from one coming head-on), and it is
/// pushed out of any overlap left; then it moves. All of it is worked out from the positions and velocities
/// at the start of the frame, so the order of the agents does not favour anyone. A stopped agent is not
/// pushed (the whole push goes to the other one); of two agents with different avoidance priorities the
/// more important one (the lower number) neither makes way nor is pushed: the other takes it all.
/// Arrays are kept between frames.
/// </summary>
internal sealed class AgentCrowd
{
    /// <summary>
    /// Agents closer than this many times the sum of their radii count as touching: a little more than
    /// one, so that two pushed apart to exactly touching still hold each other off on the next frame.
    /// </summary>
    private const float Touch = 1.02f;

    /// <summary>Touching neighbours kept per agent for steering.</summary>
    internal const int MaxContacts = 8;

    private Vector2[] _positions = new Vector2[64];
    private float[] _radii = new float[64];
    private bool[] _placed = new bool[64];
    private bool[] _pushable = new bool[64];
    private int[] _priorities = new int[64];
    private Vector2[] _pushes = new Vector2[64];
    private int[] _cellX = new int[64];
    private int[] _cellY = new int[64];
    private int[] _nextInBucket = new int[64];
    private int[] _buckets = new int[128];
    private Vector2[] _velocities = new Vector2[64];
    private Vector2[] _contactNormals = new Vector2[64 * MaxContacts];
    private Vector2[] _contactVelocities = new Vector2[64 * MaxContacts];
    private int[] _contactCounts = new int[64];

    public void Step(List<NavMeshAgent> agents, float dt)
    {
        var n = agents.Count;
        Ensure(n);
        var largest = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            a.Refresh();
            _placed[i] = a.IsPlaced;
            _pushable[i] = a.IsPlaced && !a.IsStopped;
            _positions[i] = NavMath.Flat(a.Transform.Position);
            _velocities[i] = NavMath.Flat(a.Velocity);
            _radii[i] = a.EffectiveRadius;
            _priorities[i] = a.AvoidancePriority;
            if (_placed[i])
            {
                largest = MathF.Max(largest, _radii[i]);
            }
        }

        if (largest > 0f)
        {
            Separate(n, 2f * largest);
        }
        else
        {
            _pushes.AsSpan(0, n).Clear();
            _contactCounts.AsSpan(0, n).Clear();
        }

        for (var i = 0; i < n && i < agents.Count; i++)
        {
            if (_placed[i])
            {
                var contacts = _contactCounts[i];
                agents[i].Move(
                    dt,
                    _pushes[i],
                    _contactNormals.AsSpan(i * MaxContacts, contacts),
                    _contactVelocities.AsSpan(i * MaxContacts, contacts));
            }
        }
    }

    private void Separate(int n, float cell)
    {
        var mask = _buckets.Length - 1;
        _buckets.AsSpan().Fill(-1);
        for (var i = 0; i < n; i++)
        {
            if (!_placed[i])
            {
                continue;
            }

            var x = (int)MathF.Floor(_positions[i].X / cell);
            var y = (int)MathF.Floor(_positions[i].Y / cell);
            _cellX[i] = x;
            _cellY[i] = y;
            var b = Hash(x, y) & mask;
            _nextInBucket[i] = _buckets[b];
            _buckets[b] = i;
        }

        for (var i = 0; i < n; i++)
        {
            var push = Vector2.Zero;
            var contacts = 0;
            if (_pushable[i])
            {
                var p = _positions[i];
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var cx = _cellX[i] + dx;
                        var cy = _cellY[i] + dy;
                        for (var j = _buckets[Hash(cx, cy) & mask]; j >= 0; j = _nextInBucket[j])
                        {
                            // Other cells can share the bucket: only agents of this very cell count.
                            if (j == i || _cellX[j] != cx || _cellY[j] != cy)
                            {
                                continue;
                            }

                            var reach = _radii[i] + _radii[j];
                            var d = p - _positions[j];
                            var d2 = d.LengthSquared();
                            var touch = reach * Touch;
                            if (d2 >= touch * touch)
                            {
                                continue;
                            }

                            // A more important agent goes its way; the other makes way and is pushed.
                            var leads = _pushable[j] && _priorities[i] < _priorities[j];
                            var yields = !_pushable[j] || _priorities[i] > _priorities[j];
                            if (leads)
                            {
                                continue;
                            }

                            var distance = MathF.Sqrt(d2);
                            var away = distance > 1e-6f ? d / distance : Apart(i, j);
                            if (contacts < MaxContacts)
                            {
                                _contactNormals[(i * MaxContacts) + contacts] = -away;
                                _contactVelocities[(i * MaxContacts) + contacts] = _velocities[j];
                                contacts++;
                            }

                            if (distance >= reach)
                            {
                                continue;
                            }

                            // Each of two equal agents takes half the overlap, so together they clear it.
                            var share = yields ? 1f : 0.5f;
                            push += away * ((reach - distance) * share);
                        }
                    }
                }

                var most = _radii[i];
                var length = push.Length();
                if (length > most)
                {
                    push *= most / length;
                }
            }

            _pushes[i] = push;
            _contactCounts[i] = contacts;
        }
    }

    /// <summary>A direction to part two agents on the same spot: opposite for the two, fixed for the pair.</summary>
    private static Vector2 Apart(int i, int j)
    {
        var low = Math.Min(i, j);
        var high = Math.Max(i, j);
        var angle = ((low * 0.618034f) + (high * 0.381966f)) * MathF.Tau;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i == low ? dir : -dir;
    }

    private static int Hash(int x, int y) => (x * 73856093) ^ (y * 19349663);

    private void Ensure(int n)
    {
        if (_positions.Length < n)
        {
            var size = Math.Max(n, 2 * _positions.Length);
            _positions = new Vector2[size];
            _radii = new float[size];
            _placed = new bool[size];
            _pushable = new bool[size];
            _priorities = new int[size];
            _pushes = new Vector2[size];
            _cellX = new int[size];
            _cellY = new int[size];
            _nextInBucket = new int[size];
            _velocities = new Vector2[size];
            _contactNormals = new Vector2[size * MaxContacts];
            _contactVelocities = new Vector2[size * MaxContacts];
            _contactCounts = new int[size];
        }

        if (_buckets.Length < 2 * n)
        {
            _buckets = new int[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * n))];
        }
    }
}
