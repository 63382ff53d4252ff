namespace Furrow.Platform.Services;

/// <summary>The kinds of haptic feedback: three notifications and five impacts.</summary>
public enum HapticType
{
    Success,
    Warning,
    Failure,
    Light,
    Medium,
    Heavy,
    Rigid,
    Soft,
}
