namespace Furrow.Platform.Timing;

/// <summary>
/// Yielded from a coroutine: resume once this many seconds of scaled time have passed. The wait is
/// measured from the moment it is yielded, so one instance may be cached and yielded again and again.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds, at least 0.");
        }
        Seconds = seconds;
    }

    public float Seconds { get; }
}
