namespace Furrow.Platform.Services;

/// <summary>The test back-end of haptics: a list of what played, with the frame it played in.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly World _world;
    private readonly List<HapticRecord> _played = new();

    public RecordingHaptics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<HapticRecord> Played => _played;

    public void Play(HapticType type)
    {
        ServiceChecks.Defined(type, nameof(type));
        if (Enabled)
        {
            _played.Add(new HapticRecord(type, _world.Clock.FrameCount));
        }
    }

    public void Clear() => _played.Clear();
}

public readonly record struct HapticRecord(HapticType Type, long Frame);
