using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Props;
using Furrow.Game.Tests.Fighters;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Props;

/// <summary>
/// Props built in code inside the fight arena (a real player, crowd counter and navigation surface), the way the
/// prefabs lay them out: each made on an inactive object and woken once its values are set, as a level load does.
/// </summary>
public static class PropYard
{
    public static GameHarness Yard(int crowd = 10) => new FightArena(CrowdStrength: crowd).Start().Playing();

    public static SceneObject Variant(this GameHarness game) =>
        game.LevelRoot!.Owner.Find("Variant A") ?? throw new InvalidOperationException("The arena has no variant.");

    public static CrowdUI Crowd(this GameHarness game) => game.Counter("Crowd");

    /// <summary>A door at <paramref name="at"/> with its label, carving obstacle, outline model and animator.</summary>
    public static Door MakeDoor(this GameHarness game, int allowed, Vector3? at = null, Locker? locker = null, bool storedOpen = false, bool storedLocked = false)
    {
        var obj = game.World.CreateObject("Door", game.Variant());
        obj.SetActive(false);
        obj.Transform.Position = at ?? new Vector3(0f, -1.19f, -1f);
        var door = obj.AddComponent<Door>();
        var label = game.World.CreateObject("Label", obj).AddComponent<WorldLabel>();
        var obstacle = game.World.CreateObject("Obstacle", obj);
        var carving = obstacle.AddComponent<NavMeshObstacle>();
        carving.Carving = true;
        carving.Center = new Vector3(0f, 1f, 0f);
        carving.Size = new Vector3(10f, 2f, 0.5f);
        var model = obj.AddComponent<ModelRenderer>();
        model.Kind = "Door";
        var animator = obj.AddComponent<Furrow.Platform.Animation.Animator>();
        animator.ControllerName = "Door";
        door.allowedCount = allowed;
        door.AlllowedCrowdText = label;
        door.Obstecle = obstacle;
        door._highlightEffect = model;
        door.animator = animator;
        door.locker = locker;
        door.isOpen = storedOpen;
        door.isLocked = storedLocked;
        obj.SetActive(true);
        return door;
    }

    /// <summary>A locker (watching unless told otherwise) with its keyhole, for <paramref name="key"/>.</summary>
    public static Locker MakeLocker(this GameHarness game, Key? key, Vector3 at, bool watching = true)
    {
        var obj = game.World.CreateObject("Locker", game.Variant());
        obj.SetActive(false);
        obj.Transform.Position = at;
        var locker = obj.AddComponent<Locker>();
        var hole = game.World.CreateObject("Keyhole", obj);
        hole.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        locker.key = key;
        locker.keyContainer = hole;
        locker.detectNearKey = watching;
        obj.SetActive(true);
        return locker;
    }

    /// <summary>A key in a hand point of its own (standing in for a fighter's key container).</summary>
    public static Key MakeKey(this GameHarness game, Vector3 at, bool held)
    {
        var hand = game.World.CreateObject("Hand", game.Variant());
        hand.Transform.Position = at;
        var key = game.World.CreateObject("Key", hand).AddComponent<Key>();
        key.isHolded = held;
        return key;
    }

    /// <summary>A bridge whose count box (full size <paramref name="size"/>) stands at <paramref name="at"/>, under <paramref name="parent"/>.</summary>
    public static Bridge MakeBridge(this GameHarness game, int allowed, Vector3 at, Vector3 size, SceneObject? parent = null, LayerMask? layers = null)
    {
        var obj = game.World.CreateObject("Bridge", parent ?? game.Variant());
        obj.SetActive(false);
        var bridge = obj.AddComponent<Bridge>();
        var box = game.World.CreateObject("Box", obj);
        box.Transform.Position = at;
        box.Transform.LocalScale = size;
        bridge.detectTransform = box;
        bridge.GFX = game.World.CreateObject("Whole", obj);
        bridge.Dst_GFX = game.World.CreateObject("Broken", obj);
        bridge.AlllowedCrowdText = game.World.CreateObject("Label", obj).AddComponent<WorldLabel>();
        bridge.detectLayer = layers ?? LayerMask.Of(8, 10);
        bridge.allowedCount = allowed;
        obj.SetActive(true);
        return bridge;
    }

    public static int SoundCount(this GameHarness game, string clip) => game.Sounds.Played.Count(p => p.Clip == clip);
}

/// <summary>A body with as many box colliders as asked, on layer 8, that counts how often it is taken out.</summary>
public sealed class CountingBody : Entity
{
    [NotDesigner]
    public int TakenOut;

    public static CountingBody Make(GameHarness game, Vector3 at, int colliders = 1)
    {
        var obj = game.World.CreateObject("Body", game.Variant());
        obj.Layer = 8;
        obj.Transform.Position = at;
        for (var i = 0; i < colliders; i++)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 1f, 0.3f);
            box.Center = new Vector3(0f, 0.5f + (i * 0.1f), 0f);
        }
        return obj.AddComponent<CountingBody>();
    }

    public override void DoDestroy() => TakenOut++;
}
