namespace Furrow.Platform.Rendering;

/// <summary>
/// Colours and extra pieces of a procedural model. <see cref="Attachments"/> names pieces the kind's
/// builder adds (separated by spaces or commas), <see cref="Hat"/> and <see cref="Effect"/> one more each
/// (empty: none); the engine hands them over as they are.
/// </summary>
public readonly record struct ModelStyle(Rgba Color, Rgba AccentColor, string Attachments = "", string Hat = "", string Effect = "")
{
    /// <summary>Whether <see cref="Attachments"/> names <paramref name="attachment"/> (whole names, case as written).</summary>
    public bool Has(string attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        // Builders ask this for every model every frame: the list is walked in place, not split.
        var rest = (Attachments ?? string.Empty).AsSpan();
        while (!rest.IsEmpty)
        {
            var cut = rest.IndexOfAny(' ', ',');
            var name = cut < 0 ? rest : rest[..cut];
            if (!name.IsEmpty && name.SequenceEqual(attachment))
            {
                return true;
            }
            rest = cut < 0 ? [] : rest[(cut + 1)..];
        }
        return false;
    }
}
