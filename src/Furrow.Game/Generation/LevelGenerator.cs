using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Game.Leaderboards;
using Furrow.Game.Tools;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Storage;
using Furrow.Platform.Timing;

namespace Furrow.Game.Generation;

/// <summary>
/// Generates levels that are proven before they are shown: each composition is written into a private copy
/// of the content folder at a catalogue position of its band and judged by the <see cref="LevelCheck"/>
/// (exact route and traps, then the human model with the par set from the measured route). A composition the
/// check refuses is dropped and the next candidate seed of a fixed sequence is tried, so a seed always leads
/// to the same kept level. A composition that shares its layout with a catalogue level, or with a level the
/// caller names, is dropped the same way, so each kept level is a puzzle of its own; so is one whose start view
/// shows a label under the top bars (<see cref="StartView"/>).
/// </summary>
public sealed class LevelGenerator : IDisposable
{
    /// <summary>Par over the measured designed route, before rounding up to tenths.</summary>
    public const float ParOverRoute = 1.35f;

    /// <summary>Candidates tried for one seed before the generator gives up.</summary>
    public const int MaxAttempts = 24;

    // The first even position of each band: variant 0 of a level scene whose position shows the band's theme.
    private static readonly int[] BandPositions = [0, 6, 10, 16, 20, 26];

    private readonly ContentStage _stage;
    private readonly string _contentRoot;
    private readonly string _namesText;
    private readonly int _humanRuns;
    private IReadOnlyList<LevelLayout>? _catalogue;

    /// <param name="contentRoot">The game's content folder (prefabs, texts, scenes with the catalogue).</param>
    /// <param name="humanRuns">Human-model runs per check; 0 keeps a level on its exact route and traps alone.</param>
    /// <exception cref="InvalidDataException">The names text is not text or not a names text; the message names the file.</exception>
    public LevelGenerator(string contentRoot, int humanRuns = HumanModel.DefaultRuns)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        _humanRuns = humanRuns;
        _contentRoot = contentRoot;
        _stage = new ContentStage(contentRoot);
        try
        {
            _namesText = ReadNames(Path.Combine(_stage.Root, "texts", "BotNames.json"), Path.Combine(contentRoot, "texts", "BotNames.json"));
        }
        catch
        {
            _stage.Dispose();
            throw;
        }
    }

    /// <summary>The catalogue position a level number is checked at: the first even position of its band.</summary>
    public static int PositionFor(int levelNumber) => BandPositions[LevelComposer.BandFor(levelNumber)];

    /// <summary>
    /// The seed of candidate <paramref name="attempt"/>: the seed itself first, then a mixed sequence, so that
    /// neighbouring seeds do not skip onto each other's levels.
    /// </summary>
    public static int CandidateSeed(int seed, int attempt) =>
        attempt == 0 ? seed : unchecked((int)(((uint)seed * 2654435761u) ^ ((uint)attempt * 40503u) ^ 0x5bd1e995u));

    /// <summary>What happened to each candidate, for the report and the tests.</summary>
    public List<string> Trail { get; } = new();

    /// <summary>The layout of the level the last <see cref="Generate"/> kept (null when it kept none).</summary>
    public LevelLayout? LastLayout { get; private set; }

    /// <summary>
    /// The layouts of the catalogue's levels, loaded once from the content (the first call takes a moment:
    /// every catalogue position is loaded).
    /// </summary>
    public IReadOnlyList<LevelLayout> CatalogueLayouts() => _catalogue ??= new LevelLayoutCheck(_contentRoot).Layouts();

    /// <summary>
    /// The kept level for <paramref name="seed"/>, or null when no candidate passed in <see cref="MaxAttempts"/>.
    /// <paramref name="avoid"/> names the layouts of other generated levels it must not share a layout with.
    /// </summary>
    public GeneratedLevel? Generate(int seed, int levelNumber, Func<LevelComposer.Composition, bool>? accept = null, IReadOnlyList<LevelLayout>? avoid = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        Trail.Clear();
        LastLayout = null;
        var catalogue = CatalogueLayouts();
        var position = PositionFor(levelNumber);
        var sceneName = "Level " + ((position / 2) + 1).ToString(CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var candidate = CandidateSeed(seed, attempt);
            var composition = LevelComposer.Compose(candidate, levelNumber);
            if (!composition.Sound() || (accept is not null && !accept(composition)))
            {
                Trail.Add($"seed {candidate}: its numbers do not make a puzzle");
                continue;
            }
            var text = composition.SceneText(sceneName);
            _stage.PutScene(sceneName, text);
            var layout = StartView.Look(_stage.Root, position, out var hidden);
            if (hidden is not null)
            {
                Trail.Add($"seed {candidate}: at the start view {hidden}");
                continue;
            }
            if (Nearest(layout, catalogue, avoid) is { } near)
            {
                Trail.Add($"seed {candidate}: {near}");
                continue;
            }
            // The route's time is measured under a par no run can miss, then the par is set from it.
            var measure = new LevelCheck(_stage.Root, seed: 1, humanRuns: 0) { ParOverrides = new Dictionary<int, float> { [position] = 999f } };
            var measured = measure.CheckLevel(position);
            if (!measured.Passed || measured.RouteTime is not { } route)
            {
                Trail.Add($"seed {candidate}: {measured.Line}");
                continue;
            }
            var par = MathF.Ceiling(route * ParOverRoute * 10f) / 10f;
            var check = new LevelCheck(_stage.Root, seed: 1, humanRuns: _humanRuns) { ParOverrides = new Dictionary<int, float> { [position] = par } };
            var judged = check.CheckLevel(position);
            if (!judged.Passed && ParCap(judged, route) is { } cap)
            {
                // The exact route gathers at every marker and can be slower than people are: the par comes
                // down to what the check allows over their median, once, and the check runs again.
                par = cap;
                check = new LevelCheck(_stage.Root, seed: 1, humanRuns: _humanRuns) { ParOverrides = new Dictionary<int, float> { [position] = par } };
                judged = check.CheckLevel(position);
            }
            if (!judged.Passed)
            {
                Trail.Add($"seed {candidate}: {judged.Line}");
                continue;
            }
            Trail.Add($"seed {candidate}: kept");
            LastLayout = layout;
            var bots = Bots(candidate, route);
            return new GeneratedLevel(seed, levelNumber, candidate, attempt + 1, position, sceneName, WithEntry(text, par, bots), route, par, bots, judged.Line);
        }
        return null;
    }

    /// <summary>
    /// A lower par for a level the human model won in every run but whose par stood too far above their median
    /// (<see cref="LevelCheck.MaxParOverMedian"/>), or null when that was not why it failed or the lower par
    /// would not leave the route its three stars.
    /// </summary>
    private static float? ParCap(LevelCheckResult judged, float route)
    {
        var wins = judged.HumanWinTimes;
        if (wins.Count == 0 || !judged.Detail.Contains("means little", StringComparison.Ordinal))
        {
            return null;
        }
        var median = wins.Count % 2 == 1 ? wins[wins.Count / 2] : 0.5f * (wins[(wins.Count / 2) - 1] + wins[wins.Count / 2]);
        var cap = MathF.Floor(LevelCheck.MaxParOverMedian * median * 10f) / 10f;
        return cap >= route + 0.5f ? cap : null;
    }

    /// <summary>What the layout shares its layout with, or null when it stands clear of every other.</summary>
    private static string? Nearest(LevelLayout layout, IReadOnlyList<LevelLayout> catalogue, IReadOnlyList<LevelLayout>? avoid)
    {
        var inv = CultureInfo.InvariantCulture;
        for (var p = 0; p < catalogue.Count; p++)
        {
            var d = layout.DistanceTo(catalogue[p]);
            if (d < LevelLayoutCheck.Threshold)
            {
                return string.Create(inv, $"shares its layout with catalogue level={p} (distance {d:0.00} under {LevelLayoutCheck.Threshold:0.0})");
            }
        }
        for (var i = 0; i < (avoid?.Count ?? 0); i++)
        {
            var d = layout.DistanceTo(avoid![i]);
            if (d < LevelLayoutCheck.Threshold)
            {
                return string.Create(inv, $"shares its layout with generated level {i} (distance {d:0.00} under {LevelLayoutCheck.Threshold:0.0})");
            }
        }
        return null;
    }

    /// <summary>Bots from the measured route, as <c>--generate-bots --min-time 1.05r --max-time 2.2r --count 5</c>.</summary>
    private IReadOnlyList<FakePlayer> Bots(int candidate, float route)
    {
        var entry = new LevelInfo();
        var random = new GameRandom(unchecked((candidate * 1_000_003) + 17));
        if (_namesText.Length == 0 || !entry.GenerateRandomPlayers(route * 1.05f, route * 2.2f, _namesText, 5, random, new Log(), spread: true))
        {
            return [];
        }
        return entry.fakePlayerScores;
    }

    /// <summary>The scene text with its catalogue entry in the header, to paste into the catalogue.</summary>
    private static string WithEntry(string text, float par, IReadOnlyList<FakePlayer> bots)
    {
        var inv = CultureInfo.InvariantCulture;
        var list = string.Join(", ", bots.Select(b => $"{{\"Name\": \"{b.Name}\", \"time\": {b.time.ToString("0.0", inv)}}}"));
        var entry = $"{GeneratedLevelFile.EntryPrefix}{{\"BestScore\": {par.ToString("0.0", inv)}, \"looped\": true, \"fakePlayerScores\": [{list}]}}\n";
        return entry + text;
    }

    public void Dispose() => _stage.Dispose();

    // Checked once here: a broken names text would otherwise fail deep inside the first kept candidate.
    private static string ReadNames(string staged, string shown)
    {
        if (!File.Exists(staged))
        {
            return string.Empty;
        }
        try
        {
            var text = SafeFile.ReadText(staged, 4L * 1024 * 1024);
            BotsNames.Parse(text);
            return text;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"{shown}: {JsonFileError.Sentence(e.Message)}", e);
        }
    }
}
