using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Sound;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// The push block of a final zone and how the shove ends. While guys and enemies both lean on it (the
/// zone's <see cref="FinalManager"/> switched them to pushing), the block slides along z with the difference
/// of the two sides' strengths (the counters of the pushing crowds): toward +z when the guys are stronger,
/// toward −z otherwise (a tie holds for the defenders, as an even duel does), carrying the fighters that
/// touch it. A fighter pushed from between the edges over the edge behind its own side (<see cref="guyEdge"/> for guys,
/// <see cref="enemyEdge"/> for enemies) falls into the hole with the HoleFall sound and is taken out, so the
/// usual rules decide the level: no enemy left wins it, no guy left loses it. A face that stands at its edge
/// takes in whoever reaches it there (the zone's box may not reach that far), so a contest always ends; a
/// crowd whose guys at the block are all in the hole while others of it never come has lost the shove
/// (<see cref="WayLeftCheck"/> ends that run).
/// </summary>
public sealed class PushBlock : Component
{
    /// <summary>The zone whose pushing fighters lean on this block; when empty, the one above the block.</summary>
    public FinalManager? final;

    /// <summary>A guy pushed back to a z below this object's falls.</summary>
    public SceneObject? guyEdge;

    /// <summary>An enemy pushed on to a z above this object's falls.</summary>
    public SceneObject? enemyEdge;

    /// <summary>Speed of the block at the smallest difference of strengths, units per second.</summary>
    public float minSpeed = 0.4f;

    /// <summary>Extra speed per point of difference.</summary>
    public float speedPerStrength = 0.08f;

    /// <summary>The block never slides faster than this.</summary>
    public float maxSpeed = 1.6f;

    /// <summary>A fighter this close to a face (along z) leans on the block and moves with it.</summary>
    public float contactDistance = 0.6f;

    /// <summary>How far a falling fighter drops, and in how many seconds.</summary>
    public float fallDepth = 4f;

    public float fallTime = 0.6f;

    private readonly List<GuyController> _guys = new();
    private readonly List<EnemeyController> _enemies = new();
    private readonly HashSet<Entity> _falling = new();
    private readonly HashSet<Entity> _onStage = new();
    private readonly HashSet<CrowdUI> _counted = new();

    // Fighters found against a face that stands at its edge; allocated once.
    private readonly Collider?[] _atFace = new Collider?[64];

    // How close to its edge a face counts as standing at it (the slide stops exactly there).
    private const float EdgeTolerance = 0.01f;

    /// <summary>Strength of the guys leaning on the block at the last step.</summary>
    public int GuyStrength { get; private set; }

    /// <summary>Strength of the enemies leaning on the block at the last step.</summary>
    public int EnemyStrength { get; private set; }

    /// <summary>The block's speed along z at the last step (+ toward the enemies' hole).</summary>
    public float Speed { get; private set; }

    /// <summary>True once a fighter of either side has fallen.</summary>
    public bool AnyFallen => _falling.Count > 0;

    /// <summary>True once a guy has been shoved into the hole: the enemies have won a shove.</summary>
    public bool AnyGuyFallen { get; private set; }

    /// <summary>The block's slide speed for a difference of strengths (guys minus enemies).</summary>
    public float SpeedFor(int difference)
    {
        var magnitude = Math.Min(maxSpeed, minSpeed + (speedPerStrength * Math.Abs(difference)));
        return difference > 0 ? magnitude : -magnitude;
    }

    protected override void Start()
    {
        if (!final.Exists())
        {
            final = GetComponentInParent<FinalManager>();
        }
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame || !final.Exists())
        {
            Speed = 0f;
            return;
        }
        EnlistAtEdges();
        CollectPushers();
        GuyStrength = StrengthOf(_guys);
        EnemyStrength = StrengthOf(_enemies);
        if (_guys.Count == 0 || _enemies.Count == 0)
        {
            // A shove needs two sides: the block stands until both lean on it.
            Speed = 0f;
            DropOverEdges();
            return;
        }
        Speed = SpeedFor(GuyStrength - EnemyStrength);
        var dz = ClampTravel(Speed * World.Clock.DeltaTime);
        var (front, back) = Faces();
        Transform.Position += new Vector3(0f, 0f, dz);
        foreach (var guy in _guys)
        {
            var p = guy.Transform.Position;
            if (p.Z >= front - contactDistance)
            {
                guy.Transform.Position = p + new Vector3(0f, 0f, dz);
            }
            // Lean into the block instead of walking back to the last waypoint.
            guy.MoveTo(guy.Transform.Position + new Vector3(0f, 0f, 2f), false);
        }
        foreach (var enemy in _enemies)
        {
            var p = enemy.Transform.Position;
            if (p.Z <= back + contactDistance)
            {
                enemy.Transform.Position = p + new Vector3(0f, 0f, dz);
            }
        }
        DropOverEdges();
    }

    /// <summary>The block's faces along z: the guys' side (smaller z) and the enemies' side.</summary>
    private (float Front, float Back) Faces()
    {
        var half = Transform.LossyScale.Z * 0.5f;
        var z = Transform.Position.Z;
        return (z - half, z + half);
    }

    // The block stops with a face at an edge: past it there is only the hole.
    private float ClampTravel(float dz)
    {
        var (front, back) = Faces();
        if (dz > 0f && enemyEdge.Exists())
        {
            return Math.Clamp(enemyEdge.Transform.Position.Z - back, 0f, dz);
        }
        if (dz < 0f && guyEdge.Exists())
        {
            return Math.Clamp(guyEdge.Transform.Position.Z - front, dz, 0f);
        }
        return dz;
    }

    // A pusher leans on the block from its own side only: one that ended up on the far side (squeezed past
    // an end of the block) neither counts nor moves the block.
    private void CollectPushers()
    {
        var centre = Transform.Position.Z;
        _guys.Clear();
        foreach (var guy in final!.guys)
        {
            if (guy.Exists() && !guy.isDead && !_falling.Contains(guy) && guy.Transform.Position.Z < centre)
            {
                _guys.Add(guy);
            }
        }
        _enemies.Clear();
        foreach (var enemy in final.enemeys)
        {
            if (enemy.Exists() && !enemy.isDead && !_falling.Contains(enemy) && enemy.Transform.Position.Z > centre)
            {
                _enemies.Add(enemy);
            }
        }
    }

    // A face standing at its edge is the lip of the hole, and the zone's box may not reach a fighter stopped
    // against it (the box begins a little past the guys' edge so that guys still walking in are left alone).
    // Whoever reaches the block there leans on it: it joins the push, so the contest still ends.
    private void EnlistAtEdges()
    {
        var (front, back) = Faces();
        if (AtEdge(guyEdge, front))
        {
            EnlistAt(front - (contactDistance * 0.5f), guys: true);
        }
        if (AtEdge(enemyEdge, back))
        {
            EnlistAt(back + (contactDistance * 0.5f), guys: false);
        }
    }

    private static bool AtEdge(SceneObject? edge, float face) =>
        edge.Exists() && Math.Abs(face - edge!.Transform.Position.Z) <= EdgeTolerance;

    private void EnlistAt(float z, bool guys)
    {
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        var centre = new Vector3(p.X, p.Y + 1f, z);
        var half = new Vector3(scale.X * 0.5f, 2f, contactDistance * 0.5f);
        var count = World.Physics.OverlapBox(centre, half, Quaternion.Identity, _atFace!, final!.detectMask);
        for (var i = 0; i < count; i++)
        {
            var entity = _atFace[i].Exists() ? _atFace[i]!.GetComponent<Entity>() : null;
            var alive = entity switch
            {
                GuyController guy => guys && !guy.isDead,
                EnemeyController enemy => !guys && !enemy.isDead,
                _ => false,
            };
            if (alive && !_falling.Contains(entity!))
            {
                final.Enlist(entity!);
            }
        }
    }

    private int StrengthOf<T>(List<T> fighters)
        where T : Entity
    {
        _counted.Clear();
        var strength = 0;
        foreach (var fighter in fighters)
        {
            var ui = fighter.GetComponentInParent<CrowdUI>();
            if (ui is not null && _counted.Add(ui))
            {
                strength += ui.entitiesCount;
            }
        }
        return strength;
    }

    private void DropOverEdges()
    {
        var (front, back) = Faces();
        if (guyEdge.Exists())
        {
            var edge = guyEdge.Transform.Position.Z;
            // Only a block that is not going forward shoves guys back; against its front face at the edge a
            // guy is on the lip.
            var shoved = Speed <= 0f;
            var lip = shoved && AtEdge(guyEdge, front);
            foreach (var guy in _guys)
            {
                var z = guy.Transform.Position.Z;
                if (OverEdge(guy, z < edge, lip && z >= front - contactDistance, shoved))
                {
                    Fall(guy, guy.DoDestroySelf);
                }
            }
        }
        if (enemyEdge.Exists())
        {
            var edge = enemyEdge.Transform.Position.Z;
            var shoved = Speed >= 0f;
            var lip = shoved && AtEdge(enemyEdge, back);
            foreach (var enemy in _enemies)
            {
                var z = enemy.Transform.Position.Z;
                if (OverEdge(enemy, z > edge, lip && z <= back + contactDistance, shoved))
                {
                    Fall(enemy, enemy.DoDestroy);
                }
            }
        }
    }

    // Only a fighter that stood between the edges can be pushed over one: a guy that starts pushing while
    // still on its way in, behind its edge, does not fall. One pressed against a face that stands at its
    // edge is on the lip, which counts as the stage: it went as far in as the block lets it. Nobody falls
    // while the block goes the other way: a fighter jostled an inch over its edge then is not being shoved.
    // True when the fighter falls now (the caller names how its side is taken out, so no delegate is made
    // for the many who do not).
    private bool OverEdge(Entity fighter, bool beyond, bool onLip, bool shoved)
    {
        if (!beyond || onLip)
        {
            _onStage.Add(fighter);
        }
        return beyond && shoved && _onStage.Contains(fighter);
    }

    // The fighter leaves play at once (no more pushing, walking or fighting), drops into the hole and then
    // goes the way its side's fighters go.
    private void Fall(Entity fighter, Action takeOut)
    {
        if (!_falling.Add(fighter))
        {
            return;
        }
        SoundManager.Instance?.PushAudioToPlay(clip.HoleFall, 0);
        if (fighter is GuyController)
        {
            AnyGuyFallen = true;
            GameManager.Instance?.NoteLoss(LossReasons.PushLost, fighter.Transform.Position);
        }
        // Freezing turns the agent off and makes the body kinematic; what is left is to stop the body.
        fighter.SetKinamatic();
        fighter.Enabled = false;
        if (fighter.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
        var t = fighter.Transform;
        World.Tweens.Move(t, t.Position - new Vector3(0f, fallDepth, 0f), Math.Max(0f, fallTime))
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (fighter.Exists())
                {
                    takeOut();
                }
            });
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
