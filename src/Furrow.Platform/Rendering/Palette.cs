namespace Furrow.Platform.Rendering;

/// <summary>
/// Named colour slots of a theme. Applying a palette recolours every material whose
/// <see cref="Material.Slot"/> it holds and leaves the others alone.
/// </summary>
public sealed class Palette
{
    private readonly Dictionary<string, (Rgba Color, Rgba? Secondary)> _slots = new(StringComparer.Ordinal);

    public Palette(string name = "Palette")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    public IEnumerable<string> Slots => _slots.Keys;

    public Palette Set(string slot, Rgba color, Rgba? secondary = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(slot);
        _slots[slot] = (color, secondary);
        return this;
    }

    public bool TryGet(string slot, out Rgba color, out Rgba? secondary)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (_slots.TryGetValue(slot, out var entry))
        {
            (color, secondary) = entry;
            return true;
        }
        color = default;
        secondary = null;
        return false;
    }

    /// <summary>Recolours <paramref name="material"/> if its slot is in this palette; true when it did.</summary>
    public bool Apply(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.Slot is null || !_slots.TryGetValue(material.Slot, out var entry))
        {
            return false;
        }
        material.Color = entry.Color;
        if (entry.Secondary is { } secondary)
        {
            material.SecondaryColor = secondary;
        }
        return true;
    }
}
