using Furrow.Game.Leaderboards;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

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

    /// <summary>
    /// Authoring: gives this entry <paramref name="count"/> bots named from <paramref name="namesText"/>
    /// (a shuffle of its names), with times drawn in [<paramref name="minTime"/>, <paramref name="maxTime"/>],
    /// stored in ascending time. Without a names text, or with fewer names than bots, the entry keeps its
    /// bots and a warning is logged. Returns true when the bots were replaced.
    /// </summary>
    /// <exception cref="FormatException">The names text is not the names object.</exception>
    /// <param name="spread">
    /// Draw bot k inside the k-th of <paramref name="count"/> equal slices of the range instead of anywhere in
    /// it, so a table has no long gaps or bunches (the authoring tool's choice; the bots still come out in
    /// random order of names).
    /// </param>
    public bool GenerateRandomPlayers(float minTime, float maxTime, string? namesText, int count, GameRandom random, Log log, bool spread = false)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!float.IsFinite(minTime) || !float.IsFinite(maxTime) || minTime < 0f || minTime > maxTime)
        {
            throw new ArgumentOutOfRangeException(nameof(minTime), $"Bot times run from a minimum to a maximum of zero or more seconds, not {minTime} to {maxTime}.");
        }
        if (namesText is null)
        {
            log.Warning("Names Text missing");
            return false;
        }
        var names = BotsNames.Parse(namesText);
        names.PrebareNames(random);
        log.Info(names.Names.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Names Loaded");
        if (count > names.Remaining)
        {
            // Checked before drawing: running out half-way would leave the entry with part of its bots.
            log.Warning($"{count} bots asked for but the names text holds {names.Remaining} names; the bots stay as they were");
            return false;
        }
        var bots = new FakePlayer[count];
        for (var i = 0; i < count; i++)
        {
            var name = names.getRandomName();
            var (from, to) = spread && count > 1
                ? (minTime + ((maxTime - minTime) * i / count), minTime + ((maxTime - minTime) * (i + 1) / count))
                : (minTime, maxTime);
            bots[i] = new FakePlayer(name, BotTime(random.Range(from, to), minTime, maxTime));
        }
        fakePlayerScores = bots.OrderBy(b => b, FakePlayerComparable.Instance).ToArray();
        return true;
    }

    // To the tenth the leaderboard shows, kept inside the range where the range is wide enough. Counted in
    // whole tenths, so the stored float is the one nearest the tenth (8.7, never 8.7 plus a float step).
    private static float BotTime(float drawn, float minTime, float maxTime)
    {
        var tenths = MathF.Round(drawn * 10f);
        if (tenths / 10f < minTime)
        {
            tenths += 1f;
        }
        else if (tenths / 10f > maxTime)
        {
            tenths -= 1f;
        }
        var tenth = tenths / 10f;
        return tenth >= minTime && tenth <= maxTime ? tenth : drawn;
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
