namespace Furrow.Platform.Rendering;

/// <summary>Colours and accessories of a procedural model.</summary>
public readonly record struct ModelStyle(Rgba Color, Rgba AccentColor, bool Cap = false, bool Horns = false, bool Helmet = false);
