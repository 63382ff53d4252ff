using System.Globalization;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Props;

/// <summary>
/// A bridge that carries fewer than <see cref="allowedCount"/> bodies. Every <see cref="checkTime"/> seconds
/// it counts the colliders in its box (<see cref="detectTransform"/>: world position, world scale as the full
/// size, world rotation) and shows the count against the limit ("3 &lt; 10"); the count that reaches the limit
/// breaks it: the level is lost, the whole bridge gives way to the broken one, and every fighter standing in
/// the box is taken out of play, once each.
/// </summary>
public sealed class Bridge : Component
{
    /// <summary>The smallest result buffer of the body count.</summary>
    public const int BufferSize = 100;

    public float checkTime = 0.05f;

    /// <summary>The layers whose colliders count as bodies.</summary>
    public LayerMask detectLayer;

    /// <summary>The counting box.</summary>
    public SceneObject? detectTransform;

    /// <summary>The whole bridge, shown until it breaks.</summary>
    public SceneObject? GFX;

    /// <summary>The broken bridge, shown once it breaks.</summary>
    public SceneObject? Dst_GFX;

    /// <summary>The count at which the bridge breaks; 0 or less: it never breaks.</summary>
    public int allowedCount;

    /// <summary>The count label; a bridge without one does nothing.</summary>
    public WorldLabel? AlllowedCrowdText;

    [NotDesigner]
    public Collider[] collidersBuffer = [];

    /// <summary>True while the label shows and the count runs.</summary>
    public bool isBreackable;

    public bool isBridgeBreacked;

    [NotDesigner]
    public int currentCount;

    [NotDesigner]
    public float time;

    private readonly HashSet<Entity> _takenOut = new();

    private int _shownCount = -1;

    /// <summary>The label's text: the count, " &lt; ", the limit.</summary>
    public static string LabelFor(int count, int allowed) =>
        count.ToString(CultureInfo.InvariantCulture) + " < " + allowed.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // A limit above the buffer could never be counted up to.
        collidersBuffer = NewBuffer();
    }

    protected override void Start()
    {
        SetActive(Dst_GFX, false);
        SetActive(GFX, true);
    }

    protected override void Update()
    {
        CheckUpdate();
        BridgeState();
    }

    private void CheckUpdate()
    {
        if (isBridgeBreacked || !isBreackable)
        {
            return;
        }
        time += World.Clock.DeltaTime;
        if (time >= checkTime)
        {
            time = 0f;
            UpdateCollidersBuffer();
        }
    }

    private void UpdateCollidersBuffer() => currentCount = Query(collidersBuffer);

    private void BridgeState()
    {
        if (!AlllowedCrowdText.Exists())
        {
            return;
        }
        var label = AlllowedCrowdText;
        if (allowedCount <= 0)
        {
            isBreackable = false;
            label.Owner.SetActive(false);
            return;
        }
        if (currentCount < allowedCount)
        {
            if (_shownCount != currentCount)
            {
                // Rebuilt only when the count changes: the check runs every frame.
                _shownCount = currentCount;
                label.Text = LabelFor(currentCount, allowedCount);
            }
            isBreackable = true;
            label.Owner.SetActive(true);
            return;
        }
        if (_shownCount != allowedCount)
        {
            _shownCount = allowedCount;
            label.Text = LabelFor(allowedCount, allowedCount);
        }
        isBreackable = false;
        BreakTheBridge();
        label.Owner.SetActive(false);
    }

    private void BreakTheBridge()
    {
        if (isBridgeBreacked)
        {
            return;
        }
        GameManager.Instance?.GameOver(LossReasons.BridgeBroke(currentCount, allowedCount), Transform.Position);
        isBridgeBreacked = true;
        SetActive(GFX, false);
        SetActive(Dst_GFX, true);
        // The buffer made at wake holds at least the limit, which the count has just reached.
        var n = Query(collidersBuffer);
        // A fighter with several colliders in the box is taken out once.
        for (var i = 0; i < n; i++)
        {
            var slot = collidersBuffer[i];
            if (!slot.Exists())
            {
                continue;
            }
            var entity = slot.GetComponent<Entity>();
            if (entity.Exists() && _takenOut.Add(entity))
            {
                entity.DoDestroy();
            }
        }
        _takenOut.Clear();
    }

    private Collider[] NewBuffer() => new Collider[Math.Max(BufferSize, allowedCount)];

    // Centre, size and orientation of the box all in world terms, so a bridge under a turned parent counts
    // the bodies that really stand on it.
    private int Query(Collider[] buffer)
    {
        if (!detectTransform.Exists())
        {
            return 0;
        }
        var box = detectTransform.Transform;
        return World.Physics.OverlapBox(box.Position, box.LossyScale * 0.5f, box.Rotation, buffer, detectLayer);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.Exists())
        {
            obj.SetActive(active);
        }
    }
}
