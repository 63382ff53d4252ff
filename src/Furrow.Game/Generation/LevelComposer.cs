using Furrow.Platform.Timing;

namespace Furrow.Game.Generation;

/// <summary>
/// Composes one level scene from the shipped blocks: a lane of stages (<see cref="StageKind"/>), each its own
/// small puzzle with a designed way through and traps beside it. The crowd's strength is followed along the
/// designed route and along each trap, so the numbers are chosen for the route to win by a margin and every
/// trap to lose. Which stage kinds a level may hold, and how thin the margins are, grow with the level
/// number. Every choice comes from one <see cref="GameRandom"/> seeded from the seed and the level number, so
/// the same pair always composes the same text.
/// </summary>
public static partial class LevelComposer
{
    /// <summary>The number of stages a level number's budget holds: one on the first levels, up to three.</summary>
    public static int StagesFor(int levelNumber) => levelNumber switch
    {
        <= 5 => 1,
        <= 15 => 2,
        _ => 3,
    };

    /// <summary>The theme band (0 Meadow to 5 Volcanic) a level number plays in: five numbers a band, then round again.</summary>
    public static int BandFor(int levelNumber) => ((Math.Max(levelNumber, 1) - 1) / 5) % 6;

    /// <summary>
    /// The margin the designed route wins its fights by, as a share of the group's strength: wide on the
    /// first levels, thinner as the number grows (a thin margin is the hard part of these puzzles).
    /// </summary>
    public static float MarginFor(int levelNumber) => Math.Max(0.15f, 0.6f - (0.03f * (levelNumber - 1)));

    /// <summary>
    /// The stage kinds a level number may hold, the simplest first: gates from the start, the push block as
    /// the last stage from level 3, doors and recruits from 6, the bridge (as the first stage) from 8, key and
    /// locker (as the first stage) from 11.
    /// </summary>
    public static IReadOnlyList<StageKind> KindsFor(int levelNumber) => levelNumber switch
    {
        <= 2 => [StageKind.Gates],
        <= 5 => [StageKind.Gates, StageKind.Push],
        <= 7 => [StageKind.Gates, StageKind.Push, StageKind.Doors, StageKind.Recruits],
        <= 10 => [StageKind.Gates, StageKind.Push, StageKind.Doors, StageKind.Recruits, StageKind.Bridge],
        _ => [StageKind.Gates, StageKind.Push, StageKind.Doors, StageKind.Recruits, StageKind.KeyAndLocker, StageKind.Bridge],
    };

    public static Composition Compose(int seed, int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        var random = new GameRandom(unchecked((seed * 7919) + levelNumber));
        var stageCount = StagesFor(levelNumber);
        var margin = MarginFor(levelNumber);
        var kinds = KindsFor(levelNumber);
        var stages = new List<Stage>();
        var strength = random.Range(3, 8);
        var start = strength;
        // Where the crowd starts across the slab and along it: the layout of a level is measured from there,
        // so the start's place does most to keep two levels of the same stages apart.
        var startX = random.Range(-2.2f, 2.2f);
        var startLift = random.Range(-0.3f, 0.8f);
        for (var s = 0; s < stageCount; s++)
        {
            var last = s == stageCount - 1;
            var kind = kinds[random.Range(0, kinds.Count)];
            // The push block stands only at the far end; the key is handed to the locker by one guy of the
            // crowd, which a large crowd gathered at the locker does not bring close enough, so key and
            // locker opens a level; so does the bridge, which counts bodies, known only before any gate or
            // fight. Elsewhere a pick of any of them is a plain gate row.
            if ((kind == StageKind.Push && !last) || (kind is StageKind.KeyAndLocker or StageKind.Bridge && s > 0))
            {
                kind = StageKind.Gates;
            }
            var stage = Pick(kind, strength, levelNumber, margin, random) ?? Pick(StageKind.Gates, strength, levelNumber, margin, random)!;
            stages.Add(stage);
            strength = Stage.Run(strength, stage.Route());
        }
        return new Composition(seed, levelNumber, BandFor(levelNumber), start, startX, startLift, stages);
    }

    /// <summary>The numbers of one stage of <paramref name="kind"/> for a crowd of <paramref name="strength"/>, or null when they do not fit.</summary>
    private static Stage? Pick(StageKind kind, int strength, int levelNumber, float margin, GameRandom random)
    {
        // Past 15 the numbers would outgrow the badges and the guy pool: doubling only.
        var factor = strength > 15 ? 2 : random.Range(2, levelNumber <= 5 ? 3 : 4);
        var leftGood = random.Value < 0.5f;
        var groupX = random.Range(-1.3f, 1.3f);
        var groupLift = random.Range(-0.7f, 0.3f);
        var shift = random.Range(-1f, 1f);
        var coin = levelNumber > 1 && kind != StageKind.Push && random.Value < 0.4f ? random.Range(1, 4) * 5 : 0;
        var boosted = strength * factor;
        switch (kind)
        {
            case StageKind.Gates:
            case StageKind.Push:
                {
                    // Past the first band the decoy may be a weaker multiply (2x beside 3x): both gates help, only
                    // the stronger one helps enough, so the player has to count. Otherwise it is a divide.
                    var weakerShare = levelNumber > 15 ? 0.7f : 0.5f;
                    var twoMultiplies = kind == StageKind.Gates && levelNumber > 5 && factor == 3 && random.Value < weakerShare
                        && (int)MathF.Floor(strength * 3 / (1f + margin)) > (strength * 2) + 1;
                    var decoy = twoMultiplies ? 2 : random.Range(1, Math.Max(2, strength));
                    // The group sits above every way past the row but the good gate, below its strength by the margin.
                    var floor = twoMultiplies ? (strength * 2) + 1 : Math.Max(strength + 1, (int)MathF.Ceiling(strength * 1.2f));
                    if (kind == StageKind.Push)
                    {
                        // The block is a shoving match, not a count: a crowd only a little weaker can still win it,
                        // so the enemies stand well above every way but the good gate, and well below that.
                        floor = twoMultiplies ? (int)MathF.Ceiling(strength * 2 * 1.3f) : Math.Max(strength + 2, (int)MathF.Ceiling(strength * 1.4f));
                        if (boosted < floor * 1.25f)
                        {
                            return null;
                        }
                    }
                    var high = Math.Max(floor, (int)MathF.Floor(boosted / (1f + margin)));
                    var group = random.Range(floor, high + 1);
                    return new Stage(kind, leftGood, factor, !twoMultiplies, decoy, group, groupX, groupLift, 0, shift, coin);
                }
            case StageKind.Doors:
                {
                    // The counting door needs more than the crowd has, and no more than the gate gives.
                    var need = random.Range(Math.Max(strength + 1, (int)MathF.Ceiling(boosted * 0.75f)), boosted + 1);
                    var floor = Math.Max(strength + 1, (int)MathF.Ceiling(strength * 1.2f));
                    var high = Math.Max(floor, (int)MathF.Floor(boosted / (1f + margin)));
                    var group = random.Range(floor, high + 1);
                    return new Stage(kind, leftGood, factor, true, 0, group, groupX, groupLift, need, shift, coin);
                }
            case StageKind.Recruits:
                {
                    // The group stands above what the gate-first order gives and below the recruits-first order
                    // by the margin (or at least by the thinnest margin): the order of the two is the puzzle.
                    var each = random.Range(2, 5);
                    var first = (strength + (3 * each)) * factor;
                    // The gate-first crowd must lose plainly: a fight of nearly even sides can stall.
                    var wrong = (int)MathF.Ceiling((boosted + (3 * each)) * 1.15f);
                    var high = (int)MathF.Floor(first / (1f + margin));
                    if (high < wrong)
                    {
                        high = (int)MathF.Floor(first / 1.15f);
                    }
                    if (high < wrong)
                    {
                        return null;
                    }
                    var group = random.Range(wrong, high + 1);
                    return new Stage(kind, leftGood, factor, true, 0, group, groupX, groupLift, each, shift, coin);
                }
            case StageKind.KeyAndLocker:
                {
                    // The guards are too strong for the crowd as it comes, beatable after the gate.
                    var guardsHigh = (int)MathF.Floor(boosted / (1f + margin));
                    if (guardsHigh <= strength)
                    {
                        return null;
                    }
                    var guards = random.Range(strength + 1, guardsHigh + 1);
                    var after = boosted + guards;
                    var floor = Math.Max(guards + 1, after / 2);
                    var high = Math.Max(floor, (int)MathF.Floor(after / (1f + margin)));
                    var group = random.Range(floor, high + 1);
                    return new Stage(kind, leftGood, factor, true, 0, group, groupX, groupLift, guards, shift, coin);
                }
            case StageKind.Bridge:
                {
                    // The bridge counts bodies, not strength: a divide takes strength off but leaves the bodies,
                    // so only a multiply changes what the bridge sees. On the first stage the bodies are the
                    // start's; the crowd crosses as it comes and the near multiply makes it too many.
                    if (strength > 12)
                    {
                        return null;
                    }
                    var limit = random.Range(strength + 1, boosted + 1);
                    var floor = Math.Max(strength + 1, (int)MathF.Ceiling(strength * 1.2f));
                    var high = (int)MathF.Floor(boosted / (1f + margin));
                    if (high < floor)
                    {
                        return null;
                    }
                    var group = random.Range(floor, high + 1);
                    return new Stage(kind, leftGood, factor, true, 0, group, groupX, groupLift, limit, shift, coin);
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
