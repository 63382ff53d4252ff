/*
 * Builds small scenes from JSON text, or starts a shipped level, and checks what the level blocks
 * have become once the world is up. Load writes the text as a scene, starts a WorldHarness on that
 * content and loads it; the block tests then look objects up by name or path and compare sizes,
 * positions, names and logged warnings. The hook test calls the marker's methods directly, while
 * the dig test runs a GameHarness and uses Stroke to drag a finger and measure the sound. Each
 * test owns its world and disposes of it at the end.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Ground;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The blocks that keep level files short: a field laid out from one size, crowds and enemy groups that make
/// their own fighters, read through prefab instances with overrides and inline vectors.
/// </summary>
public sealed class LevelBlockTests
{
    /// <summary>
    /// The argument is the inside of the objects array, so several objects are passed separated by
    /// commas. The caller owns both results and declares the content first: using locals are
    /// released in reverse order, so the harness goes before the content it was started on.
    /// </summary>
    private static (WorldHarness Harness, TestContent Content) Load(string objectsJson)
    {
        var content = new TestContent().WriteScene("Blocks", "{\"scene\": \"Blocks\", \"objects\": [" + objectsJson + "]}");
        var harness = new WorldHarness(contentRoot: content.Root);
        harness.World.LoadScene("Blocks");
        return (harness, content);
    }

    [Theory]
    // size x, size z, depth
    [InlineData(10f, 14f, 1.2f)]
    [InlineData(8f, 30f, 1.2f)]
    [InlineData(16.5f, 9f, 2f)]
    public void A_field_block_lays_out_slab_floor_catch_box_and_dig_grid_from_one_size(float x, float z, float depth)
    {
        // The block stands away from the world's origin, so a part laid out without regard to the
        // block's position would fail the checks on world positions below.
        var (harness, content) = Load($"{{\"prefab\": \"Field\", \"id\": \"g\", \"position\": [3, 0, -2], \"overrides\": {{\"FieldLayout\": {{\"Size\": [{x}, {z}], \"Depth\": {depth}}}}}}}");
        using var _ = content;
        using var __ = harness;
        var world = harness.World;
        var field = world.Find("Ground/GrassField")!.GetComponent<GrassField>()!;

        // The axes are easy to swap: the field's Height runs along X and its Width along Z.
        Assert.Equal(x, field.Height);
        Assert.Equal(z, field.Width);
        // The block's position is the middle of the slab, while the field's own origin is its
        // corner with the lowest X and Z. For size 10 x 14 that corner is (3 - 5, 0, -2 - 7) =
        // (-2, 0, -9).
        Assert.Equal(new Vector3(3f - (x / 2f), 0f, -2f - (z / 2f)), field.Transform.Position);
        Assert.Equal(-depth, field.to!.Transform.LocalPosition.Y, 4);
        var box = field.Owner.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(x, 0.01f, z), box.Size);
        // Half the box's thickness of 0.01 below zero, so its top face lies exactly at the field's
        // height.
        Assert.Equal(new Vector3(x / 2f, -0.005f, z / 2f), box.Center);
        var floor = world.Find("Ground/Trench Floor")!;
        Assert.Equal(new Vector3(x, 1f, z), floor.GetComponent<MeshFilter>()!.Size);
        Assert.Equal(new Vector2(x, z), floor.GetComponent<NavMeshFloor>()!.Size);
        // The floor object sits 0.01 above the slab's lower end: at -1.19 for a depth of 1.2.
        Assert.Equal(-depth + 0.01f, floor.Transform.LocalPosition.Y, 4);
        // The dig grid covers the whole slab, with a spare cell around it.
        var grid = world.Find("Ground/Dig Grid")!.GetComponent<DiggingSystem>()!;
        // The grid must start at least one unit before the slab's corner on both axes, with a
        // small allowance for float rounding, and reach at least to the opposite sides.
        var origin = grid.pivot!.Transform.Position;
        Assert.True(origin.X <= field.Transform.Position.X - 1f + 1e-4f && origin.Z <= field.Transform.Position.Z - 1f + 1e-4f);
        Assert.True(origin.X + (grid.Width * grid.CellSize) >= field.Transform.Position.X + x);
        Assert.True(origin.Z + (grid.Height * grid.CellSize) >= field.Transform.Position.Z + z);
        // The cell array must have been allocated for the Width laid out here, or indexing by cell
        // would not match the grid.
        Assert.Equal(grid.Width, grid.cells.GetLength(0));
        // The slab was built at that size: its mesh spans it.
        var bounds = field.Owner.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // The values above are settings; the mesh bounds show that the geometry itself was
        // generated from them.
        Assert.Equal(x, bounds.Size.X, 3);
        Assert.Equal(z, bounds.Size.Z, 3);
    }

    /// <summary>
    /// The block first loads with a valid size, which gives the field values that a refused Apply
    /// must leave alone. Zero and a negative number are tried together, and both end up in the
    /// warning's text.
    /// </summary>
    [Fact]
    public void A_field_block_set_in_code_to_a_bad_size_keeps_its_parts_and_says_so()
    {
        // Files with such a size are refused when read; a size set at run time is only reported.
        var (harness, content) = Load("{\"prefab\": \"Field\", \"overrides\": {\"FieldLayout\": {\"Size\": [10, 14]}}}");
        using var _ = content;
        using var __ = harness;
        var layout = harness.World.Find("Ground")!.GetComponent<FieldLayout>()!;
        var field = layout.field!;

        layout.Size = new Vector2(0f, -4f);
        layout.Apply();

        Assert.Equal((10f, 14f), (field.Height, field.Width));
        Assert.Contains(harness.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("a field block needs a positive Size, got (0, -4)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count is the total wanted, not the number to add: with a count of 4 and one "Guy 1"
    /// already placed as a child, three more are made. A negative count or a missing template
    /// yields no fighters and a warning, while a count of 0 is a valid empty crowd.
    /// </summary>
    [Theory]
    // the crowd block's json, the fighters expected, the warning expected (empty: none)
    [InlineData("{\"prefab\": \"Crowd\", \"overrides\": {\"CrowdMembers\": {\"count\": 7}}}", 7, "")]
    [InlineData("{\"prefab\": \"Crowd\", \"overrides\": {\"CrowdMembers\": {\"count\": 0}}}", 0, "")]
    [InlineData("{\"prefab\": \"Crowd\", \"overrides\": {\"CrowdMembers\": {\"count\": -3}}}", 0, "holds 0 to 500 fighters, got -3")]
    [InlineData("{\"prefab\": \"Crowd\", \"overrides\": {\"CrowdMembers\": {\"count\": 4}}, \"children\": [{\"prefab\": \"Guy\", \"name\": \"Guy 1\", \"position\": [1, 0, 1]}]}", 4, "")]
    [InlineData("{\"prefab\": \"Crowd\", \"overrides\": {\"CrowdMembers\": {\"count\": 3, \"template\": null}}}", 0, "has no fighter template")]
    public void A_crowd_block_makes_its_missing_fighters_in_rings(string json, int fighters, string warning)
    {
        var (harness, content) = Load(json);
        using var _ = content;
        using var __ = harness;

        var crowd = harness.World.Find("Crowd")!;
        var guys = crowd.Children.Where(c => c.Name.StartsWith("Guy ", StringComparison.Ordinal)).ToList();
        Assert.Equal(fighters, guys.Count);
        // Ordinal order alone would put "Guy 10" before "Guy 2". The stable sort by length that
        // follows restores number order, so the names must run from 1 to the count without gaps or
        // repeats.
        Assert.Equal(Enumerable.Range(1, fighters).Select(i => "Guy " + i), guys.Select(g => g.Name).Order(StringComparer.Ordinal).OrderBy(n => n.Length));
        Assert.All(guys, g => Assert.Equal("GoodGuy", g.Tag));
        // Set out in rings: no two fighters on one spot.
        var spots = guys.Select(g => g.Transform.LocalPosition).ToList();
        for (var i = 0; i < spots.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a fighter with itself; seven
            // fighters give 21 pairs. Local positions are enough, as all of them share one parent.
            for (var j = i + 1; j < spots.Count; j++)
            {
                Assert.True(Vector3.Distance(spots[i], spots[j]) > 0.2f, $"{guys[i].Name} and {guys[j].Name} stand on one spot");
            }
        }
        if (warning.Length > 0)
        {
            Assert.Contains(harness.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void An_enemy_group_block_faces_the_crowd()
    {
        var (harness, content) = Load("{\"prefab\": \"EnemyGroup\", \"overrides\": {\"CrowdMembers\": {\"count\": 3}}}");
        using var _ = content;
        using var __ = harness;

        var enemies = harness.World.Find("Enemies")!.Children.Where(c => c.Name.StartsWith("Enemy ", StringComparison.Ordinal)).ToList();
        // Checked before the facing, because Assert.All passes on an empty list.
        Assert.Equal(3, enemies.Count);
        // Forward is +Z, so a turned fighter's forward must point along -Z, to within about 8
        // degrees.
        Assert.All(enemies, e => Assert.True(Vector3.Transform(Vector3.UnitZ, e.Transform.Rotation).Z < -0.99f));
    }

    [Fact]
    public void Digging_fresh_ground_in_a_shipped_level_plays_the_dig_sound_and_the_same_trench_again_stays_quiet()
    {
        using var game = GameHarness.Start(storedLevel: 0);
        var grid = DiggingSystem.Instance!;
        // Ties the static instance to the level just loaded. The added slash keeps an object whose
        // name merely begins like the level root's from matching.
        Assert.StartsWith(game.LevelRoot!.Owner.Path + "/", grid.Owner.Path, StringComparison.Ordinal);
        var from = new Vector3(-3f, 0f, -2f);
        var to = new Vector3(3f, 0f, 2f);

        var loudest = Stroke(game, from, to, grid);
        Assert.True(loudest > 0.3f, $"the dig sound stayed at {loudest} over fresh ground");
        // Stroke measures the rise over the volume at its start. Sound left over from the first
        // stroke would raise that baseline and could hide a new rise, so it gets time to fade.
        game.StepSeconds(4f);
        var again = Stroke(game, from, to, grid);
        Assert.True(again < 0.05f, $"the dig sound rose to {again} over dug ground");
    }

    /// <summary>
    /// Toggle flips each object by its own state, so A and B swap. That row also shows that the
    /// hook runs an odd number of times over the two marker calls: a second run would turn A on
    /// again.
    /// </summary>
    [Theory]
    // the hook called, whether A and B are on afterwards (A starts on, B starts off)
    [InlineData("SwitchOn", true, true)]
    [InlineData("SwitchOff", false, false)]
    [InlineData("Toggle", false, true)]
    public void A_marker_hook_switches_objects_through_a_hook_switch(string method, bool aOn, bool bOn)
    {
        var (harness, content) = Load(
            "{\"id\": \"a\", \"name\": \"A\"}, {\"id\": \"b\", \"name\": \"B\", \"active\": false}," +
            "{\"id\": \"gone\", \"name\": \"Gone\"}," +
            "{\"id\": \"switch\", \"name\": \"Switch\", \"components\": [{\"type\": \"HookSwitch\", \"objects\": [\"@a\", \"@b\", \"@gone\"]}]}," +
            "{\"prefab\": \"Marker\", \"id\": \"m\", \"overrides\": {\"FollowPosition\": {\"onGuysReachedThisPoint\": {\"Calls\": [" +
            "{\"Target\": \"@switch#HookSwitch\", \"MethodName\": \"" + method + "\"}]}}}}");
        using var _ = content;
        using var __ = harness;
        var world = harness.World;
        // The switch still lists this object, so each hook call has to get through a list with a
        // destroyed entry and still set A and B.
        world.DestroyImmediate(world.Find("Gone"));

        // The marker joins the route, then the crowd reaches it.
        var hook = world.Find("Marker")!.GetComponent<FollowPosition>()!;
        hook.Add();
        hook.Removed();

        Assert.Equal(aOn, world.Find("A")!.ActiveSelf);
        Assert.Equal(bOn, FindAny(world, "B").ActiveSelf);
    }

    /// <summary>
    /// Looks only at root objects, over all loaded scenes. Single throws when the name is missing
    /// or occurs twice.
    /// </summary>
    private static SceneObject FindAny(Furrow.Platform.World world, string name) =>
        world.Scenes.SelectMany(s => s.RootObjects).Single(o => o.Name == name);

    /// <summary>Drags along the ground from one world point to another (aimed at what the finger's ray meets, grass or trench floor).</summary>
    private static float Stroke(GameHarness game, Vector3 from, Vector3 to, DiggingSystem grid)
    {
        var camera = Camera.GetMain(game.World)!;
        // The 41 points include both ends, as i / 40 runs from 0 to 1. ToList works them all out
        // before the press, so they are aimed at the ground as it was before this stroke.
        var points = Enumerable.Range(0, 41).Select(i => Furrow.Game.Tools.Autoplay.ScreenPointOver(game.World, camera, Vector3.Lerp(from, to, i / 40f))).ToList();
        var loudest = 0f;
        var quietBefore = grid.audioSource!.Volume;
        game.Finger.Press(points[0]).DragThrough(points, frames: 40).Release();
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            // Keeps the peak, since a reading after the last step could miss a sound that has
            // already faded. The result starts at 0, so it is never negative: a volume going from
            // 0.1 to 0.5 and back returns 0.4.
            loudest = MathF.Max(loudest, grid.audioSource!.Volume - quietBefore);
        }
        return loudest;
    }
}
