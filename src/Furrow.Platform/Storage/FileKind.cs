namespace Furrow.Platform.Storage;

/// <summary>What stands at a path: see <see cref="SafeFile.KindOf"/>.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, socket or device: never opened, since opening a pipe waits for a writer.</summary>
    Other,
}
