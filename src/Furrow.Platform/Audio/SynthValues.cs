namespace Furrow.Platform.Audio;

/// <summary>How a sweep moves between its two frequencies.</summary>
public enum SweepCurve
{
    Linear,

    /// <summary>Equal musical steps per unit of time: sounds like an even glide.</summary>
    Exponential,
}

/// <summary>A frequency that glides from <see cref="StartHz"/> to <see cref="EndHz"/> over a tone's length.</summary>
public readonly record struct Sweep(float StartHz, float EndHz, SweepCurve Curve = SweepCurve.Exponential)
{
    public static Sweep Constant(float hz) => new(hz, hz, SweepCurve.Linear);

    /// <summary>The frequency at <paramref name="fraction"/> (0 to 1) of the tone.</summary>
    public float At(float fraction) => Curve == SweepCurve.Linear
        ? StartHz + ((EndHz - StartHz) * fraction)
        : StartHz * MathF.Pow(EndHz / StartHz, fraction);
}

/// <summary>
/// Attack, decay to a sustain level, and release at the end of the sound, in seconds.
/// An exponential decay falls quickly then lingers (plucks, chimes, thuds); its level keeps
/// falling past <see cref="Decay"/> when <see cref="Sustain"/> is 0.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool ExponentialDecay = false)
{
    /// <summary>A struck sound: a short attack, then an exponential fall to silence over about <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0.006f, ExponentialDecay: true);

    /// <summary>A held sound that fades in and out.</summary>
    public static Envelope Hold(float attack, float release) => new(attack, 0f, 1f, release);
}

/// <summary>One note of a sequence: when it starts, its pitch, how long it lasts and its gain.</summary>
public readonly record struct Note(float Start, float Hz, float Length, float Gain = 1f);

/// <summary>A buffer placed in a mix at <see cref="Start"/> seconds, scaled by <see cref="Gain"/>.</summary>
public readonly record struct Layer(float[] Samples, float Start = 0f, float Gain = 1f);
