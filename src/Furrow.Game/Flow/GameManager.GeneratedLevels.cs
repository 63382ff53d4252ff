using Furrow.Game.Screens;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

// Generated levels (endless and daily play): an entry outside the catalogue, loaded from its scene text.
public sealed partial class GameManager
{
    /// <summary>The level label while a generated level is played ("Endless 12"); null for catalogue levels.</summary>
    public string? GeneratedLabel { get; private set; }

    /// <summary>True while the loaded (or loading) level is a generated one.</summary>
    public bool IsPlayingGenerated => GeneratedLabel is not null;

    /// <summary>What the continue button does after a generated level (the endless mode sets it); without it, the catalogue goes on.</summary>
    public Action? GeneratedContinue { get; set; }

    // Generated entries whose level roots may still stand: they are not in the catalogue that unloadLevels walks.
    private readonly List<LevelInfo> _generatedEntries = new();

    /// <summary>The catalogue position of an entry: a generated level's band position, else its place in <see cref="Levels"/>.</summary>
    public int PositionOf(LevelInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.GeneratedPosition >= 0 ? entry.GeneratedPosition : Levels.IndexOf(entry);
    }

    /// <summary>
    /// Loads a generated level, shown as <paramref name="label"/>; the stored level number stays as it is.
    /// False, changing nothing, while another load runs.
    /// </summary>
    public bool PlayGenerated(LevelInfo entry, string label)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        if (isLoading)
        {
            return false;
        }
        if (entry.GeneratedSceneText is null || entry.GeneratedPosition < 0)
        {
            throw new ArgumentException("A generated level carries its scene text and its band's position.", nameof(entry));
        }
        IsGameStarted = false;
        GeneratedLabel = label;
        if (!_generatedEntries.Contains(entry))
        {
            _generatedEntries.Add(entry);
        }
        UIManager.Instance?.reSetLevelIndex();
        LoadEntry(entry, Reset);
        return true;
    }

    /// <summary>Back from a generated level to the player's catalogue level.</summary>
    public bool ReturnToCatalogue()
    {
        IsGameStarted = false;
        return LoadLevel(currentLevelIndex, Reset);
    }

    // The roots of generated levels other than the current one go with the other levels' roots.
    private void UnloadGeneratedLevels()
    {
        for (var i = _generatedEntries.Count - 1; i >= 0; i--)
        {
            var entry = _generatedEntries[i];
            if (entry == currentLevel)
            {
                continue;
            }
            if (entry.reference.Exists())
            {
                World.DestroyImmediate(entry.reference.Owner);
            }
            _generatedEntries.RemoveAt(i);
        }
    }
}
