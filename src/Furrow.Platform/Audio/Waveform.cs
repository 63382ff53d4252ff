namespace Furrow.Platform.Audio;

/// <summary>The periodic oscillators of <see cref="Synth"/>; noise has its own seeded generator.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>A square with rounded edges (a saturated sine): hollow like a square, without its harsh top end.</summary>
    SoftSquare,
}
