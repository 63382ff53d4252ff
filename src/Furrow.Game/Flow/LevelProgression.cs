using Furrow.Platform.Services;

namespace Furrow.Game.Flow;

/// <summary>One level outcome waiting to be sent: its status and "Level " plus the zero-based level number.</summary>
public sealed class LevelProgression
{
    public ProgressionStatus state;
    public string v_LevelName = string.Empty;

    public LevelProgression()
    {
    }

    public LevelProgression(ProgressionStatus state, string levelName)
    {
        this.state = state;
        v_LevelName = levelName ?? throw new ArgumentNullException(nameof(levelName));
    }

    /// <summary>A new dictionary holding the single parameter "LevelName".</summary>
    public Dictionary<string, object> getDictionaty() => new(StringComparer.Ordinal) { ["LevelName"] = v_LevelName };

    public override string ToString() => $"{state} {v_LevelName}";
}
