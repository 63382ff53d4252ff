using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Desktop.Hosting;

/// <summary>The content folder the program reads: <c>--content DIR</c>, else the one beside the program.</summary>
public static class ContentFolder
{
    public static string Resolve(string? given) => given is null ? ContentLibrary.DefaultRootFolder : Path.GetFullPath(given);

    /// <summary>Why <paramref name="folder"/> cannot serve as a content folder, or null when it can.</summary>
    public static string? FindProblem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return "--content needs a folder name.";
        }
        if (File.Exists(folder))
        {
            return $"--content '{folder}' is a file; give the content folder (the one holding scenes/ and prefabs/).";
        }
        if (!Directory.Exists(folder))
        {
            return $"--content '{folder}': no such folder.";
        }
        if (!File.Exists(Path.Combine(folder, "scenes", "Game.json")))
        {
            return $"--content '{folder}' holds no scenes/Game.json; give the content folder (for example the source tree's content/).";
        }
        return null;
    }
}
