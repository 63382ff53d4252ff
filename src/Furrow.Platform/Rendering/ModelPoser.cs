namespace Furrow.Platform.Rendering;

/// <summary>Turns an animator state and its normalised time into a rig pose.</summary>
public delegate CharacterPose ModelPoser(string? state, float normalizedTime, float cycleOffset, bool carrying);
