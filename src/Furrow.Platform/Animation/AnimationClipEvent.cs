namespace Furrow.Platform.Animation;

/// <summary>
/// A call made when a state's normalised time reaches <paramref name="NormalizedTime"/> (0 to 1): the method
/// named <paramref name="FunctionName"/> on every component of the animator's object that has it. The method
/// takes no argument, or one string, int or float (<paramref name="Argument"/>, of that type, or none).
/// </summary>
public sealed record AnimationClipEvent(float NormalizedTime, string FunctionName, object? Argument = null);
