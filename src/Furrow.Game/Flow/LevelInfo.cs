using Furrow.Game.Ui;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>
/// One entry of the level catalogue (<see cref="GameManager.Levels"/>): par time, bots, tutorial, looping,
/// and the level root while its scene is loaded. Its catalogue position picks the scene, the sub-level and
/// the theme band.
/// </summary>
public sealed class LevelInfo
{
    /// <summary>The level root of this entry while it is loaded; set by the loading sequence.</summary>
    [NotDesigner]
    public Level? reference;

    /// <summary>Shown the first time this entry is loaded in an app run; cleared then.</summary>
    public SceneObject? Tutorial;

    public bool WorldSpawn = true;
    public bool looped;

    /// <summary>Par time in seconds: the star bands and the leaderboard's maximum time.</summary>
    public float BestScore = 1f;

    /// <summary>Authored bots of the leaderboard, in ascending time.</summary>
    public FakePlayer[] fakePlayerScores = [];

    /// <summary>
    /// Loads the scene of catalogue position <paramref name="index"/> additively and makes its level root
    /// the loaded level (see <see cref="GameManager"/> for the steps). Previews never load scenes.
    /// </summary>
    public void LoadLevel(int index, Action? finishLoading, bool preview)
    {
        var previous = reference.Exists() ? reference.Owner : null;
        if (preview)
        {
            return;
        }
        var manager = GameManager.Instance ?? throw new InvalidOperationException("A level loads through the running GameManager.");
        manager.LoadEntryScene(this, index, previous, finishLoading);
    }

    /// <summary>The theme of this entry's band of five catalogue positions.</summary>
    public ThemeInfo? levelTheme(bool preview)
    {
        // The game has no level editor: a preview uses the running manager too.
        var owner = GameManager.Instance;
        return owner?.ThemeForPosition(owner.Levels.IndexOf(this) + 1);
    }

    /// <summary>Authoring: spawns this entry's world decoration without loading its scene.</summary>
    public void PreviewLevel()
    {
        var owner = GameManager.Instance;
        if (owner is null)
        {
            return;
        }
        owner.unloadLevels();
        LoadLevel(owner.Levels.IndexOf(this), null, preview: true);
        owner.CreateLevelWorld(this, preview: true);
    }
}
