using System.Numerics;

namespace Furrow.Platform.Rendering;

/// <summary>One piece of a procedural model: a unit shape placed by <see cref="Local"/> (object space), in a colour.</summary>
public readonly record struct ModelPart(PrimitiveShape Shape, Matrix4x4 Local, Rgba Color, ShadingKind Shading = ShadingKind.Lit);
