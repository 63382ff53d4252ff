using System.Diagnostics.CodeAnalysis;

namespace Furrow.Platform.Scenes;

/// <summary>
/// "A reference to a destroyed object counts as none": test references with Exists() instead of null checks.
/// </summary>
public static class ExistsExtensions
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
