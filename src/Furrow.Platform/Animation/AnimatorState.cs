namespace Furrow.Platform.Animation;

/// <summary>
/// A state of a controller: one clip of <see cref="Length"/> seconds played at <see cref="Speed"/>, looping
/// or holding its last pose, with its events and its outgoing transitions (in priority order).
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(int index, string name, float length, bool loop, float speed, IReadOnlyList<AnimationClipEvent> events, IReadOnlyList<int> resetOnEnter)
    {
        Index = index;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Events = events;
        ResetOnEnter = resetOnEnter;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass of the clip at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>Events in order of their normalised time.</summary>
    public IReadOnlyList<AnimationClipEvent> Events { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    // Parameter indices of triggers cleared on entering the state, so stale ones cannot cut it short.
    internal IReadOnlyList<int> ResetOnEnter { get; }

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    public override string ToString() => Name;
}
