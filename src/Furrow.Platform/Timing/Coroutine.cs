namespace Furrow.Platform.Timing;

/// <summary>Handle of a running coroutine.</summary>
public sealed class Coroutine
{
    internal Coroutine()
    {
    }

    public bool IsDone { get; internal set; }
}
