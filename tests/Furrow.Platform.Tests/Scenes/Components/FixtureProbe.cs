/*
 * Records in Awake its own value and the state of the probe it refers to, so a test can tell
 * whether values and references were in place before the component woke.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Notes what it saw in its hooks, and when.</summary>
public sealed class FixtureProbe : Component
{
    public int value;
    public FixtureProbe? other;

    /// <summary>
    /// The records are not designer values, so a clone starts at -1 and does not inherit what its
    /// source saw.
    /// </summary>
    [NotDesigner]
    public int valueInAwake = -1;

    [NotDesigner]
    public int otherValueInAwake = -1;

    [NotDesigner]
    public bool otherWasLiveInAwake;

    [NotDesigner]
    public long awakeFrame = -1;

    [NotDesigner]
    public long startFrame = -1;

    [NotDesigner]
    public int destroyCount;

    protected internal override void Awake()
    {
        valueInAwake = value;
        // Without another probe this stays -1, the same as if Awake had not run.
        otherValueInAwake = other?.value ?? -1;
        otherWasLiveInAwake = other is not null && other.Owner.IsLive;
        awakeFrame = World.Clock.FrameCount;
    }

    protected internal override void Start() => startFrame = World.Clock.FrameCount;

    protected internal override void OnDestroy() => destroyCount++;
}
