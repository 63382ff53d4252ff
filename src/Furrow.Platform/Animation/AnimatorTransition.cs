namespace Furrow.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state, when <see cref="Source"/> is null). Without an exit time it is
/// taken at the start of an animator's frame when all its conditions hold. With an exit time (normalised,
/// may exceed 1 on looping states; below 1 on a looping state it recurs every pass) it is taken when the
/// state's time reaches it and the conditions hold then, or later while a non-looping state holds at its end.
/// Triggers among the conditions are cleared when the transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? source, AnimatorState destination, IReadOnlyList<AnimatorCondition> conditions, float? exitTime, bool canTransitionToSelf)
    {
        Source = source;
        Destination = destination;
        Conditions = conditions;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    public float? ExitTime { get; }

    /// <summary>For any-state transitions: whether it may restart its destination while already in it.</summary>
    public bool CanTransitionToSelf { get; }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
