using Furrow.Platform.Scenes;
using Furrow.Platform.Services;

namespace Furrow.Game.Flow;

// The two first-in, first-out queues drained every frame (except while a level loads): haptics, one per
// vibrateDelay of frame time, and deferred frame work, at most 51 entries per frame.
public sealed partial class GameManager
{
    /// <summary>The frame work step stops after the entry that takes the count above this.</summary>
    public const int FrameWorkLimit = 50;

    // One shared callback per haptic type: queuing a type three times puts the same callback in three times.
    private static readonly Action SuccessHaptic = () => PlayHaptic(HapticType.Success);
    private static readonly Action RigidHaptic = () => PlayHaptic(HapticType.Rigid);
    private static readonly Action WarningHaptic = () => PlayHaptic(HapticType.Warning);
    private static readonly Action FailureHaptic = () => PlayHaptic(HapticType.Failure);
    private static readonly Action MediumHaptic = () => PlayHaptic(HapticType.Medium);
    private static readonly Action SoftHaptic = () => PlayHaptic(HapticType.Soft);
    private static readonly Action HeavyHaptic = () => PlayHaptic(HapticType.Heavy);
    private static readonly Action LightHaptic = () => PlayHaptic(HapticType.Light);

    public static void VIB_Success_Instance() => SuccessHaptic();

    public static void VIB_Success() => vibrates.Add(SuccessHaptic);

    public static void VIB_Rigid_Instance() => RigidHaptic();

    public static void VIB_Rigid() => vibrates.Add(RigidHaptic);

    public static void VIB_Warining_Instance() => WarningHaptic();

    public static void VIB_Warining() => vibrates.Add(WarningHaptic);

    public static void VIB_Failure_Instance() => FailureHaptic();

    public static void VIB_Failure() => vibrates.Add(FailureHaptic);

    public static void VIB_Meduime_Instance() => MediumHaptic();

    public static void VIB_Meduime() => vibrates.Add(MediumHaptic);

    public static void VIB_Soft_Instance() => SoftHaptic();

    public static void VIB_Soft() => vibrates.Add(SoftHaptic);

    public static void VIB_Heavy_Instance() => HeavyHaptic();

    public static void VIB_Heavy() => vibrates.Add(HeavyHaptic);

    public static void VIB_Light_Instance() => LightHaptic();

    public static void VIB_Light() => vibrates.Add(LightHaptic);

    /// <summary>
    /// Queues work owned by <paramref name="owner"/> on the frame work queue; if the owner has been destroyed
    /// by the time the entry comes up (its level was unloaded), the entry is dropped without acting.
    /// </summary>
    public static void QueueFrameWork(Component owner, Action work)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(work);
        FrameFireFuntions.Add(() =>
        {
            if (owner.Exists())
            {
                work();
            }
        });
    }

    private static void PlayHaptic(HapticType type) => Instance?.World.Services.Find<IHaptics>()?.Play(type);

    private void HapticStep()
    {
        if (vibrates.Count == 0)
        {
            VibrateTime = 0f;
            return;
        }
        VibrateTime += World.Clock.DeltaTime;
        if (VibrateTime >= vibrateDelay)
        {
            VibrateTime = 0f;
            var haptic = vibrates[0];
            vibrates.RemoveAt(0);
            haptic?.Invoke();
        }
    }

    private void FrameWorkStep()
    {
        FrameFireFuntionsFireCount = 0;
        while (FrameFireFuntions.Count > 0)
        {
            // Taken off first, so an entry that edits the queue cannot make the step drop another one.
            var work = FrameFireFuntions[0];
            FrameFireFuntions.RemoveAt(0);
            try
            {
                work?.Invoke();
            }
            catch (Exception e)
            {
                // Queued work that fails is dropped and the next entry runs; only the log hears of it.
                World.Log.Info($"Frame work entry dropped: {e.GetType().Name}: {e.Message}");
            }
            FrameFireFuntionsFireCount++;
            if (FrameFireFuntionsFireCount > FrameWorkLimit)
            {
                break;
            }
        }
    }
}
