using System.Globalization;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// The level check's look at the catalogue as a whole: no two levels may share a layout (the same kinds of
/// things at nearly the same places, <see cref="LevelLayout"/>), or the player meets a puzzle again with
/// only its numbers changed. Every catalogue position is loaded once, headless, and every pair compared.
/// </summary>
public sealed class LevelLayoutCheck
{
    /// <summary>
    /// Layouts nearer than this share a layout: a mean move of one metre per thing, less than a pit's reach,
    /// is what anyone would call the same places on a 10-wide slab. Re-skinned copies (the same crowd spot,
    /// gates and markers, other numbers, a group moved by a pit's width, a push block in place of a group)
    /// measured 0.3 to 0.96; levels that are puzzles of their own stand at 1.1 and above.
    /// </summary>
    public const float Threshold = 1.0f;

    private const float Step = 1f / 60f;
    private const int LoadFrames = 480;

    private readonly LevelCheck _loader;
    private readonly int _seed;

    public LevelLayoutCheck(string contentRoot, int seed = 1)
    {
        _loader = new LevelCheck(contentRoot, seed);
        _seed = seed;
    }

    /// <summary>The layout of every catalogue position, in catalogue order.</summary>
    public IReadOnlyList<LevelLayout> Layouts()
    {
        var count = _loader.CatalogueCount();
        var layouts = new List<LevelLayout>(count);
        for (var p = 0; p < count; p++)
        {
            layouts.Add(LayoutAt(p));
        }
        return layouts;
    }

    /// <summary>The layout of one catalogue position, as it stands when its level has loaded.</summary>
    public LevelLayout LayoutAt(int position)
    {
        var world = _loader.Boot(position, _seed, out _);
        try
        {
            var manager = GameManager.Instance!;
            for (var frame = 0; frame < LoadFrames; frame++)
            {
                world.Step(Step);
                if (manager.currentLevel?.reference is { } root && root.Exists() && !manager.isLoading && root.currentSubLevel is { } variant)
                {
                    return LevelLayout.Of(variant.Owner);
                }
            }
            throw new InvalidOperationException($"level {position} did not load");
        }
        finally
        {
            LevelCheck.Shut(world);
        }
    }

    /// <summary>
    /// One line per catalogue position with its nearest other level: "layout: pass" when it stands at least
    /// <see cref="Threshold"/> from every other, "layout: FAIL" naming the level it shares its layout with.
    /// </summary>
    public static IReadOnlyList<LayoutCheckLine> Compare(IReadOnlyList<LevelLayout> layouts)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        var lines = new List<LayoutCheckLine>(layouts.Count);
        for (var p = 0; p < layouts.Count; p++)
        {
            var nearest = -1;
            var distance = float.MaxValue;
            for (var q = 0; q < layouts.Count; q++)
            {
                if (q == p)
                {
                    continue;
                }
                var d = layouts[p].DistanceTo(layouts[q]);
                if (d < distance)
                {
                    distance = d;
                    nearest = q;
                }
            }
            var passed = nearest < 0 || distance >= Threshold;
            var text = nearest < 0
                ? string.Create(CultureInfo.InvariantCulture, $"layout: pass level={p} (no other level)")
                : passed
                    ? string.Create(CultureInfo.InvariantCulture, $"layout: pass level={p} nearest={nearest} distance={distance:0.00}")
                    : string.Create(CultureInfo.InvariantCulture,
                        $"layout: FAIL level={p} shares its layout with level={nearest} (distance {distance:0.00} under {Threshold:0.0}): move its things or give it other ones");
            lines.Add(new LayoutCheckLine(passed, text));
        }
        return lines;
    }
}
