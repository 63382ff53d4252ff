using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// The final push zone. On its first frame it lines the zone's enemies up at the push block; a few times a
/// second it looks into its detection box and switches every guy and enemy found there to pushing, once.
/// How the shove itself ends is the block's (<see cref="PushBlock"/>).
/// </summary>
public sealed class FinalManager : Component
{
    /// <summary>Seconds between two looks into the detection box.</summary>
    public float checkRate = 0.5f;

    /// <summary>Layers searched by the detection box.</summary>
    public LayerMask detectMask;

    /// <summary>Reference point of the block; enemies line up around it.</summary>
    public SceneObject? PushPivot;

    /// <summary>The detection box: its position, world scale and rotation give the box.</summary>
    public SceneObject? detect;

    /// <summary>The block; its local scale gives the lining-up area.</summary>
    public SceneObject? PushCube;

    /// <summary>Guys already switched to pushing; only grows.</summary>
    [NotDesigner]
    public List<GuyController> guys = new();

    /// <summary>Enemies already switched to pushing; only grows.</summary>
    [NotDesigner]
    public List<EnemeyController> enemeys = new();

    [NotDesigner]
    public float checkTime;

    /// <summary>The last look found at least one collider.</summary>
    [NotDesigner]
    public bool isDetected;

    /// <summary>Result buffer of the box query, allocated once; slots keep what earlier looks stored.</summary>
    [NotDesigner]
    public Collider?[] colliders = new Collider?[200];

    /// <summary>A lining-up point at the block for a fighter standing at <paramref name="fromPosition"/>.</summary>
    public Vector3 getPosition(Vector3 fromPosition)
    {
        var p = PushPivot.Exists() ? PushPivot.Transform.Position : Transform.Position;
        var size = PushCube.Exists() ? PushCube.Transform.LocalScale : Vector3.One;
        var w = size.X;
        var l = size.Z;
        var offset = World.Random.Range(4f - (w / 2f), (w / 2f) - 4f);
        var side = fromPosition.Z - p.Z > 0f ? 1f : -1f;
        return p + (offset * Vector3.UnitX) + (side * (l / 1.7f) * Vector3.UnitZ);
    }

    protected override void Start()
    {
        foreach (var enemy in GetComponentsInChildren<EnemeyController>())
        {
            enemy.MoveTo(getPosition(enemy.Transform.Position));
        }
    }

    protected override void Update()
    {
        checkTime += World.Clock.DeltaTime;
        if (checkTime < checkRate)
        {
            return;
        }
        checkTime = 0f;
        var count = 0;
        if (detect.Exists())
        {
            var box = detect.Transform;
            count = World.Physics.OverlapBox(box.Position, box.LossyScale * 0.5f, box.Rotation, colliders!, detectMask);
        }
        isDetected = count > 0;
        if (isDetected)
        {
            DetectionPass();
        }
    }

    // Walks all 200 slots, not only this look's hits: slots beyond the count keep earlier looks' colliders.
    private void DetectionPass()
    {
        foreach (var slot in colliders)
        {
            if (!slot.Exists())
            {
                continue;
            }
            var entity = slot.GetComponent<Entity>();
            if (entity is not null)
            {
                Enlist(entity);
            }
        }
    }

    /// <summary>
    /// Switches a guy or an enemy to pushing, once; anything else is ignored. The detection pass uses it,
    /// and so does the block for fighters that reach it outside the box.
    /// </summary>
    public void Enlist(Entity entity)
    {
        if (entity is GuyController guy)
        {
            if (!guys.Contains(guy))
            {
                guys.Add(guy);
                guy.startPusing();
            }
        }
        else if (entity is EnemeyController enemy && !enemeys.Contains(enemy))
        {
            enemeys.Add(enemy);
            enemy.startPusing();
        }
    }
}
