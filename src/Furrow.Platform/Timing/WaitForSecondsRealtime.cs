namespace Furrow.Platform.Timing;

/// <summary>
/// Yielded from a coroutine: resume once this many seconds of real (unscaled) time have passed, so it
/// runs on while the game is paused with a time scale of 0. Reusable like <see cref="WaitForSeconds"/>.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds, at least 0.");
        }
        Seconds = seconds;
    }

    public float Seconds { get; }
}
