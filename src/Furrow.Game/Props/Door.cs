using System.Globalization;
using Furrow.Game.Crowd;
using Furrow.Game.Models;
using Furrow.Game.Sound;
using Furrow.Platform.Animation;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Props;

/// <summary>
/// A door across the crowd's way. A counting door opens while the crowd counts at least
/// <see cref="allowedCount"/> and shuts again below it, its label showing the count against the need ("7/10");
/// a door with a <see cref="locker"/> opens when the locker reports its key has turned. Open or shut, the
/// blocking object (a carving obstacle of the navigation mesh) follows, the animator's "OpenVar" eases toward
/// the state, the outline glows while the door is passable, and <see cref="onDoorAction"/> tells door groups.
/// </summary>
public sealed class Door : Component
{
    public const string OpenParameter = DoorAnimatorController.OpenParameter;

    public Animator? animator;

    /// <summary>Active while the door is shut.</summary>
    public SceneObject? Obstecle;

    /// <summary>Rate of the animator value's approach to its target, per second.</summary>
    public float transitionSpeed = 2f;

    /// <summary>Guys needed to open; 0 or less: no count needed.</summary>
    public int allowedCount;

    public WorldLabel? AlllowedCrowdText;

    /// <summary>The outline of the door's model, lit while the door is passable.</summary>
    public ModelRenderer? _highlightEffect;

    /// <summary>A door with a locker opens by its key and ignores the count.</summary>
    public Locker? locker;

    public bool isOpen;

    /// <summary>True while a counting door lacks guys.</summary>
    public bool isLocked;

    public bool isHighlited;

    /// <summary>Set once a door group set the state: from then on the count no longer moves the door.</summary>
    [NotDesigner]
    public bool isOverrided;

    [NotDesigner]
    public int currentCount;

    [NotDesigner]
    public float OpenVar;

    private Locker? _listenedLocker;

    /// <summary>The door opened (true) or shut (false) by its count or its locker; not raised by <see cref="setDoorState"/>.</summary>
    public event Action<Door, bool>? onDoorAction;

    /// <summary>The label's text: the count (capped at the need), "/", the need.</summary>
    public static string LabelFor(int count, int allowed) =>
        Math.Min(count, allowed).ToString(CultureInfo.InvariantCulture) + "/" + allowed.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the state from outside (a door group): no sound, no event, and no more changes by count.</summary>
    public void setDoorState(bool doorState)
    {
        isOpen = doorState;
        SetBlocking(!doorState);
        isOverrided = true;
    }

    /// <summary>The locker's report: the door follows it, silently, and tells its listeners.</summary>
    public void lockerChanged(bool isOpened)
    {
        isOpen = isOpened;
        SetBlocking(!isOpened);
        onDoorAction?.Invoke(this, isOpen);
    }

    protected override void Awake()
    {
        // What the level editor would have stored: the door rule applied with a count of 0, so that a door
        // needing guys starts shut instead of opening on its first frame before the crowd is counted.
        currentCount = 0;
        if (allowedCount > 0)
        {
            isLocked = true;
            if (AlllowedCrowdText.Exists())
            {
                AlllowedCrowdText.Text = LabelFor(0, allowedCount);
            }
        }
        else
        {
            isLocked = false;
            ShowLabel(false);
        }
        Highlight();
    }

    protected override void OnEnable()
    {
        Listen(locker);
        // The locker reports once: a door that was off at that moment takes the state it missed.
        if (locker.Exists() && locker.animationEnded && locker.lockerIsOpen != isOpen)
        {
            lockerChanged(locker.lockerIsOpen);
        }
    }

    protected override void OnDisable() => Listen(null);

    protected override void Start()
    {
        // The locker may have been set after the door woke.
        Listen(locker);
        DoorState();
        DoorUpdate(true);
        // Whatever set the state (the stored value, the count, a group), the navigation mesh agrees with it.
        SetBlocking(!isOpen);
        // A door set right on its first frame shows that state at once rather than swinging into it.
        OpenVar = isOpen ? 1f : 0f;
        if (animator.Exists())
        {
            animator.SetFloat(OpenParameter, OpenVar);
        }
    }

    protected override void Update()
    {
        var target = isOpen ? 1f : 0f;
        var t = Math.Clamp(World.Clock.DeltaTime * transitionSpeed, 0f, 1f);
        OpenVar += (target - OpenVar) * t;
        if (animator.Exists())
        {
            animator.SetFloat(OpenParameter, OpenVar);
        }
        DoorState();
        DoorUpdate(false);
    }

    /// <summary>The count check: label, <see cref="isLocked"/> when the count changed, and the highlight.</summary>
    private void DoorState()
    {
        if (allowedCount <= 0)
        {
            isLocked = false;
            ShowLabel(false);
        }
        else
        {
            var player = Player.Instance;
            var n = player.Exists() ? player.EntitiesCount() : 0;
            if (n != currentCount)
            {
                currentCount = n;
                if (AlllowedCrowdText.Exists())
                {
                    AlllowedCrowdText.Text = LabelFor(currentCount, allowedCount);
                }
                isLocked = currentCount < allowedCount;
            }
            ShowLabel(true);
        }
        Highlight();
    }

    private void Highlight()
    {
        var passable = locker.Exists() ? locker.lockerIsOpen : !isLocked;
        isHighlited = passable;
        if (_highlightEffect.Exists() && _highlightEffect.Outline != passable)
        {
            _highlightEffect.Outline = passable;
        }
    }

    /// <summary>Opening and shutting by count, for a door that no locker or group drives.</summary>
    private void DoorUpdate(bool withoutSound)
    {
        if (isOpen != isLocked || isOverrided || locker.Exists())
        {
            return;
        }
        isOpen = !isLocked;
        SetBlocking(isLocked);
        onDoorAction?.Invoke(this, isOpen);
        if (!withoutSound)
        {
            SoundManager.Instance?.PushAudioToPlay(isOpen ? clip.Open : clip.Close, 0);
        }
    }

    private void SetBlocking(bool blocking)
    {
        if (Obstecle.Exists() && Obstecle.ActiveSelf != blocking)
        {
            Obstecle.SetActive(blocking);
        }
    }

    private void ShowLabel(bool shown)
    {
        if (AlllowedCrowdText.Exists() && AlllowedCrowdText.Owner.ActiveSelf != shown)
        {
            AlllowedCrowdText.Owner.SetActive(shown);
        }
    }

    // One link at a time: enabling again, or a locker set later, never subscribes twice.
    private void Listen(Locker? target)
    {
        if (_listenedLocker == target)
        {
            return;
        }
        if (_listenedLocker is not null)
        {
            _listenedLocker.onLockerChanged -= lockerChanged;
        }
        _listenedLocker = target.Exists() ? target : null;
        if (_listenedLocker is not null)
        {
            _listenedLocker.onLockerChanged += lockerChanged;
        }
    }
}
