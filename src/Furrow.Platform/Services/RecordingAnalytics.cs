/*
 * Keeps analytics calls in memory so a test can inspect them, applying the same ServiceChecks as
 * the file log so that bad arguments throw here too. Events are accepted whether or not Initialize
 * has run.
 */
namespace Furrow.Platform.Services;

/// <summary>The test back-end of analytics: what was sent, with the frame it was sent in.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly World _world;
    private readonly List<ProgressionRecord> _progressions = new();

    public RecordingAnalytics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public int InitializeCount { get; private set; }

    /// <summary>
    /// Null until an id is set; an empty id is stored as empty, and a later call replaces it.
    /// </summary>
    public string? CustomUserId { get; private set; }

    /// <summary>
    /// A live view of the list: it grows as events arrive.
    /// </summary>
    public IReadOnlyList<ProgressionRecord> Progressions => _progressions;

    public void Initialize() => InitializeCount++;

    public void SetCustomUserId(string userId)
    {
        ServiceChecks.Text(userId, nameof(userId));
        CustomUserId = userId;
    }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        ServiceChecks.Defined(status, nameof(status));
        ServiceChecks.Name(name, nameof(name));
        _progressions.Add(new ProgressionRecord(status, name, _world.Clock.FrameCount));
    }
}

public readonly record struct ProgressionRecord(ProgressionStatus Status, string Name, long Frame);
