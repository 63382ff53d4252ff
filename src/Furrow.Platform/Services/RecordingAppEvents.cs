/*
 * Keeps app events in memory and lets a test control when initialisation finishes. Initialize
 * queues its callback, and CompleteInitialization empties the queue, either straight away or when
 * the test calls it. Events and activations are recorded even before that.
 */
namespace Furrow.Platform.Services;

/// <summary>
/// The test back-end of app events. Initialisation completes at once unless <see cref="DeferInitialization"/>
/// is set; then the test completes it with <see cref="CompleteInitialization"/>.
/// </summary>
public sealed class RecordingAppEvents : IAppEvents
{
    private readonly World _world;
    private readonly List<AppEventRecord> _events = new();
    private readonly List<Action> _waiting = new();

    public RecordingAppEvents(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool DeferInitialization { get; set; }

    public int InitializeCount { get; private set; }

    public bool IsInitialized { get; private set; }

    public int ActivateCount { get; private set; }

    public IReadOnlyList<AppEventRecord> Events => _events;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        InitializeCount++;
        _waiting.Add(onInitialized);
        if (!DeferInitialization)
        {
            // Runs callbacks deferred earlier as well: two deferred calls followed by one with
            // deferral off run all three, oldest first.
            CompleteInitialization();
        }
    }

    /// <summary>Finishes initialisation: every waiting callback runs, in order.</summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        // Copied and cleared first, so a callback may call Initialize again without disturbing
        // this loop or being run twice.
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
        {
            callback();
        }
    }

    public void ActivateApp() => ActivateCount++;

    public void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ServiceChecks.Name(name, nameof(name));
        _events.Add(new AppEventRecord(name, value, ServiceChecks.Copy(parameters, nameof(parameters)), _world.Clock.FrameCount));
    }
}

/// <summary>
/// Equality compares Parameters by reference, so two records with equal entries in separate
/// dictionaries are not equal.
/// </summary>
public sealed record AppEventRecord(string Name, float? Value, IReadOnlyDictionary<string, object>? Parameters, long Frame);
