using System.Collections;

namespace Furrow.Platform.Scenes;

/// <summary>
/// Base of everything that lives on a scene object. Lifecycle, all on the main thread inside World.Step
/// or inside the call that caused it:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the object first becomes active in a loaded scene (at creation, or later
/// when it is activated). Every designer field is already set. Other objects of the same file may not be awake yet.</item>
/// <item><c>OnEnable</c>: after Awake, and each time the component becomes active and enabled again.</item>
/// <item><c>Start</c>: once, in the start phase of the first frame on which the component is active and enabled,
/// before its first Update. Components created during Start are started in the same phase.</item>
/// <item><c>Update</c> / <c>LateUpdate</c>: every frame while active and enabled and started, in hierarchy order.
/// A component created during Update gets its first Update on the next frame.</item>
/// <item><c>OnDisable</c>: when it stops being active and enabled, and before OnDestroy.</item>
/// <item><c>OnDestroy</c>: once, when destroyed (only if it was awake).</item>
/// <item>Contacts: a component that is a physics trigger or collision handler hears of each new contact in
/// the physics phase.</item>
/// </list>
/// Exceptions thrown by a hook are logged as errors and do not stop the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool HasStarted { get; set; }

    internal long CreationIndex { get; set; }

    internal bool InStartQueue { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Owner?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in a loaded scene, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    /// <summary>Runs <paramref name="routine"/> as a coroutine owned by this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => World.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{(Owner is null ? "?" : Owner.Path)}'";
}
