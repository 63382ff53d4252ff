using System.Globalization;
using System.Text.RegularExpressions;

namespace Furrow.Game.Generation;

/// <summary>
/// Reads back what a generated level file says about itself: the scene it stands for (its catalogue
/// position is that scene's first variant) and the par of the catalogue entry in its header.
/// </summary>
public static partial class GeneratedLevelFile
{
    [GeneratedRegex("^// Catalogue entry: \\{\"BestScore\": ([0-9]+(?:\\.[0-9]+)?)", RegexOptions.Multiline)]
    private static partial Regex EntryPattern();

    [GeneratedRegex("\"scene\": \"Level ([0-9]{1,5})\"")]
    private static partial Regex ScenePattern();

    /// <returns>Null when the text reads; else what is missing.</returns>
    public static string? TryRead(string text, out string sceneName, out int position, out float par)
    {
        ArgumentNullException.ThrowIfNull(text);
        sceneName = string.Empty;
        position = -1;
        par = 0f;
        var scene = ScenePattern().Match(text);
        if (!scene.Success)
        {
            return "it names no scene \"Level N\"";
        }
        var entry = EntryPattern().Match(text);
        if (!entry.Success)
        {
            return "its header holds no \"// Catalogue entry: {\"BestScore\": ...\" line";
        }
        var number = int.Parse(scene.Groups[1].Value, CultureInfo.InvariantCulture);
        if (number < 1)
        {
            return "its scene number is below 1";
        }
        sceneName = "Level " + number.ToString(CultureInfo.InvariantCulture);
        position = (number - 1) * 2;
        par = float.Parse(entry.Groups[1].Value, CultureInfo.InvariantCulture);
        return null;
    }
}
