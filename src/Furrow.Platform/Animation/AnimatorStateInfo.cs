namespace Furrow.Platform.Animation;

/// <summary>
/// A snapshot of an animator's current state. <paramref name="NormalizedTime"/> counts whole loops in its
/// integer part (a looping state at 2.25 is a quarter into its third pass); a non-looping state stops at 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
