namespace Furrow.Game.Generation;

public static partial class LevelComposer
{
    /// <summary>A composed level: where its crowd starts (across the lane, and along it from the lane's start), its stages and what the crowd's strength does along its routes.</summary>
    public sealed partial record Composition(int Seed, int LevelNumber, int Band, int Start, float StartX, float StartLift, IReadOnlyList<Stage> Stages)
    {
        /// <summary>The crowd's strength at the end of the designed route (0 once it has lost, -1 at a shut door).</summary>
        public int DesignedStrength() => Stage.Run(Start, Stages.SelectMany(s => s.Route()));

        /// <summary>
        /// The strength the crowd ends with on trap <paramref name="trap"/> of stage <paramref name="stage"/>: the
        /// designed route up to that stage, then the trap's steps (0 when it loses, -1 at a shut door).
        /// </summary>
        public int TrapStrength(int stage, int trap)
        {
            var steps = Stages.Take(stage).SelectMany(s => s.Route()).Concat(Stages[stage].Traps(stage == 0)[trap].Steps);
            return Stage.Run(Start, steps);
        }

        /// <summary>True when the designed route wins and every trap of every stage loses (a trap held at a shut door does not lose).</summary>
        public bool Sound()
        {
            if (DesignedStrength() <= 0)
            {
                return false;
            }
            for (var s = 0; s < Stages.Count; s++)
            {
                for (var t = 0; t < Stages[s].Traps(s == 0).Count; t++)
                {
                    if (TrapStrength(s, t) != 0)
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        /// <summary>The trap routes the scene holds: every trap of every stage.</summary>
        public int TrapCount => Stages.Select((s, i) => s.Traps(i == 0).Count).Sum();

        /// <summary>Where the crowd starts along the lane: 2 from the slab's near edge.</summary>
        public float StartZ => -FieldLength / 2f + 2f;

        /// <summary>The slab's length: the stages, 2 before the crowd and 2 past the last group (the push block ends the slab).</summary>
        public float FieldLength => 2f + Stages.Sum(s => s.Length) + (Stages[^1].Kind == StageKind.Push ? 0f : 2f);
    }
}
