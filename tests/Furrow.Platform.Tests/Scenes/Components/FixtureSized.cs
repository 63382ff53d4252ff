using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>A component that refuses a size of zero or less once its file is read.</summary>
public sealed class FixtureSized : Component, IDesignerValuesCheck
{
    public float Size = 1f;

    public DesignerValueProblem? CheckDesignerValues() => Size > 0f ? null : new DesignerValueProblem(nameof(Size), $"must be above 0, got {Size}");
}
