namespace Furrow.Game.Tools;

/// <summary><see cref="Count"/> consecutive frames of a recorded run that each lasted <see cref="Seconds"/> of real time.</summary>
public readonly record struct FrameTimeRun(int Count, float Seconds);
