using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Game.Sound;
using Furrow.Platform.Animation;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// A guy of the player's crowd (or one waiting to be recruited): a figure with a navigation agent, a rigid
/// body and an animator, standing below its crowd's counter and group object. This side takes the crowd's
/// move orders, tells the crowd logic whether it moves, drives the run animation, holds the hand that carries
/// a key, pushes in the final zone and freezes at the end of play. Its fighting side finds enemies within
/// reach, walks up to them and punches; duels are decided by the two crowds' strengths, not by health alone.
/// </summary>
public sealed partial class GuyController : Entity, ICollisionHandler
{
    /// <summary>Drawn as a flat sprite.</summary>
    public bool is2D;

    public float _Health = 100f;

    /// <summary>Radius of the enemy detection capsule.</summary>
    public float _RaduisCheck = 2f;

    public float _PunchDamage = 15f;

    /// <summary>Seconds between two detection queries.</summary>
    public float _PunchCheckRate = 0.5f;

    /// <summary>Layers searched by the detection query.</summary>
    public LayerMask targetLayerMask;

    public Animator? _Animator;

    /// <summary>Relay of the punch animation's damage events.</summary>
    public AnimationEventHandler? animationEventHandler;

    public ParticleEffect? destroyParticles;

    public SceneObject? destroySplash;

    /// <summary>Where a carried key hangs.</summary>
    public SceneObject? KeyContainer;

    public ParticleEffect? dividedParticles;

    public ParticleEffect? puffParticles;

    public ParticleEffect[] KillParticles = [];

    public ParticleEffect? LevelUpParticles;

    /// <summary>Raises the hand that holds a key; may be none.</summary>
    public BipedIK? bipedIK;

    /// <summary>The body sprite of a 2D guy; may be none.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Flipped together with the body sprite.</summary>
    [NotDesigner]
    public SpriteRenderer? spriteRendererShadow;

    /// <summary>The key this guy carries.</summary>
    public Key? keyHolded;

    [NotDesigner]
    public Rigidbody? _rigidbody;

    /// <summary>Counter of the group the guy belongs to.</summary>
    [NotDesigner]
    public CrowdUI? parentUI;

    [NotDesigner]
    public GuyCrowd? guyCrowd;

    /// <summary>For a waiting guy: the enemy group it attacks once recruited.</summary>
    public EnemeyCrowd? addedCrowd;

    /// <summary>Enemy group of the current or last target.</summary>
    [NotDesigner]
    public EnemeyCrowd? targetEnemeyCrowd;

    [NotDesigner]
    public NavMeshAgent? _navMeshAgent;

    /// <summary>Never looks for enemies itself.</summary>
    public bool isIgnoreFight;

    /// <summary>Push mode of the final zone; never cleared once set.</summary>
    [NotDesigner]
    public bool isPusing;

    /// <summary>Fresh every frame, also while play is off.</summary>
    [NotDesigner]
    public bool isMoving;

    [NotDesigner]
    public bool isFighting;

    [NotDesigner]
    public bool isDetected;

    /// <summary>A dead guy ignores move orders.</summary>
    [NotDesigner]
    public bool isDead;

    /// <summary>Shift the body sprite sideways while engaged in a fight.</summary>
    [NotDesigner]
    public bool doOffset;

    [NotDesigner]
    public float punchCheckTime;

    /// <summary>Result buffer of the detection query, allocated once.</summary>
    [NotDesigner]
    public Collider[] colliders = new Collider[5];

    /// <summary>The current target; none when the guy has none.</summary>
    [NotDesigner]
    public EnemeyController? enemeyController;

    /// <summary>A trailing, smoothed copy of the position, used to tell movement.</summary>
    [NotDesigner]
    public Vector3 lastPosition;

    /// <summary>Rest position of the body sprite, in its parent's space.</summary>
    [NotDesigner]
    public Vector3 SpritePosition;

    /// <summary>Size of the crowd list when the guy last passed a multiply gate.</summary>
    [NotDesigner]
    public int currentAddCount;

    /// <summary>The trailing position must stay this far behind for the guy to count as moving.</summary>
    public const float MovingDistance = 0.2f;

    private NavMeshPath? _probePath;

    /// <summary>The left hand's position weight of the hand solver (0 without one).</summary>
    public float WeightIK
    {
        get => bipedIK.Exists() ? bipedIK.leftHandPositionWeight : 0f;
        set
        {
            if (bipedIK.Exists())
            {
                bipedIK.leftHandPositionWeight = value;
            }
        }
    }

    /// <summary>The crowd's strength.</summary>
    public int getCount() => parentUI.Exists() ? parentUI.entitiesCount : 0;

    /// <summary>
    /// Walks toward the point's x and z at the guy's own height. With <paramref name="ignoreInverse"/> a
    /// sprite guy turns to face the target. A dead guy ignores the order.
    /// </summary>
    public void MoveTo(Vector3 MoveToPos, bool ignoreInverse)
    {
        if (isDead)
        {
            return;
        }
        var own = Transform.Position;
        // A guy that joined this frame (a pool spare, a copy after a kill) has not had its first frame yet:
        // take its agent now, or the order would be lost and the guy would stay where it appeared.
        if (!_navMeshAgent.Exists())
        {
            _navMeshAgent = GetComponent<NavMeshAgent>();
        }
        var agent = _navMeshAgent;
        if (agent.Exists())
        {
            agent.Destination = new Vector3(MoveToPos.X, own.Y, MoveToPos.Z);
        }
        if (spriteRenderer.Exists() && ignoreInverse)
        {
            var d = own - MoveToPos;
            var flip = d.LengthSquared() > 0f && Vector3.Normalize(d).X < 0f;
            if (spriteRendererShadow.Exists())
            {
                spriteRendererShadow.FlipX = flip;
            }
            spriteRenderer.FlipX = flip;
        }
        if (agent.Exists() && agent.IsStopped)
        {
            agent.IsStopped = false;
        }
    }

    /// <summary>True only when the agent finds a complete path to the point's x and z at the guy's own height.</summary>
    public bool AvailbleMoveTo(Vector3 MoveToPos)
    {
        if (!_navMeshAgent.Exists())
        {
            return false;
        }
        _probePath ??= new NavMeshPath();
        var target = new Vector3(MoveToPos.X, Transform.Position.Y, MoveToPos.Z);
        return _navMeshAgent.CalculatePath(target, _probePath) && _probePath.Status == NavMeshPathStatus.Complete;
    }

    /// <summary>Makes the guy attack this enemy: it becomes the target and the guy walks to it.</summary>
    public void FightEnemeys(EnemeyController? enemey)
    {
        if (!enemey.Exists())
        {
            return;
        }
        enemeyController = enemey;
        MoveTo(enemey.Transform.Position, false);
    }

    /// <summary>The final zone: the guy leans into the block for good, its agent off.</summary>
    public void startPusing()
    {
        _Animator?.SetTrigger("Push");
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = true;
            _navMeshAgent.Enabled = false;
        }
        isPusing = true;
    }

    /// <summary>Stops and freezes the guy: agent stopped, speed 0, agent off, body kinematic.</summary>
    public override void SetKinamatic()
    {
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = true;
            _navMeshAgent.Speed = 0f;
            _navMeshAgent.Enabled = false;
        }
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = true;
        }
    }

    /// <summary>Death with the kill effect and sound.</summary>
    public override void DoDestroy()
    {
        // A guy dies once: a wipe-out right after the hit that killed it must not replay its effects.
        if (isDead)
        {
            return;
        }
        isDead = true;
        if (!is2D)
        {
            var kill = RandomKillParticles();
            SoundManager.Instance?.PushAudioToPlay(clip.Hit, 0);
            if (kill.Exists())
            {
                kill.Owner.SetParent(Owner.Parent, worldPositionStays: true);
                kill.Play();
            }
        }
        LeaveEffectsAndGo();
    }

    /// <summary>Death without the kill effect (the whole crowd wiped out at once).</summary>
    public void DoDestroySelf()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        LeaveEffectsAndGo();
    }

    /// <summary>The crowd grew: level-up sparkles.</summary>
    public void DoDublicateEffect() => PlayIfSet(LevelUpParticles);

    /// <summary>The crowd passed a divide gate.</summary>
    public void DoDivideEffect() => PlayIfSet(dividedParticles);

    protected override void Start()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _rigidbody = GetComponent<Rigidbody>();
        parentUI = GetComponentInParent<CrowdUI>();
        guyCrowd = GetComponentInParent<GuyCrowd>();
        lastPosition = Transform.Position;
        if (keyHolded.Exists())
        {
            KeyHandOver.SetUp(keyHolded, KeyContainer, onKeyReleased, byCrowdGuy: true);
        }
        if (_Animator.Exists())
        {
            _Animator.SetFloat("CycleOffset", World.Random.Range(0, 10));
        }
        if (spriteRenderer.Exists())
        {
            SpritePosition = spriteRenderer.Transform.LocalPosition;
            spriteRendererShadow = spriteRenderer.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        if (!CompareTag(Player.Instance.Exists() ? Player.Instance.guyTag : Player.DefaultGuyTag))
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        RelaxSprite(dt);
        if (bipedIK.Exists())
        {
            var goal = keyHolded.Exists() ? 1f : 0f;
            WeightIK += (goal - WeightIK) * Math.Clamp(dt * 5f, 0f, 1f);
        }
        var position = Transform.Position;
        lastPosition += (position - lastPosition) * Math.Clamp(dt * 5f, 0f, 1f);
        isMoving = Vector3.Distance(position, lastPosition) > MovingDistance;
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = !(isMoving && !isFighting) && !isPusing;
        }
        _Animator?.SetBool("IsRunning", isMoving);
        var manager = GameManager.Instance;
        if (manager is null || !manager.onGame)
        {
            return;
        }
        if (!isIgnoreFight && !enemeyController.Exists())
        {
            punchCheckTime += dt;
            if (punchCheckTime >= _PunchCheckRate)
            {
                punchCheckTime = 0f;
                Detect();
            }
        }
        if (enemeyController.Exists() && _navMeshAgent.Exists())
        {
            _navMeshAgent.IsStopped = Vector3.Distance(enemeyController.Transform.Position, Transform.Position) < 1f;
            punchCheckTime = 0f;
        }
        fightEnemey();
        if (isPusing)
        {
            Pusing();
        }
    }

    protected override void OnEnable()
    {
        if (animationEventHandler.Exists())
        {
            animationEventHandler.onDoDamage += OnDoDamage;
            animationEventHandler.onDoDamageContinues += OnDoDamageContinues;
        }
    }

    protected override void OnDisable()
    {
        if (animationEventHandler.Exists())
        {
            animationEventHandler.onDoDamage -= OnDoDamage;
            animationEventHandler.onDoDamageContinues -= OnDoDamageContinues;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!isFighting)
        {
            return;
        }
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = true;
        }
        if (_navMeshAgent.Exists() && _navMeshAgent.Enabled)
        {
            _navMeshAgent.IsStopped = true;
        }
    }

    /// <summary>
    /// The fight step. Without a target (the movement side): not fighting, the agent on and walking where it
    /// stands on the mesh, the run trigger, a body that moves. With a target the duel runs (combat side).
    /// </summary>
    private void fightEnemey()
    {
        if (enemeyController.Exists())
        {
            Duel(enemeyController);
            return;
        }
        isFighting = false;
        if (_navMeshAgent.Exists())
        {
            _navMeshAgent.Enabled = true;
            if (_navMeshAgent.IsOnNavMesh)
            {
                _navMeshAgent.IsStopped = false;
            }
        }
        _Animator?.SetTrigger("Run");
        if (_rigidbody.Exists())
        {
            _rigidbody.IsKinematic = false;
        }
    }

    /// <summary>Faces world +z and is pushed along it at 1 unit per second, whatever the agent does.</summary>
    private void Pusing()
    {
        Transform.Rotation = Quaternion.Identity;
        if (_rigidbody.Exists())
        {
            _rigidbody.Velocity = Transform.Forward;
        }
    }

    private void RelaxSprite(float dt)
    {
        if (!spriteRenderer.Exists())
        {
            return;
        }
        var target = SpritePosition;
        if (doOffset)
        {
            var s = spriteRenderer.FlipX ? -1f : 1f;
            target.X -= 0.3f * s;
        }
        var t = spriteRenderer.Transform;
        t.LocalPosition += (target - t.LocalPosition) * Math.Clamp(dt * 10f, 0f, 1f);
    }

    private ParticleEffect? RandomKillParticles() =>
        KillParticles.Length == 0 ? null : KillParticles[World.Random.Range(0, KillParticles.Length)];

    // The effects are moved out of the guy first, so that they outlive it.
    private void LeaveEffectsAndGo()
    {
        var parent = Owner.Parent;
        if (destroyParticles.Exists())
        {
            destroyParticles.Owner.SetParent(parent, worldPositionStays: true);
            destroyParticles.Play();
        }
        if (destroySplash.Exists())
        {
            destroySplash.SetActive(true);
            destroySplash.SetParent(parent, worldPositionStays: true);
        }
        // The key would go with the guy and its door could never open: a living guy takes it instead.
        KeyHandOver.PassOn(keyHolded, Owner);
        Enabled = false;
        Owner.SetActive(false);
        World.Destroy(Owner);
        if (guyCrowd.Exists())
        {
            guyCrowd.AssigneChanges();
        }
    }

    private static void PlayIfSet(ParticleEffect? effect)
    {
        if (effect.Exists())
        {
            effect.Play();
        }
    }
}
