namespace Furrow.Platform.Scenes;

/// <summary>What a suspended coroutine waits for.</summary>
internal enum CoroutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    Condition,
    OtherCoroutine,
}
