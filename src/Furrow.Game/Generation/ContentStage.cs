using System.Text;
using Furrow.Platform.Storage;

namespace Furrow.Game.Generation;

/// <summary>
/// A private copy of a content folder in the temp folder, where a level scene can be put in place of a
/// catalogue scene and checked without touching the real content. Deleted on dispose.
/// </summary>
public sealed class ContentStage : IDisposable
{
    public ContentStage(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        Root = Path.Combine(Path.GetTempPath(), "furrow-stage-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.GetFullPath(contentRoot), Root);
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> as the stage's scene <paramref name="sceneName"/>.</summary>
    public void PutScene(string sceneName, string text) =>
        SafeFile.WriteAtomically(Path.Combine(Root, "scenes", sceneName + ".json"), Encoding.UTF8.GetBytes(text));

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A copy left in the temp folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
