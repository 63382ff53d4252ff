using System.Numerics;
using System.Text.Json;
using Furrow.Game.Coins;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Lessons;

/// <summary>
/// Teaches each mechanic on the first catalogue level that holds it: while that level's start screen shows
/// (after every load of it, so after TRY AGAIN and Restart too) a card says what the new thing does, and a
/// pointer stands beside the thing itself; both go when play starts. Which level is first comes from what the
/// catalogue's level files hold (<see cref="LevelContents"/>), in catalogue order, so a lesson follows its
/// mechanic to whatever level the catalogue first puts it in.
/// </summary>
public sealed class LessonCard : Component
{
    public SceneObject? t_Card;
    public UiLabel? t_Text;

    /// <summary>Pointers placed over the things a lesson is about; those not needed are hidden.</summary>
    public List<UiRect> t_Pointers = new();

    /// <summary>The words of each lesson; a mechanic without words is not taught.</summary>
    public List<Lesson> Lessons = new();

    /// <summary>How far left of its thing a pointer stands (pointing right at it), in reference pixels: beside it, the pointer covers no badge above.</summary>
    public float PointerGap = 84f;

    /// <summary>The lessons on the card now, in the order of <see cref="Mechanic"/>.</summary>
    [NotDesigner]
    public List<Mechanic> shown = new();

    private Level? _shownFor;
    private Dictionary<Mechanic, int>? _first;
    private readonly Dictionary<string, JsonDocument?> _prefabs = new(StringComparer.Ordinal);
    private readonly List<(Transform Transform, WorldLabel? Label)> _targets = new();

    public bool IsShown => t_Card.Exists() && t_Card.ActiveSelf;

    /// <summary>The catalogue position that first holds each mechanic (mechanics no level holds are absent).</summary>
    public IReadOnlyDictionary<Mechanic, int> FirstPositions()
    {
        if (_first is not null)
        {
            return _first;
        }
        _first = new Dictionary<Mechanic, int>();
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return _first;
        }
        for (var position = 0; position < manager.Levels.Count; position++)
        {
            var contents = LevelContents.Read(World.Content, manager.SceneNameFor(position), position % manager.subLevelCount, _prefabs);
            foreach (var mechanic in contents?.Mechanics() ?? [])
            {
                _first.TryAdd(mechanic, position);
            }
        }
        return _first;
    }

    /// <summary>The words for <paramref name="mechanic"/>, or null when it has none.</summary>
    public string? TextFor(Mechanic mechanic) => Lessons.FirstOrDefault(l => l.Mechanic == mechanic)?.Text;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        var root = manager?.currentLevel?.reference;
        if (manager is null || manager.isLoading || !root.Exists())
        {
            Hide();
            return;
        }
        if (manager.IsGameStarted)
        {
            Hide();
            return;
        }
        if (!ReferenceEquals(root, _shownFor))
        {
            // Every load makes a new level root: a retry brings the lesson back.
            _shownFor = root;
            Show(manager, root!);
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera.GetMain(World);
        var scale = Owner.GetComponentInParent<UiCanvas>()?.Scale ?? 1f;
        for (var i = 0; i < t_Pointers.Count; i++)
        {
            var pointer = t_Pointers[i];
            if (!pointer.Exists())
            {
                continue;
            }
            var visible = IsShown && i < _targets.Count && camera is not null && scale > 0f;
            if (visible)
            {
                var (transform, label) = _targets[i];
                var at = label.Exists() ? label!.WorldPosition : transform.Position;
                var p = camera!.WorldToScreenPoint(at);
                visible = p.Z > camera.NearClip && p.X >= 0f && p.Y >= 0f && p.X <= World.Screen.Width && p.Y <= World.Screen.Height;
                pointer.AnchorMin = Vector2.Zero;
                pointer.AnchorMax = Vector2.Zero;
                pointer.Pivot = new Vector2(0.5f, 0.5f);
                pointer.AnchoredPosition = (new Vector2(p.X, p.Y) / scale) - new Vector2(PointerGap, 0f);
            }
            if (pointer.Owner.ActiveSelf != visible)
            {
                pointer.Owner.SetActive(visible);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var doc in _prefabs.Values)
        {
            doc?.Dispose();
        }
        _prefabs.Clear();
    }

    private void Show(GameManager manager, Level root)
    {
        shown.Clear();
        _targets.Clear();
        var position = manager.Levels.IndexOf(manager.currentLevel!);
        var lines = new List<string>();
        foreach (var (mechanic, first) in FirstPositions().OrderBy(kv => kv.Key))
        {
            if (first != position || TextFor(mechanic) is not { Length: > 0 } text)
            {
                continue;
            }
            shown.Add(mechanic);
            lines.Add(text);
            if (TargetOf(mechanic, root) is { } target)
            {
                _targets.Add(target);
            }
        }
        if (shown.Count == 0)
        {
            Hide();
            return;
        }
        if (t_Text.Exists())
        {
            t_Text.Text = string.Join("\n\n", lines);
        }
        if (t_Card.Exists())
        {
            if (t_Card.GetComponent<UiRect>() is { } rect)
            {
                // Room for two lines a lesson.
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, 40f + (shown.Count * 74f) + ((shown.Count - 1) * 20f));
            }
            t_Card.SetActive(true);
        }
    }

    private void Hide()
    {
        if (t_Card.Exists() && t_Card.ActiveSelf)
        {
            t_Card.SetActive(false);
        }
    }

    // The thing a lesson points at in the loaded level: its label where it has one, else the object.
    private static (Transform, WorldLabel?)? TargetOf(Mechanic mechanic, Level root)
    {
        var level = root.Owner;
        switch (mechanic)
        {
            case Mechanic.WaitingGuys:
                var crowd = Player.Instance?._guyController.FirstOrDefault(g => g.Exists())?.GetComponentInParent<GuyCrowd>();
                var waiting = level.GetComponentsInChildren<GuyCrowd>().FirstOrDefault(g => g != crowd);
                return Of(waiting?.GetComponentInParent<CrowdUI>()?.crowdCount, waiting?.Transform);
            case Mechanic.EveryGroup:
                // The group furthest up the level is the one a player forgets.
                var group = level.GetComponentsInChildren<EnemeyCrowd>().Where(g => g.GetComponent<CrowdUI>() is not null).OrderByDescending(g => g.Transform.Position.Z).FirstOrDefault();
                return Of(group?.GetComponentInParent<CrowdUI>()?.crowdCount, group?.Transform);
            case Mechanic.CountingDoor:
                var door = level.GetComponentsInChildren<Door>().FirstOrDefault(d => !d.locker.Exists());
                return Of(door?.AlllowedCrowdText, door?.Transform);
            case Mechanic.DoorPair:
                var pair = level.GetComponentsInChildren<DoorGroups>().FirstOrDefault();
                var linked = pair?.InverseDoors.Concat(pair.MirrorDoors).FirstOrDefault(d => d.Exists());
                return Of(linked?.AlllowedCrowdText, linked?.Transform ?? pair?.Transform);
            case Mechanic.KeyAndLocker:
                var key = level.GetComponentInChildren<Key>();
                var sign = key?.GetComponent<KeySign>()?.t_Sign;
                return Of(null, (sign.Exists() ? sign!.Transform : key?.Transform) ?? level.GetComponentInChildren<Locker>()?.Transform);
            case Mechanic.Bridge:
                var bridge = level.GetComponentInChildren<Bridge>();
                return Of(bridge?.AlllowedCrowdText, bridge?.Transform);
            case Mechanic.Coins:
                return Of(null, level.GetComponentInChildren<Coin>()?.Transform);
            case Mechanic.PushBlock:
                return Of(null, level.GetComponentInChildren<PushBlock>()?.Transform);
            case Mechanic.PairedGates:
                var gate = level.GetComponentsInChildren<Doublicator>().FirstOrDefault(d => d.other.Exists());
                return Of(gate?.text_Count, gate?.Transform);
            default:
                return null;
        }
    }

    private static (Transform, WorldLabel?)? Of(WorldLabel? label, Transform? transform) =>
        label.Exists() ? (label!.Transform, label) : transform is not null ? (transform, null) : null;
}
