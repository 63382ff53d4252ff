namespace Furrow.Platform.Scenes.Serialization;

/// <summary>A scene file read into detached root objects (in file order), ready to go live.</summary>
internal sealed record SceneFile(string Name, string DisplayPath, IReadOnlyList<SceneObject> Roots);
