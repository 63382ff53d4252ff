namespace Furrow.Platform.Scenes;

/// <summary>Deep clone of a hierarchy into a detached copy (placeholder).</summary>
internal static class SceneCloner
{
    public static SceneObject Clone(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        throw new NotImplementedException();
    }
}
