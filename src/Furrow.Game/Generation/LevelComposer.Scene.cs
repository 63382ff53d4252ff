/*
 * Turns a composition into the text of a level scene. SceneText walks the stages from the near end
 * of the lane to the far end, and WriteStage puts each stage's things as JSON strings into one
 * shared SceneParts, returning the markers of its route and traps. Write runs last, because the
 * header, the field's children, the props and the markers all need the finished lists. Traps are
 * paired by index with the notes of Stage.Traps, so the order in which WriteStage adds them is
 * part of the contract.
 */
using System.Globalization;
using System.Text;

namespace Furrow.Game.Generation;

public static partial class LevelComposer
{
    /// <summary>
    /// Height (y) at which props and field children stand; the locker hangs 1 above it.
    /// </summary>
    private const float Floor = -1.19f;
    /// <summary>
    /// Height (y) of the route markers, which lie on the grass and not at the props' height.
    /// </summary>
    private const float Grass = 0.02f;

    /// <summary>A gate row's lanes, as on the catalogue's first levels (the human model's strokes reach them on screen).</summary>
    private const float GateX = 2.5f;

    public sealed partial record Composition
    {
        /// <summary>The scene text: one variant, its designed route and a trap route for every trap of every stage.</summary>
        public string SceneText(string sceneName)
        {
            // One instance serves every stage: marker ids come from its running count, so a second
            // instance would start again at m1 and references would clash.
            var scene = new SceneParts();
            var route = new List<string>();
            var traps = new List<string>();
            // What the route before a stage passes, for the traps of later stages that first follow it.
            var before = new List<string>();
            // Near edge of the current stage. A single 12-long stage that is not a push gives a
            // field of 2 + 12 + 2 = 16, so z0 starts at -8 + 2 = -6 and the stage ends at 6, 2
            // short of the far edge.
            var z0 = StartZ;
            for (var s = 0; s < Stages.Count; s++)
            {
                var stage = Stages[s];
                // Stages are numbered from 1 here, and number 1 makes a gate row add its middle
                // trap, just as s == 0 asks Stage.Traps for the first stage's traps. The two
                // conditions must stay in step.
                var ways = WriteStage(scene, stage, s + 1, z0);
                // Note t describes ways.Traps[t]. With fewer marker lists than notes the lookup
                // below throws; with more, the surplus traps would be left out of the scene
                // without a word.
                var notes = stage.Traps(s == 0);
                for (var t = 0; t < notes.Count; t++)
                {
                    // A trap of a later stage starts with the designed routes of the stages before
                    // it, so the crowd reaches the wrong turn with the strength it should have
                    // there.
                    var trap = before.Concat(ways.Traps[t]).Select(r => $"\"{r}\"");
                    var note = $"stage {(s + 1).ToString(CultureInfo.InvariantCulture)}: {notes[t].Note}";
                    traps.Add($"{{\"type\": \"TrapRoute\", \"note\": \"{note}\", \"route\": [{string.Join(", ", trap)}]}}");
                }
                route.AddRange(ways.Route);
                // Extended after this stage's traps are written, so that they branch off before
                // its own designed route and do not follow it first.
                before.AddRange(ways.Route);
                // Stages lie end to end: the next one measures its offsets from where this one
                // stops.
                z0 += stage.Length;
            }
            return Write(sceneName, scene, route, traps);
        }

        /// <summary>
        /// Assembles the JSON by hand, so comma placement depends on the order of the pieces: the
        /// crowd and the props may end in a comma because the Markers object follows them in every
        /// scene.
        /// </summary>
        private string Write(string sceneName, SceneParts scene, List<string> route, List<string> traps)
        {
            var inv = CultureInfo.InvariantCulture;
            var text = new StringBuilder();
            // The header lines are // comments ahead of the JSON, so whatever reads the scene has
            // to accept comments.
            text.Append(inv, $"// {sceneName}: generated from seed {Seed.ToString(inv)} for level number {LevelNumber.ToString(inv)} ({Stages.Count.ToString(inv)} stage(s)).\n");
            for (var s = 0; s < Stages.Count; s++)
            {
                text.Append(inv, $"// Stage {(s + 1).ToString(inv)}: {Describe(Stages[s])}\n");
            }
            text.Append("{\n");
            // GeneratedLevelFile finds the scene by matching this key with exactly one space after
            // the colon; another spacing would make TryRead report that no scene is named.
            text.Append(inv, $"  \"scene\": \"{sceneName}\",\n");
            text.Append("  \"objects\": [\n");
            text.Append(inv, $"    {{\"id\": \"root\", \"name\": \"{sceneName}\",\n");
            text.Append(inv, $"     \"components\": [{{\"type\": \"Level\", \"designedRoute\": [{string.Join(", ", route.Select(r => $"\"{r}\""))}]}}],\n");
            text.Append("     \"children\": [\n");
            // The variant is written inactive, since the level root activates the one to play. The
            // coin count stays 0 even when stages hold bonus coins, because a value above 0 would
            // make this a coin level.
            text.Append("      {\"name\": \"Variant A\", \"active\": false, \"components\": [{\"type\": \"SubLevel\", \"coinsCount\": 0}], \"children\": [\n");
            // The grass reference resolves through the id "ground" given to the field just below;
            // the push zone uses the same id, so renaming it means changing all three places.
            text.Append("        {\"name\": \"Player\", \"components\": [{\"type\": \"Player\", \"_grassField\": \"@ground/GrassField\", \"savePositionThreshold\": 2.0, \"UseGuyPool\": true, \"GuyPoolCount\": 60}]},\n");
            // The slab is 10 wide, which is why wall pieces are laid out from x -5 to 5; its
            // length follows from the stages.
            text.Append(inv, $"        {{\"prefab\": \"Field\", \"id\": \"ground\", \"overrides\": {{\"FieldLayout\": {{\"Size\": [10, {F(FieldLength)}]}}}}");
            if (scene.FieldChildren.Count > 0)
            {
                // Walls, doors and lockers block the crowd only as the field's children (its navigation mesh).
                text.Append(", \"children\": [\n");
                text.Append(string.Join(",\n", scene.FieldChildren.Select(c => "          " + c)));
                text.Append(']');
            }
            text.Append("},\n");
            if (Stages.Count > 1)
            {
                // The start view frames the whole slab: framed shorter, the look-ahead to the first group leaves
                // the next stage's labels at the top edge, under the bars. The camera still follows the crowd.
                var near = -FieldLength / 2f;
                var far = FieldLength / 2f;
                // The slab is centred on z 0, so the box's centre comes out as 0 and its depth
                // equals FieldLength.
                text.Append(inv, $"        {{\"name\": \"Camera Follow\", \"components\": [{{\"type\": \"CameraFitBox\", \"Center\": {V(0, 0, (near + far) / 2f)}, \"Size\": [10, 1, {F(far - near)}]}}, {{\"type\": \"CameraManager\", \"returnOffset\": -3, \"smoothTransition\": 3}}, {{\"type\": \"CrowdCameraFollow\"}}]}},\n");
            }
            // Members written for the crowd are capped while its strength is not: a start of 30
            // writes a strength of 30 and 12 members.
            var guys = Math.Clamp(Start, 1, 12);
            text.Append(inv, $"        {{\"prefab\": \"Crowd\", \"position\": {V(StartX, Floor, StartZ + StartLift)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {Start.ToString(inv)}}}, \"CrowdMembers\": {{\"count\": {guys.ToString(inv)}}}}}}},\n");
            foreach (var prop in scene.Props)
            {
                text.Append("        ").Append(prop).Append(",\n");
            }
            // The trap routes are components of the object whose children are the markers they
            // refer to.
            text.Append("        {\"name\": \"Markers\", \"components\": [\n");
            text.Append(string.Join(",\n", traps.Select(t => "          " + t)));
            text.Append("],\n         \"children\": [\n");
            text.Append(string.Join(",\n", scene.Markers.Select(m => "          " + m)));
            text.Append("]}");
            // A single-stage level gets corner props as the variant's last child, which is why the
            // comma goes with them. Both branches then close the variant's child list and the
            // variant itself.
            text.Append(Stages.Count == 1 ? ",\n        {\"prefab\": \"Corner Props\"}]}\n" : "]}\n");
            text.Append("    ]}\n  ]\n}\n");
            return text.ToString();
        }

        /// <summary>
        /// Words one stage for the header. Extra changes meaning with the kind: the waiting guys'
        /// count, the number a door counts to, the key guards' strength or the bridge's limit.
        /// </summary>
        private static string Describe(Stage stage)
        {
            var inv = CultureInfo.InvariantCulture;
            // A DecoyCount of 3 reads "a 3- decoy" when it divides and "a weaker 3x decoy" when it
            // multiplies; the gate and push texts use it.
            var decoy = stage.DecoyDivides ? $"a {stage.DecoyCount.ToString(inv)}- decoy" : $"a weaker {stage.DecoyCount.ToString(inv)}x decoy";
            // The last arm words the gate row. A kind without a layout never gets this far,
            // because WriteStage has already thrown for it.
            return stage.Kind switch
            {
                StageKind.Recruits => string.Create(inv, $"recruit the waiting guys ({stage.Extra} each) before the {stage.Factor}x gate, then beat the group ({stage.Group}); the gate first is too weak."),
                StageKind.Doors => string.Create(inv, $"the {stage.Factor}x gate opens the door that counts to {stage.Extra}, then beat the group ({stage.Group}); the open door leads a weak crowd to it."),
                StageKind.KeyAndLocker => string.Create(inv, $"the {stage.Factor}x gate, then the key guards ({stage.Extra}), the key to the locker, through the locked door to the group ({stage.Group})."),
                StageKind.Push => string.Create(inv, $"the {stage.Factor}x gate beside {decoy}, then shove the block against {stage.Group}."),
                StageKind.Bridge => string.Create(inv, $"across the bridge that holds fewer than {stage.Extra} while small, then the {stage.Factor}x gate beyond, then beat the group ({stage.Group}); the near {stage.Factor}x first breaks the bridge."),
                _ => string.Create(inv, $"the {stage.Factor}x gate beside {decoy}, then beat the group ({stage.Group})."),
            };
        }

        /// <summary>Writes one stage's things from <paramref name="z0"/> on; returns its route's markers and each trap's.</summary>
        private static (List<string> Route, List<List<string>> Traps) WriteStage(SceneParts scene, Stage stage, int number, float z0)
        {
            var inv = CultureInfo.InvariantCulture;
            var n = number.ToString(inv);
            // Sign of the side the designed route favours: -1 is left (negative x), and b is the
            // opposite side. Multiplying an offset by a or b mirrors the whole stage, so x offsets
            // below are written as positive distances.
            var a = stage.LeftGood ? -1f : 1f;
            var b = -a;
            var route = new List<string>();
            var traps = new List<List<string>>();
            // Behind a bridge the group stands on the bridge's side, away from the gate beyond it.
            var groupX = stage.Kind == StageKind.Bridge ? a * MathF.Abs(stage.GroupX) * 0.4f : stage.GroupX;
            // The switch binds tighter than the plus, so its distance is added to z0 and the lift:
            // a gate row at z0 -6 with a lift of 0.5 puts its group at 4. A push stage ignores the
            // lift, as its value marks where the route ends before the block.
            var groupZ = z0 + (stage.Kind == StageKind.Push ? 0f : stage.GroupLift) + stage.Kind switch
            {
                StageKind.Gates => 9.5f,
                StageKind.Doors => 10f,
                StageKind.KeyAndLocker => 10.2f,
                StageKind.Recruits => 10.5f,
                StageKind.Bridge => 13f,
                _ => 6.6f,
            };
            if (stage.Kind == StageKind.Push)
            {
                // The block's centre stands 3.7 before the far edge; the route ends in the pit's mouth before it.
                var zone = z0 + stage.Length - 3.7f;
                // The block is placed back from the stage's far edge, not forward from z0.
                // Overrides name a child before the #, so the strength goes to the zone's Enemies.
                // Half the strength, from 3 to 8, is the member count.
                scene.Props.Add($"{{\"prefab\": \"Push Zone\", \"name\": \"Stage {n} Push Zone\", \"position\": {V(0, Floor, zone)}, \"overrides\": {{\"Arena#CutGrassPoints\": {{\"grassField\": \"@ground/GrassField\"}}, \"Enemies#CrowdUI\": {{\"__startEntitiesCount\": {stage.Group.ToString(inv)}}}, \"Enemies#CrowdMembers\": {{\"count\": {Math.Clamp(stage.Group / 2, 3, 8).ToString(inv)}}}}}}}");
            }
            else
            {
                // Members are half the strength in whole numbers, kept from 2 to 12: a group of 3
                // shows 2, one of 30 shows 12, while the strength itself is written unchanged.
                scene.Props.Add($"{{\"prefab\": \"EnemyGroup\", \"name\": \"Stage {n} Group\", \"position\": {V(groupX, Floor, groupZ)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {stage.Group.ToString(inv)}}}, \"CrowdMembers\": {{\"count\": {Math.Clamp(stage.Group / 2, 2, 12).ToString(inv)}}}}}}}");
            }
            if (stage.Coin > 0)
            {
                // A bonus off the route, on the far side: worth a detour, never needed.
                scene.Props.Add($"{{\"prefab\": \"Coin\", \"name\": \"Stage {n} Coin\", \"position\": {V(b * 3.6f, Floor, groupZ - 1.6f)}, \"overrides\": {{\"Coin\": {{\"amount\": {stage.Coin.ToString(inv)}}}}}}}");
            }
            // Made once and shared by the route and the traps that go on to the group. It takes
            // the stage's first marker number, so the group of stage 1 is m1.
            var group = stage.Kind == StageKind.Push ? scene.Marker(0, groupZ) : scene.Marker(groupX, groupZ);
            switch (stage.Kind)
            {
                case StageKind.Gates:
                case StageKind.Push:
                    {
                        var push = stage.Kind == StageKind.Push;
                        // On a push stage the row stands nearer, clear of the block's pit.
                        var gateZ = push ? z0 + 3.2f + (stage.Shift * 0.3f) : z0 + 4.5f + stage.Shift;
                        // Distance of the markers before and after the row. With z0 -6 and no
                        // shift, a gate row stands at -1.5 with markers at -3.8 and 0.8; a push
                        // row stands at -2.8 with markers at -4.6 and -1.
                        var reach = push ? 1.8f : 2.3f;
                        scene.Props.Add(Multiply($"Stage {n} Multiply", a * GateX, gateZ, stage.Factor));
                        scene.Props.Add(stage.DecoyDivides
                            ? $"{{\"prefab\": \"Divide\", \"name\": \"Stage {n} Divide\", \"position\": {V(b * GateX, Floor, gateZ)}, \"overrides\": {{\"Divideur\": {{\"count\": {stage.DecoyCount.ToString(inv)}}}}}}}"
                            : Multiply($"Stage {n} Decoy", b * GateX, gateZ, stage.DecoyCount));
                        route.Add(scene.Marker(a * GateX, gateZ - reach));
                        route.Add(scene.Marker(a * GateX, gateZ + reach));
                        route.Add(group);
                        // Before the row's middle: from there the way to the group stays clear of both gates.
                        if (number == 1)
                        {
                            var middle = scene.Marker(0, gateZ - 1.5f);
                            traps.Add([middle, group]);
                        }
                        traps.Add([scene.Marker(b * GateX, gateZ - reach), scene.Marker(b * GateX, gateZ + reach), group]);
                        break;
                    }
                case StageKind.Doors:
                    {
                        var gateZ = z0 + 2.8f + (stage.Shift * 0.5f);
                        var wallZ = z0 + 6f;
                        scene.Props.Add(Multiply($"Stage {n} Multiply", a * 2.8f, gateZ, stage.Factor));
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 1\", \"position\": {V(-4.475f, Floor, wallZ)}, \"scale\": [1.05, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 2\", \"position\": {V(0, Floor, wallZ)}, \"scale\": [3.3, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 3\", \"position\": {V(4.475f, Floor, wallZ)}, \"scale\": [1.05, 1, 1]}}");
                        var counting = stage.LeftGood ? "Door Left#Door" : "Door Right#Door";
                        scene.FieldChildren.Add($"{{\"prefab\": \"Door Pair\", \"id\": \"pair{n}\", \"name\": \"Stage {n} Door Pair\", \"position\": {V(0, Floor, wallZ)}, \"overrides\": {{\"{counting}\": {{\"allowedCount\": {stage.Extra.ToString(inv)}}}}}}}");
                        route.Add(scene.Marker(a * 2.8f, gateZ - 1.5f));
                        route.Add(scene.Marker(a * 2.8f, gateZ + 1.8f));
                        route.Add(scene.Marker(a * 2.8f, wallZ + 1.7f));
                        route.Add(group);
                        traps.Add([scene.Marker(b * 2.8f, gateZ + 1.8f), scene.Marker(b * 2.8f, wallZ + 1.7f), group]);
                        break;
                    }
                case StageKind.KeyAndLocker:
                    {
                        var gateZ = z0 + 2.6f + (stage.Shift * 0.5f);
                        var guardsZ = z0 + 4.9f;
                        var wallZ = z0 + 7.4f;
                        scene.Props.Add(Multiply($"Stage {n} Multiply", a * 2.6f, gateZ, stage.Factor));
                        scene.Props.Add($"{{\"prefab\": \"Key Guards\", \"id\": \"guards{n}\", \"name\": \"Stage {n} Key Guards\", \"position\": {V(b * 2.4f, Floor, guardsZ)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {stage.Extra.ToString(inv)}}}}}}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 1\", \"position\": {V(-3.125f, Floor, wallZ)}, \"scale\": [3.75, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 2\", \"position\": {V(3.125f, Floor, wallZ)}, \"scale\": [3.75, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Door\", \"id\": \"door{n}\", \"name\": \"Stage {n} Locked Door\", \"position\": {V(0, Floor, wallZ)}, \"overrides\": {{\"Door\": {{\"allowedCount\": 0, \"locker\": \"@locker{n}#Locker\"}}}}}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Locker\", \"id\": \"locker{n}\", \"name\": \"Stage {n} Locker\", \"position\": {V(a * 2f, Floor + 1f, wallZ - 0.9f)}, \"overrides\": {{\"Locker\": {{\"key\": \"@guards{n}/Key#Key\"}}}}}}");
                        route.Add(scene.Marker(a * 2.6f, gateZ - 1.4f));
                        route.Add(scene.Marker(a * 2.6f, gateZ + 1.4f));
                        var guards = scene.Marker(b * 2.4f, guardsZ);
                        route.Add(guards);
                        route.Add(scene.Marker(a * 2f, wallZ - 0.9f));
                        route.Add(group);
                        traps.Add([guards]);
                        break;
                    }
                case StageKind.Recruits:
                    {
                        var pitZ = z0 + 2.5f;
                        var gateZ = z0 + 6f + (stage.Shift * 0.5f);
                        var cage = $"cage{n}";
                        scene.Props.Add($"{{\"id\": \"{cage}\", \"name\": \"Stage {n} Cage\", \"position\": {V(a * 2.6f, Floor, pitZ)}, \"components\": [{{\"type\": \"EnemeyCrowd\"}}], \"children\": [{{\"name\": \"Fence\", \"position\": [0, 0, 1.45], \"scale\": [0.9, 1, 1], \"components\": [{{\"type\": \"ModelRenderer\", \"Kind\": \"Fence\"}}]}}]}}");
                        var guys = string.Join(", ", Enumerable.Range(1, 3).Select(g => $"\"Guy {g.ToString(inv)}#GuyController\": {{\"addedCrowd\": \"@{cage}#EnemeyCrowd\"}}"));
                        scene.Props.Add($"{{\"prefab\": \"WaitingGuys\", \"name\": \"Stage {n} Waiting Guys\", \"position\": {V(a * 2.6f, Floor, pitZ)}, \"overrides\": {{\"CrowdUI\": {{\"__startEntitiesCount\": {stage.Extra.ToString(inv)}}}, {guys}}}}}");
                        scene.Props.Add(Multiply($"Stage {n} Multiply", b * 2.5f, gateZ, stage.Factor));
                        var pit = scene.Marker(a * 2.6f, pitZ);
                        var pre = scene.Marker(b * 2.5f, gateZ - 2.1f);
                        var post = scene.Marker(b * 2.5f, gateZ + 2f);
                        route.AddRange([pit, pre, post, group]);
                        // Back to the pit along its own side, so the way back does not cross the gate again.
                        var back = scene.Marker(a * 2.6f, gateZ + 2f);
                        traps.Add([pre, post, back, pit, group]);
                        traps.Add([pre, post, group]);
                        traps.Add([pit, group]);
                        break;
                    }
                case StageKind.Bridge:
                    {
                        // The bridge stands on the route's side and both gates on the other, the near one wide:
                        // neither the stroke to the bridge nor the one from it to the group brushes a gate.
                        var nearZ = z0 + 3.2f + (stage.Shift * 0.3f);
                        var wallZ = z0 + 6f;
                        var farZ = z0 + 9.4f;
                        var bridgeX = a * (0.8f + (MathF.Abs(stage.GroupX) * 0.6f));
                        scene.Props.Add(Multiply($"Stage {n} Near Multiply", b * 3f, nearZ, stage.Factor));
                        scene.Props.Add(Multiply($"Stage {n} Multiply", b * GateX, farZ, stage.Factor));
                        // The wall leaves the bridge's 2 metres as the only way across the slab (x from -5 to 5).
                        var leftEnd = bridgeX - 1f;
                        var rightEnd = bridgeX + 1f;
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 1\", \"position\": {V((leftEnd - 5f) / 2f, Floor, wallZ)}, \"scale\": [{F(leftEnd + 5f)}, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Wall\", \"name\": \"Stage {n} Wall 2\", \"position\": {V((rightEnd + 5f) / 2f, Floor, wallZ)}, \"scale\": [{F(5f - rightEnd)}, 1, 1]}}");
                        scene.FieldChildren.Add($"{{\"prefab\": \"Bridge\", \"name\": \"Stage {n} Bridge\", \"position\": {V(bridgeX, Floor, wallZ)}, \"overrides\": {{\"Bridge\": {{\"allowedCount\": {stage.Extra.ToString(inv)}}}}}}}");
                        var onBridge = scene.Marker(bridgeX, wallZ);
                        // Passed over: a stroke from the bridge straight on could cut across the wall.
                        var end = scene.Marker(bridgeX, wallZ + 1.9f, "Ignore");
                        route.AddRange([onBridge, end]);
                        route.Add(scene.Marker(b * GateX, farZ - 2.3f));
                        route.Add(scene.Marker(b * GateX, farZ + 2.3f));
                        route.Add(group);
                        traps.Add([scene.Marker(b * 3f, nearZ - 2.3f), scene.Marker(b * 3f, nearZ + 2.3f), onBridge, end, group]);
                        traps.Add([onBridge, end, group]);
                        break;
                    }
                default:
                    throw new ArgumentOutOfRangeException(nameof(stage), stage.Kind, null);
            }
            return (route, traps);
        }

        private static string Multiply(string name, float x, float z, int count) =>
            $"{{\"prefab\": \"Multiply\", \"name\": \"{name}\", \"position\": {V(x, Floor, z)}, \"overrides\": {{\"Doublicator\": {{\"count\": {count.ToString(CultureInfo.InvariantCulture)}}}}}}}";

        private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        private static string V(float x, float y, float z) => $"[{F(x)}, {F(y)}, {F(z)}]";

        /// <summary>The pieces of a scene as they are written: things in the variant, things in the field, markers.</summary>
        private sealed class SceneParts
        {
            public List<string> Props { get; } = new();

            public List<string> FieldChildren { get; } = new();

            public List<string> Markers { get; } = new();

            /// <summary>Adds a marker on the grass (with <paramref name="tag"/>, if any); returns its reference.</summary>
            public string Marker(float x, float z, string? tag = null)
            {
                var id = (Markers.Count + 1).ToString(CultureInfo.InvariantCulture);
                var tagged = tag is null ? "" : $", \"tag\": \"{tag}\"";
                Markers.Add($"{{\"prefab\": \"Marker\", \"id\": \"m{id}\", \"name\": \"Marker {id}\", \"position\": {V(x, Grass, z)}{tagged}}}");
                return "@m" + id;
            }
        }
    }
}
