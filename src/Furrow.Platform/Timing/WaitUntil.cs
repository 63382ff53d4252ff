namespace Furrow.Platform.Timing;

/// <summary>
/// Yielded from a coroutine: resume on the first frame (after the current one) on which the condition
/// is true. The condition is asked once per frame, in the timed-work phase.
/// </summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
