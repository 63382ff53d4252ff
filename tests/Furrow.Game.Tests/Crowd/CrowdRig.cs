using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>
/// A small crowd level built in code: a bare game manager (empty catalogue) whose level container holds a
/// player, a flat ground collider at y = 0 seen from straight above by the main camera, a crowd (counter,
/// group object, tagged guys with an agent and a body) and markers on layer 9. Nothing is stepped until the
/// test asks; <see cref="Begin"/> runs the player's level-run preparation and starts play.
/// </summary>
internal sealed class CrowdRig : IDisposable
{
    public const int MarkerLayer = 9;

    private CrowdRig(WorldHarness harness)
    {
        Harness = harness;
        var world = harness.World;
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 30f, 0f);
        camera.Transform.Rotation = Transform.FromEuler(new Vector3(90f, 0f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 40f;

        var managerObject = world.CreateObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        Manager.enemeyLayerMask = LayerMask.Of(MarkerLayer);
        Root = world.CreateObject("Level");
        Manager.LevelContainer = Root;
        Level = world.CreateObject("Variant", Root);
        Player = world.CreateObject("Player", Level).AddComponent<Player>();

        var ground = world.CreateObject("Ground", Level);
        var box = ground.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, -0.005f, 0f);
        box.Size = new Vector3(60f, 0.01f, 60f);

        CrowdObject = world.CreateObject("Crowd", Level);
        Counter = CrowdObject.AddComponent<CrowdUI>();
        CrowdObject.AddComponent<GuyCrowd>();
        Container = world.CreateObject("Counter", CrowdObject);
        Container.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        Counter.UIContainer = Container;
        Counter.crowdCount = Container.AddComponent<WorldLabel>();
    }

    public WorldHarness Harness { get; }

    public World World => Harness.World;

    public GameManager Manager { get; }

    /// <summary>The manager's level container.</summary>
    public SceneObject Root { get; }

    /// <summary>The player's parent: the level run's container.</summary>
    public SceneObject Level { get; }

    public Player Player { get; }

    public SceneObject CrowdObject { get; }

    public CrowdUI Counter { get; }

    public SceneObject Container { get; }

    public List<GuyController> Guys { get; } = new();

    public static CrowdRig Create(int seed = 1) => new(new WorldHarness(seed));

    /// <summary>A tagged guy of the crowd at a world point, with an agent and a body (and an animator).</summary>
    public GuyController AddGuy(Vector3 at, bool agent = true, bool tagged = true)
    {
        var obj = World.CreateObject("Guy " + (Guys.Count + 1), CrowdObject);
        obj.Tag = tagged ? Player.guyTag : SceneObject.Untagged;
        obj.Layer = 8;
        obj.Transform.Position = at;
        if (agent)
        {
            var a = obj.AddComponent<NavMeshAgent>();
            a.Radius = 0.2f;
            a.Height = 1f;
        }
        obj.AddComponent<Rigidbody>();
        var animator = obj.AddComponent<Furrow.Platform.Animation.Animator>();
        animator.ControllerName = Furrow.Game.Models.FighterAnimatorController.ControllerName;
        var guy = obj.AddComponent<GuyController>();
        guy._Animator = animator;
        Guys.Add(guy);
        return guy;
    }

    /// <summary>A waypoint marker: a small trigger sphere on the marker layer, optionally with hooks and a tag.</summary>
    public SceneObject AddMarker(Vector3 at, bool hooks = true, string? tag = null, bool withSound = true)
    {
        var obj = World.CreateObject("Marker", Level);
        obj.Layer = MarkerLayer;
        if (tag is not null)
        {
            obj.Tag = tag;
        }
        obj.Transform.Position = at;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.01f;
        if (hooks)
        {
            obj.AddComponent<FollowPosition>().withSound = withSound;
        }
        return obj;
    }

    /// <summary>An enemy of the level (so that the route logic walks the crowd, as in an enemy level).</summary>
    public EnemeyController AddEnemy(Vector3 at)
    {
        var group = World.CreateObject("Enemies", Level);
        group.AddComponent<EnemeyCrowd>();
        var obj = World.CreateObject("Enemy", group);
        obj.Transform.Position = at;
        return obj.AddComponent<EnemeyController>();
    }

    /// <summary>Steps the first frame (starts), prepares the level run and turns play on.</summary>
    public CrowdRig Begin(bool play = true)
    {
        Harness.Step();
        Player.LateStart();
        if (play)
        {
            Manager.onGame = true;
            Manager.IsGameStarted = true;
        }
        return this;
    }

    /// <summary>Screen pixel straight above a point of the ground.</summary>
    public Vector2 Screen(Vector3 p) => Harness.ScreenOf(p with { Y = 0f });

    public void Dispose() => Harness.Dispose();
}
