/*
 * Checks the world's label roster against a plain search of the scenes. The main test builds a
 * random hierarchy from a seed, then 400 times draws a change, applies it and compares the two
 * lists as text, so a difference in content or order fails at the step that caused it. Later steps
 * pick from the same list of objects, so destroyed ones are dropped before each draw. Two closing
 * counts make sure the run met each kind of change and enough labels. A second test unloads a
 * scene and looks at what is left.
 */
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>
/// The roster of labels stands in for a search of the scenes every frame: after any kind of change to the
/// hierarchy it must hold exactly the active, enabled labels a search finds, in the search's order.
/// </summary>
public sealed class HierarchyRosterTests
{
    /// <summary>
    /// A new member needs a case in the switch and a place in Weighted; the test fails if a member
    /// is never drawn.
    /// </summary>
    private enum Change
    {
        AddLabel,
        AddObject,
        Reparent,
        ToRoot,
        Reorder,
        ToggleLabel,
        ToggleObject,
        DestroyLabel,
        DestroyObject,
        DestroyLater,
        MoveToScene,
        Step,
    }

    // Growth more often than loss, so that the crowd of labels stays big enough to be ordered.
    private static readonly Change[] Weighted =
    [
        Change.AddLabel, Change.AddLabel, Change.AddLabel, Change.AddObject, Change.AddObject,
        Change.Reparent, Change.Reparent, Change.ToRoot, Change.Reorder, Change.Reorder,
        Change.ToggleLabel, Change.ToggleObject, Change.DestroyLabel, Change.DestroyObject, Change.DestroyLater,
        Change.MoveToScene, Change.Step,
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_roster_matches_a_search_after_every_kind_of_change(int seed)
    {
        var random = new GameRandom(seed);
        var world = new World(seed);
        var other = world.CreateScene("Other");
        var objects = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            // Range leaves out its upper bound, so two of the three possible draws (1 and 2) give
            // a parent: about two objects in three hang under an earlier one.
            var parent = objects.Count > 0 && random.Range(0, 3) > 0 ? objects[random.Range(0, objects.Count)] : null;
            objects.Add(world.CreateObject("o" + i, parent));
        }
        for (var i = 0; i < 30; i++)
        {
            // Some objects carry two labels, and labels sit on ancestors of other labels.
            objects[random.Range(0, objects.Count)].AddComponent<WorldLabel>();
        }
        // Fetched once and read again after each change, so the same roster object has to keep up.
        var roster = world.Rosters.Of<WorldLabel>();
        var seen = new HashSet<Change>();
        var crowded = 0;
        for (var step = 0; step < 400; step++)
        {
            objects.RemoveAll(o => o.IsDestroyed);
            if (objects.Count == 0)
            {
                objects.Add(world.CreateObject("fresh" + step));
            }
            var change = Weighted[random.Range(0, Weighted.Length)];
            var pick = objects[random.Range(0, objects.Count)];
            switch (change)
            {
                case Change.AddLabel:
                    pick.AddComponent<WorldLabel>();
                    break;
                case Change.AddObject:
                    objects.Add(world.CreateObject("n" + step, random.Range(0, 2) == 0 ? pick : null));
                    break;
                case Change.Reparent:
                    var to = objects[random.Range(0, objects.Count)];
                    // SetParent throws when an object would end up under itself, so such a draw is
                    // passed over.
                    if (!IsAncestorOrSelf(pick, to))
                    {
                        pick.SetParent(to);
                    }
                    break;
                case Change.ToRoot:
                    pick.SetParent(null);
                    break;
                case Change.Reorder:
                    pick.SetSiblingIndex(random.Range(0, 4));
                    break;
                case Change.ToggleLabel:
                    if (pick.GetComponent<WorldLabel>() is { } label)
                    {
                        label.Enabled = !label.Enabled;
                    }
                    break;
                case Change.ToggleObject:
                    pick.SetActive(!pick.ActiveSelf);
                    break;
                case Change.DestroyLabel:
                    world.Destroy(pick.GetComponent<WorldLabel>());
                    break;
                // Small branches only, so that most of the hierarchy lives on.
                case Change.DestroyObject when pick.Children.Count <= 1:
                    world.DestroyImmediate(pick);
                    break;
                case Change.DestroyLater when pick.Children.Count <= 1:
                    world.Destroy(pick);
                    break;
                case Change.MoveToScene:
                    // Only roots are moved between scenes; a child drawn here stays where it is.
                    if (pick.Parent is null)
                    {
                        world.MoveToScene(pick, pick.Scene == other ? world.Scenes[0] : other);
                    }
                    break;
                case Change.Step:
                    world.Step(1f / 60f);
                    break;
            }
            // Records the draw even if it changed nothing, as when a destroy meets an object with
            // two children.
            seen.Add(change);
            var searched = new List<WorldLabel>();
            world.FindObjectsOfType(searched);
            // Leaves only what the roster should hold: a label switched off by ToggleLabel may
            // still sit on an active object.
            searched.RemoveAll(l => !l.IsActiveAndEnabled);
            Assert.Equal(Describe(searched), Describe(roster.InHierarchyOrder));
            crowded += searched.Count >= 10 ? 1 : 0;
        }
        Assert.Equal(Enum.GetValues<Change>().Length, seen.Count);
        // Guards against an empty success: with few labels, a wrong order would rarely show.
        Assert.True(crowded > 200, $"only {crowded} of 400 checks had 10 labels or more");
    }

    [Fact]
    public void Unloading_a_scene_empties_its_part_of_the_roster()
    {
        var world = new World();
        var kept = world.CreateObject("kept");
        kept.AddComponent<WorldLabel>();
        var scene = world.CreateScene("Gone");
        var root = world.CreateObject("gone");
        // Moved before the child is made, so the child joins the root in the scene to be unloaded.
        world.MoveToScene(root, scene);
        world.CreateObject("child", root).AddComponent<WorldLabel>();
        Assert.Equal(2, world.Rosters.Of<WorldLabel>().InHierarchyOrder.Count);

        world.UnloadScene(scene);

        Assert.Equal("kept#0", Describe(world.Rosters.Of<WorldLabel>().InHierarchyOrder));
    }

    /// <summary>
    /// Climbs from o to its root, so o itself counts as well as each parent above it.
    /// </summary>
    private static bool IsAncestorOrSelf(SceneObject ancestor, SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The component index tells apart two labels on one object, whose paths are equal: kept#0 is
    /// the first component of kept.
    /// </summary>
    private static string Describe(IEnumerable<WorldLabel> labels) =>
        string.Join(",", labels.Select(l => l.Owner.Path + "#" + l.Owner.Components.ToList().IndexOf(l)));
}
