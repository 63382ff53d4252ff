namespace Furrow.Platform.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the value at a time and the slopes (value per unit of time)
/// with which the curve arrives at it and leaves it.
/// </summary>
public struct Keyframe
{
    public float Time;

    public float Value;

    public float InTangent;

    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
