/*
 * Gives a test its own content folder by copying the default one into a uniquely named temporary
 * folder, then edits the scene files in it as plain text. The editing methods return the same
 * object so that calls can be chained. They only change files on disk, so they belong before a
 * game loads the scene from Root. Dispose deletes the folder.
 */
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>A private copy of the shipped content folder whose scenes a test may replace or delete.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLibrary.DefaultRootFolder, Root);
    }

    public string Root { get; }

    public TestContent WriteScene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    /// <summary>Replaces the first <paramref name="from"/> in scene <paramref name="name"/> with <paramref name="to"/>; the text must be there.</summary>
    public TestContent ReplaceInScene(string name, string from, string to)
    {
        var path = Path.Combine(Root, "scenes", name + ".json");
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' not in {name}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        return this;
    }

    public TestContent DeleteScene(string name)
    {
        // File.Delete accepts a missing file, so deleting a scene twice does no harm.
        File.Delete(Path.Combine(Root, "scenes", name + ".json"));
        return this;
    }

    /// <summary>Adds objects (JSON text) under every sub-level of a shipped level scene.</summary>
    public TestContent AddToEverySubLevel(string scene, string objectJson)
    {
        var path = Path.Combine(Root, "scenes", scene + ".json");
        var text = File.ReadAllText(path);
        // Matched character for character, including the line feed, so a scene with other spacing
        // or another coinsCount is not found.
        const string marker = "\"components\": [{\"type\": \"SubLevel\", \"coinsCount\": 0}],\n";
        var at = 0;
        var count = 0;
        while ((at = text.IndexOf(marker, at, StringComparison.Ordinal)) >= 0)
        {
            var children = text.IndexOf("\"children\": [", at, StringComparison.Ordinal);
            var insert = children + "\"children\": [".Length;
            // The trailing comma joins the new objects to the first existing child, so the
            // children list must not be empty.
            text = text.Insert(insert, objectJson + ",");
            // Continues after the marker just handled; staying at it would find the same sub-level
            // for ever.
            at = insert;
            count++;
        }
        if (count == 0)
        {
            throw new InvalidOperationException($"No sub-level found in '{scene}'.");
        }
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
