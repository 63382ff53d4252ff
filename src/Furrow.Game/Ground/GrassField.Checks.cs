using System.Globalization;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Ground;

// The field's designer values, checked when a scene file sets them: a field of no size, or one so large
// that its integer coordinates lose their meaning, would fail later and far away (in the navigation mesh).
public partial class GrassField : IDesignerValuesCheck
{
    /// <summary>The largest extent and circle radius a scene may give, in world units: far beyond any level.</summary>
    public const float MaxExtent = 10_000f;

    /// <summary>Most vertices of a stroke's end circles.</summary>
    public const int MaxCircleVertices = 1000;

    public DesignerValueProblem? CheckDesignerValues() =>
        Extent(nameof(Width), Width)
        ?? Extent(nameof(Height), Height)
        ?? Extent(nameof(m_circleRadius), m_circleRadius)
        ?? (m_circleVerticesCount is < 3 or > MaxCircleVertices
            ? new DesignerValueProblem(nameof(m_circleVerticesCount), $"a circle takes 3 to {MaxCircleVertices} vertices, got {m_circleVerticesCount}")
            : null);

    private static DesignerValueProblem? Extent(string field, float value) =>
        float.IsFinite(value) && value > 0f && value <= MaxExtent
            ? null
            : new DesignerValueProblem(field, $"expected a size above 0 and at most {MaxExtent.ToString(CultureInfo.InvariantCulture)} world units, got {value.ToString(CultureInfo.InvariantCulture)}");
}
