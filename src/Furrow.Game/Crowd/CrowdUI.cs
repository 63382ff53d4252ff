using System.Globalization;
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Crowd;

/// <summary>
/// A crowd's counter, on the crowd's root object (its fighters stand below it): the crowd's counted size
/// <see cref="entitiesCount"/>, a number of its own that fights and gates change, shown in a label whose
/// container glides over the first fighter, with an optional trail behind it and a vanishing effect once
/// no fighter is left. It also offers a ring layout of the fighters for the level designer.
/// </summary>
public sealed class CrowdUI : Component
{
    /// <summary>Follow rate of the label container, per second.</summary>
    public float smoothTransition = 5f;

    /// <summary>Shows <see cref="entitiesCount"/>.</summary>
    public WorldLabel? crowdCount;

    /// <summary>The label's container: moved over the crowd every frame, hidden when the crowd is gone.</summary>
    public SceneObject? UIContainer;

    /// <summary>One of these, picked at random, plays when the crowd is gone.</summary>
    public ParticleEffect[] NullParticles = [];

    /// <summary>The fighter the container follows; cleared by others when a guy changes crowd, then picked again.</summary>
    [NotDesigner]
    public SceneObject? follow;

    /// <summary>The crowd's trail, if it has one.</summary>
    [NotDesigner]
    public SceneObject? line;

    /// <summary>The counted size at the start of a level run.</summary>
    public int __startEntitiesCount = 15;

    /// <summary>Ring spacing of the ring layout.</summary>
    public float spaceBetween = 0.6f;

    /// <summary>Ring capacity factor of the ring layout; enemy crowds also read it as the guys they convert into.</summary>
    public int _startEntitiesCount = 15;

    /// <summary>The counted size now.</summary>
    [NotDesigner]
    public int entitiesCount;

    /// <summary>Where the container is heading: the followed fighter's x and z at the container's own height.</summary>
    [NotDesigner]
    public Vector3 center;

    /// <summary>Offset of the trail above the container.</summary>
    [NotDesigner]
    public Vector3 lineOffset;

    /// <summary>The crowd has no fighter left; once set it stays set.</summary>
    [NotDesigner]
    public bool isNull;

    private readonly List<Entity> _entities = new();

    public int startEntitiesCount => __startEntitiesCount;

    /// <summary>Sets the counted size and shows it.</summary>
    public void setCount(int count)
    {
        entitiesCount = count;
        ShowCount(count);
    }

    /// <summary>Updates and returns where the container is heading.</summary>
    public Vector3 GetEntitiesCenter()
    {
        if (isNull)
        {
            return center;
        }
        if (!follow.Exists())
        {
            var next = GetComponentInChildren<Entity>();
            if (next is null)
            {
                Vanish();
                return center;
            }
            follow = next.Owner;
        }
        var height = UIContainer.Exists() ? UIContainer.Transform.Position.Y : center.Y;
        var at = follow.Transform.Position;
        center = new Vector3(at.X, height, at.Z);
        return center;
    }

    /// <summary>
    /// Designer tool (play never calls it): places the active fighters in rings around the first one and
    /// centres the group on the root. Positions are local to each fighter's parent; heights are kept.
    /// </summary>
    public void RePositionCharacters()
    {
        _entities.Clear();
        Owner.GetComponentsInChildren(_entities);
        if (_entities.Count == 0)
        {
            return;
        }
        var k = _startEntitiesCount;
        var s = spaceBetween;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        void Include(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var first = _entities[0].Transform;
        first.LocalPosition = new Vector3(0f, first.LocalPosition.Y, 0f);
        Include(first.LocalPosition);
        var next = 1;
        // With no ring capacity at all the rings never open: the other fighters stay where they are.
        for (var ring = 0; next < _entities.Count && k > 0; ring++)
        {
            var capacity = k * ring;
            if (capacity < 2)
            {
                continue;
            }
            var p = (ring + 1) % 2;
            var slots = capacity - 1;
            for (var j = 0; j < slots && next < _entities.Count; j++)
            {
                var angle = (5f * p) + (270f * (j + 1) / slots);
                var radius = (s - (0.03f * p)) * ring;
                var t = _entities[next++].Transform;
                t.LocalPosition = new Vector3(radius * MathF.Cos(angle), t.LocalPosition.Y, radius * MathF.Sin(angle));
                World.Log.Info(ring.ToString(CultureInfo.InvariantCulture));
                Include(t.LocalPosition);
            }
        }
        var middle = (min + max) * 0.5f;
        for (var i = 0; i < next; i++)
        {
            _entities[i].Transform.LocalPosition -= middle;
        }
        _entities.Clear();
    }

    // Kept in a roster so that the counter spacing finds the counters without a search of the crowds.
    protected override void OnEnable() => World.Rosters.Of<CrowdUI>().Add(this);

    protected override void OnDisable() => World.Rosters.Of<CrowdUI>().Remove(this);

    protected override void Start()
    {
        var first = GetComponentInChildren<Entity>();
        // A crowd without a fighter on its first frame has nothing to follow; from the next frame on it counts as gone.
        follow = first?.Owner;
        if (UIContainer.Exists())
        {
            center = UIContainer.Transform.Position;
        }
        GetEntitiesCenter();
        entitiesCount = __startEntitiesCount;
        ShowCount(entitiesCount);
        var trail = GetComponentInChildren<CrowdTrail>();
        if (trail is not null)
        {
            line = trail.Owner;
            lineOffset = new Vector3(0f, line.Transform.LocalPosition.Y, 0f);
            line.SetParent(Owner.Parent, worldPositionStays: true);
        }
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        if (UIContainer.Exists())
        {
            var t = Math.Clamp(dt * smoothTransition, 0f, 1f);
            var from = UIContainer.Transform.Position;
            UIContainer.Transform.Position = from + ((center - from) * t);
        }
        center = GetEntitiesCenter();
        if (line.Exists() && UIContainer.Exists())
        {
            var target = UIContainer.Transform.Position + lineOffset;
            line.Transform.Position = MoveTowards(line.Transform.Position, target, 10f * dt);
        }
    }

    private void Vanish()
    {
        isNull = true;
        if (UIContainer.Exists())
        {
            UIContainer.SetActive(false);
        }
        if (NullParticles.Length > 0)
        {
            var effect = NullParticles[World.Random.Range(0, NullParticles.Length)];
            if (effect.Exists())
            {
                effect.Play();
            }
        }
    }

    private void ShowCount(int count)
    {
        if (crowdCount.Exists())
        {
            crowdCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + (d / length * maxStep);
    }
}
