using System.Globalization;

namespace Furrow.Game.Generation;

public static partial class LevelComposer
{
    /// <summary>
    /// One stage along the lane: its kind, the side its good gate stands on, the gate's factor, the decoy (a
    /// divide or a weaker multiply by its count; 0 for none), the group after it (the enemies behind the push
    /// block on a push stage) and its place, the kind's own number (<see cref="Extra"/>: each waiting guy's strength, the
    /// counting door's need, the key guards' strength, the bridge's limit), a shift of its gates along the lane and a side coin.
    /// </summary>
    public sealed record Stage(
        StageKind Kind,
        bool LeftGood,
        int Factor,
        bool DecoyDivides,
        int DecoyCount,
        int Group,
        float GroupX,
        float GroupLift,
        int Extra,
        float Shift,
        int Coin)
    {
        /// <summary>How far along the lane the stage runs, from the crowd's place before it to the next stage's.</summary>
        public float Length => Kind switch
        {
            StageKind.Gates => 10f,
            StageKind.Push => 12f,
            StageKind.Bridge => 14f,
            _ => 11f,
        };

        private PaperStep Gate => new(PaperMove.Multiply, Factor);

        private PaperStep Decoy => new(DecoyDivides ? PaperMove.Subtract : PaperMove.Multiply, DecoyCount);

        private PaperStep Fight => new(Kind == StageKind.Push ? PaperMove.Push : PaperMove.Fight, Group);

        /// <summary>The designed way through the stage.</summary>
        public IReadOnlyList<PaperStep> Route() => Kind switch
        {
            StageKind.Recruits => [new(PaperMove.Recruit, Extra), Gate, Fight],
            StageKind.Doors => [Gate, new(PaperMove.Door, Extra), Fight],
            StageKind.KeyAndLocker => [Gate, new(PaperMove.Fight, Extra), Fight],
            StageKind.Bridge => [new(PaperMove.Bridge, Extra), Gate, Fight],
            _ => [Gate, Fight],
        };

        /// <summary>
        /// The ways through the stage that must lose, in the order the scene writes their routes. Past the first
        /// stage a gate row has no trap straight between its gates: the crowd has grown too wide to walk the
        /// middle without brushing a gate, so on the ground that way is no plain loss.
        /// </summary>
        public IReadOnlyList<StageTrap> Traps(bool opening = true)
        {
            var inv = CultureInfo.InvariantCulture;
            var target = Kind == StageKind.Push ? "the block" : "the group";
            return Kind switch
            {
                StageKind.Recruits =>
                [
                    new("the gate first, then the waiting guys", [Gate, new(PaperMove.Recruit, Extra), Fight]),
                    new("past the waiting guys, through the gate", [Gate, Fight]),
                    new("the waiting guys, past the gate", [new(PaperMove.Recruit, Extra), Fight]),
                ],
                StageKind.Doors =>
                [
                    new(string.Create(inv, $"past the gate, through the open door (the other needs {Extra})"), [Fight]),
                ],
                StageKind.KeyAndLocker =>
                [
                    new("at the key guards before the gate", [new(PaperMove.Fight, Extra)]),
                ],
                StageKind.Bridge =>
                [
                    new(string.Create(inv, $"the near gate first: the bridge holds fewer than {Extra}"), [Gate, new(PaperMove.Bridge, Extra), Fight]),
                    new("across the bridge, past the far gate", [new(PaperMove.Bridge, Extra), Fight]),
                ],
                _ when !opening =>
                [
                    new($"through the decoy gate to {target}", [Decoy, Fight]),
                ],
                _ =>
                [
                    new($"past the gate, straight at {target}", [Fight]),
                    new($"through the decoy gate to {target}", [Decoy, Fight]),
                ],
            };
        }

        /// <summary>
        /// The strength after <paramref name="steps"/> from <paramref name="strength"/>: 0 once a fight or the
        /// push is lost (or a divide empties the crowd), -1 when a counting door stays shut.
        /// </summary>
        public static int Run(int strength, IEnumerable<PaperStep> steps)
        {
            ArgumentNullException.ThrowIfNull(steps);
            foreach (var step in steps)
            {
                if (strength <= 0)
                {
                    return strength;
                }
                switch (step.Move)
                {
                    case PaperMove.Multiply:
                        strength *= step.Count;
                        break;
                    case PaperMove.Subtract:
                        strength = Math.Max(0, strength - step.Count);
                        break;
                    case PaperMove.Recruit:
                        strength += 3 * step.Count;
                        break;
                    case PaperMove.Door:
                        if (strength < step.Count)
                        {
                            return -1;
                        }
                        break;
                    case PaperMove.Fight:
                        strength = strength <= step.Count ? 0 : strength + step.Count;
                        break;
                    case PaperMove.Push:
                        strength = strength <= step.Count ? 0 : strength;
                        break;
                    case PaperMove.Bridge:
                        // It breaks once the bodies on it reach the limit, and the crowd falls with it (on the
                        // first stage, the only place it stands, the bodies are the strength).
                        strength = strength >= step.Count ? 0 : strength;
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(steps), step.Move, null);
                }
            }
            return strength;
        }
    }
}
