/*
 * Appends an entry to a journal for each lifecycle hook the engine calls, then, in Awake, Start,
 * Update and LateUpdate, runs an optional callback so a test can act from inside that hook.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Records every lifecycle hook into a shared journal as "name.Hook".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Starts as this probe's own list; assign one list to several probes to get their hooks in a
    /// single order.
    /// </summary>
    public List<string> Journal = new();
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnLate;

    private string Id => Owner.Name;

    protected internal override void Awake()
    {
        // Written before the callback, so hooks the callback triggers are journaled after this
        // entry.
        Journal.Add(Id + ".Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Id + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Id + ".Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add(Id + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Journal.Add(Id + ".LateUpdate");
        OnLate?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add(Id + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
}
