namespace Furrow.Platform.Timing;

/// <summary>One pending await on the main thread: when it is due, and what to run then.</summary>
internal sealed class MainThreadWait
{
    public MainThreadWait(double due, bool realTime, long resumeFrame, CancellationToken token)
    {
        Due = due;
        RealTime = realTime;
        ResumeFrame = resumeFrame;
        Token = token;
    }

    public double Due { get; }

    public bool RealTime { get; }

    public long ResumeFrame { get; }

    public CancellationToken Token { get; }

    public Action? Continuation { get; set; }

    public bool IsScheduled { get; set; }

    public bool IsFinished { get; set; }

    public bool WasCancelled { get; set; }
}
