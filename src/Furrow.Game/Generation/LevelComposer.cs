using System.Globalization;
using System.Text;
using Furrow.Platform.Timing;

namespace Furrow.Game.Generation;

/// <summary>
/// Composes one level scene from the shipped blocks: a lane of stages, each a row of two gates (the one the
/// route takes and a decoy) followed by an enemy group. The crowd's strength is followed along the designed
/// route and along each trap, so the numbers are chosen for the route to win by a margin and every trap to
/// lose. Every choice comes from one <see cref="GameRandom"/> seeded from the seed and the level number, so
/// the same pair always composes the same text.
/// </summary>
public static class LevelComposer
{
    /// <summary>One stage: a gate row and a group after it, along z.</summary>
    private const float StageLength = 10f;
    private const float Floor = -1.19f;
    private const float Grass = 0.02f;
    private const float GateX = 2.5f;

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
    /// The margin the designed route wins its last fight by, as a share of the group's strength: wide on the
    /// first levels, thinner as the number grows (a thin margin is the hard part of these puzzles).
    /// </summary>
    public static float MarginFor(int levelNumber) => Math.Max(0.15f, 0.6f - (0.03f * (levelNumber - 1)));

    public static Composition Compose(int seed, int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        var random = new GameRandom(unchecked((seed * 7919) + levelNumber));
        var stageCount = StagesFor(levelNumber);
        var margin = MarginFor(levelNumber);
        var stages = new List<Stage>();
        var strength = random.Range(3, 8);
        var start = strength;
        // Each trap is the designed route with one stage's gate swapped for its decoy, or skipped.
        for (var s = 0; s < stageCount; s++)
        {
            // Past 15 the numbers would outgrow the badges and the guy pool: doubling only.
            var factor = strength > 15 ? 2 : random.Range(2, levelNumber <= 5 ? 3 : 4);
            var leftGood = random.Value < 0.5f;
            // Past the first band the decoy may be a weaker multiply (2x beside 3x): both gates help, only
            // the stronger one helps enough. Otherwise it is a divide, weaker than skipping the gate.
            var twoMultiplies = levelNumber > 5 && factor == 3 && random.Value < 0.5f
                && (int)MathF.Floor(strength * 3 / (1f + margin)) > (strength * 2) + 1;
            var decoyIsDivide = !twoMultiplies;
            var decoy = twoMultiplies ? 2 : random.Range(1, Math.Max(2, strength));
            var boosted = strength * factor;
            // The group sits above every way past the row but the good gate, below its strength by the margin.
            var floor = twoMultiplies ? (strength * 2) + 1 : Math.Max(strength + 1, (int)MathF.Ceiling(strength * 1.2f));
            var high = (int)MathF.Floor(boosted / (1f + margin));
            if (high < floor)
            {
                high = floor;
            }
            var group = random.Range(floor, high + 1);
            var groupX = random.Range(-0.8f, 0.8f);
            stages.Add(new Stage(leftGood, factor, decoyIsDivide, decoy, group, groupX));
            strength = boosted + group;
        }
        var composition = new Composition(seed, levelNumber, BandFor(levelNumber), start, stages);
        return composition;
    }

    /// <summary>
    /// One stage: the gate row (the good gate's side, its factor, the decoy: a divide by its count or a
    /// weaker multiply by its count) and the group after it.
    /// </summary>
    public sealed record Stage(bool LeftGood, int Factor, bool DecoyDivides, int DecoyCount, int Group, float GroupX);

    /// <summary>A composed level: its stages and what the crowd's strength does along its routes.</summary>
    public sealed record Composition(int Seed, int LevelNumber, int Band, int Start, IReadOnlyList<Stage> Stages)
    {
        /// <summary>The crowd's strength after each stage on the designed route (0 once it has lost).</summary>
        public int DesignedStrength() => Walk(skip: -1, decoy: -1);

        /// <summary>
        /// The strength the crowd ends with when it passes stage <paramref name="decoy"/>'s decoy instead of its
        /// gate, or skips stage <paramref name="skip"/>'s gate: 0 when it loses a fight on the way.
        /// </summary>
        public int Walk(int skip, int decoy)
        {
            var strength = Start;
            for (var s = 0; s < Stages.Count; s++)
            {
                var stage = Stages[s];
                if (s == decoy)
                {
                    strength = stage.DecoyDivides ? strength - stage.DecoyCount : strength * stage.DecoyCount;
                }
                else if (s != skip)
                {
                    strength *= stage.Factor;
                }
                if (strength <= stage.Group)
                {
                    return 0;
                }
                strength += stage.Group;
            }
            return strength;
        }

        /// <summary>True when the designed route wins and every trap (each stage's decoy, each skipped gate) loses.</summary>
        public bool Sound()
        {
            if (DesignedStrength() == 0)
            {
                return false;
            }
            for (var s = 0; s < Stages.Count; s++)
            {
                if (Walk(skip: s, decoy: -1) != 0 || Walk(skip: -1, decoy: s) != 0)
                {
                    return false;
                }
            }
            return true;
        }

        public float FieldLength => 4f + (StageLength * Stages.Count);

        /// <summary>The scene text, with the variant's par noted in the header for the designer.</summary>
        public string SceneText(string sceneName)
        {
            var inv = CultureInfo.InvariantCulture;
            string F(float v) => v.ToString("0.##", inv);
            string V(float x, float y, float z) => $"[{F(x)}, {F(y)}, {F(z)}]";
            var half = FieldLength / 2f;
            // The slab is centred; the crowd starts 2 from its near edge.
            var startZ = -half + 2f;
            var markers = new List<string>();
            var route = new List<string>();
            var props = new List<string>();
            var traps = new List<string>();
            var id = 0;
            string Marker(float x, float z, List<string>? onRoute)
            {
                id++;
                var name = "m" + id.ToString(inv);
                markers.Add($"          {{\"prefab\": \"Marker\", \"id\": \"{name}\", \"name\": \"Marker {id.ToString(inv)}\", \"position\": {V(x, Grass, z)}}}");
                onRoute?.Add("@" + name);
                return "@" + name;
            }
            var stageRoutes = new List<(string[] Good, string[] Decoy, string Group)>();
            for (var s = 0; s < Stages.Count; s++)
            {
                var stage = Stages[s];
                var gateZ = startZ + 4.5f + (s * StageLength);
                var groupZ = gateZ + 5f;
                var goodX = stage.LeftGood ? -GateX : GateX;
                var decoyX = -goodX;
                var gateName = $"Stage {(s + 1).ToString(inv)}";
                props.Add($"        {{\"prefab\": \"Multiply\", \"name\": \"{gateName} Multiply\", \"position\": {V(goodX, Floor, gateZ)}, \"overrides\": {{\"Doublicator\": {{\"count\": {stage.Factor.ToString(inv)}}}}}}}");
                props.Add(stage.DecoyDivides
                    ? $"        {{\"prefab\": \"Divide\", \"name\": \"{gateName} Divide\", \"position\": {V(decoyX, Floor, gateZ)}, \"overrides\": {{\"Divideur\": {{\"count\": {stage.DecoyCount.ToString(inv)}}}}}}}"
                    : $"        {{\"prefab\": \"Multiply\", \"name\": \"{gateName} Decoy\", \"position\": {V(decoyX, Floor, gateZ)}, \"overrides\": {{\"Doublicator\": {{\"count\": {stage.DecoyCount.ToString(inv)}}}}}}}");
                var groupCount = Math.Clamp(stage.Group / 2, 2, 12);
                props.Add($"        {{\"prefab\": \"EnemyGroup\", \"name\": \"{gateName} Group\", \"position\": {V(stage.GroupX, Floor, groupZ)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {stage.Group.ToString(inv)}}}, \"CrowdMembers\": {{\"count\": {groupCount.ToString(inv)}}}}}}}");
                var good = new[] { Marker(goodX, gateZ - 2.3f, route), Marker(goodX, gateZ + 2.3f, route) };
                var groupMarker = Marker(stage.GroupX, groupZ, route);
                var decoy = new[] { Marker(decoyX, gateZ - 2.3f, null), Marker(decoyX, gateZ + 2.3f, null) };
                stageRoutes.Add((good, decoy, groupMarker));
            }
            for (var s = 0; s < Stages.Count; s++)
            {
                var skip = new List<string>();
                var swap = new List<string>();
                for (var t = 0; t < Stages.Count; t++)
                {
                    var (good, decoy, group) = stageRoutes[t];
                    if (t != s)
                    {
                        skip.AddRange(good);
                        swap.AddRange(good);
                    }
                    else
                    {
                        swap.AddRange(decoy);
                    }
                    skip.Add(group);
                    swap.Add(group);
                    if (t == s)
                    {
                        // The trap ends at the fight it loses.
                        break;
                    }
                }
                var n = (s + 1).ToString(inv);
                traps.Add($"{{\"type\": \"TrapRoute\", \"note\": \"stage {n}: past the gate, straight at the group\", \"route\": [{string.Join(", ", skip.Select(r => $"\"{r}\""))}]}}");
                traps.Add($"{{\"type\": \"TrapRoute\", \"note\": \"stage {n}: through the decoy gate\", \"route\": [{string.Join(", ", swap.Select(r => $"\"{r}\""))}]}}");
            }
            var text = new StringBuilder();
            text.Append(inv, $"// {sceneName}: generated from seed {Seed.ToString(inv)} for level number {LevelNumber.ToString(inv)} ({Stages.Count.ToString(inv)} stage(s)).\n");
            text.Append("// Each stage: take the stronger gate, then beat the group; skipping the gate or taking the decoy loses.\n");
            text.Append("{\n");
            text.Append(inv, $"  \"scene\": \"{sceneName}\",\n");
            text.Append("  \"objects\": [\n");
            text.Append(inv, $"    {{\"id\": \"root\", \"name\": \"{sceneName}\",\n");
            text.Append(inv, $"     \"components\": [{{\"type\": \"Level\", \"designedRoute\": [{string.Join(", ", route.Select(r => $"\"{r}\""))}]}}],\n");
            text.Append("     \"children\": [\n");
            text.Append("      {\"name\": \"Variant A\", \"active\": false, \"components\": [{\"type\": \"SubLevel\", \"coinsCount\": 0}], \"children\": [\n");
            text.Append("        {\"name\": \"Player\", \"components\": [{\"type\": \"Player\", \"_grassField\": \"@ground/GrassField\", \"savePositionThreshold\": 2.0, \"UseGuyPool\": true, \"GuyPoolCount\": 60}]},\n");
            text.Append(inv, $"        {{\"prefab\": \"Field\", \"id\": \"ground\", \"overrides\": {{\"FieldLayout\": {{\"Size\": [10, {F(FieldLength)}]}}}}}},\n");
            if (Stages.Count > 1)
            {
                text.Append(inv, $"        {{\"name\": \"Camera Follow\", \"components\": [{{\"type\": \"CameraFitBox\", \"Center\": {V(0, 0, startZ + 5f)}, \"Size\": [10, 1, 14]}}, {{\"type\": \"CameraManager\", \"returnOffset\": -3, \"smoothTransition\": 3}}, {{\"type\": \"CrowdCameraFollow\"}}]}},\n");
            }
            var guys = Math.Clamp(Start, 1, 12);
            text.Append(inv, $"        {{\"prefab\": \"Crowd\", \"position\": {V(0, Floor, startZ)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {Start.ToString(inv)}}}, \"CrowdMembers\": {{\"count\": {guys.ToString(inv)}}}}}}},\n");
            foreach (var prop in props)
            {
                text.Append(prop).Append(",\n");
            }
            text.Append("        {\"name\": \"Markers\", \"components\": [\n");
            text.Append(string.Join(",\n", traps.Select(t => "          " + t)));
            text.Append("],\n         \"children\": [\n");
            text.Append(string.Join(",\n", markers));
            text.Append("]}");
            text.Append(Stages.Count == 1 ? ",\n        {\"prefab\": \"Corner Props\"}]}\n" : "]}\n");
            text.Append("    ]}\n  ]\n}\n");
            return text.ToString();
        }
    }
}
