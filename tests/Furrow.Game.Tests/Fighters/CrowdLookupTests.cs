/*
 * Compares what EnemeyCrowd and GuyCrowd answer with a fresh GetComponentsInChildren walk after
 * each step of a table of world changes. The steps run in order on one world, so each starts from
 * what the earlier ones left. Asking the crowd after every step also fills what it keeps, which
 * gives the next change something stale to expose.
 */
using Furrow.Game.Fighters;
using Furrow.Platform;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// A group keeps its list of fighters (and a crowd its count) between asks and walks its hierarchy again
/// only when something in the world changed: after every kind of change, the answer must be exactly what a
/// fresh walk finds.
/// </summary>
public sealed class CrowdLookupTests
{
    [Fact]
    public void A_large_group_lists_exactly_its_active_fighters_after_every_kind_of_change()
    {
        var world = new World(seed: 3);
        var group = world.CreateObject("Enemies");
        var crowd = group.AddComponent<EnemeyCrowd>();
        var rows = new List<SceneObject>();
        for (var row = 0; row < 20; row++)
        {
            // Fighters stand directly below the group and one level deeper, in rows.
            var holder = world.CreateObject("Row " + row, group);
            rows.Add(holder);
            for (var i = 0; i < 20; i++)
            {
                // Even fighters go straight below the group and odd ones into the row: 10 and 10
                // per row, 400 over the 20 rows.
                world.CreateObject("Enemy " + row + "." + i, i % 2 == 0 ? group : holder).AddComponent<Guy>();
            }
        }
        // A second root, so moving a fighter here takes it out of the group and moving one from
        // here brings it in.
        var outside = world.CreateObject("Elsewhere");
        // Taken once, before any change, so an index keeps meaning the same fighter while others
        // come and go.
        var fighters = group.GetComponentsInChildren<Guy>().Select(g => g.Owner).ToList();
        Assert.Equal(400, fighters.Count);

        // Order matters: fighter 40 must be off before it is switched on again, and fighter 80
        // must lose its component before it gets a new one.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("destroyed now", () => world.DestroyImmediate(fighters[5])),
            ("destroyed at the end of the frame", () => { world.Destroy(fighters[17]); world.Step(1f / 60f); }),
            ("switched off", () => fighters[40].SetActive(false)),
            ("a row switched off", () => rows[3].SetActive(false)),
            ("switched on again", () => fighters[40].SetActive(true)),
            ("moved out of the group", () => fighters[60].SetParent(outside)),
            ("moved into the group", () => world.CreateObject("Newcomer", outside).AddComponent<Guy>().Owner.SetParent(rows[7])),
            ("made in the group", () => world.CreateObject("Late", group).AddComponent<Guy>()),
            ("fighter component removed", () => world.DestroyImmediate(fighters[80].GetComponent<Guy>())),
            ("fighter component added", () => fighters[80].AddComponent<Guy>()),
            ("reordered", () => fighters[100].SetSiblingIndex(0)),
            ("copied into the group", () => world.Instantiate(fighters[120], group)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            var expected = group.GetComponentsInChildren<Entity>();
            // SequenceEqual compares order too, without which the reordering step would prove
            // nothing. The step's name is the failure message.
            Assert.True(expected.SequenceEqual(crowd.Enemeys()), what);
            Assert.Equal(expected.Length, crowd.EnemeyCount());
        }

        // Unchanged between two asks: the same list, not a new one.
        Assert.Same(crowd.Enemeys(), crowd.Enemeys());
    }

    [Fact]
    public void A_crowd_counts_exactly_the_converted_fighters_below_it_after_every_change()
    {
        var world = new World(seed: 3);
        var group = world.CreateObject("Crowd");
        var crowd = group.AddComponent<GuyCrowd>();
        var members = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var member = world.CreateObject("Member " + i, group);
            // Every third member is converted: 0, 3, up to 297, which makes 100 of 300.
            if (i % 3 == 0)
            {
                member.AddComponent<EnemeyController>();
            }
            members.Add(member);
        }
        // Members 0, 3 and 6 are converted and member 1 is not, so each change after the first
        // moves the count: 100, 99, 98, 99, 98.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("one destroyed", () => world.DestroyImmediate(members[0])),
            ("one switched off", () => members[3].SetActive(false)),
            ("one converted", () => members[1].AddComponent<EnemeyController>()),
            ("one moved away", () => members[6].SetParent(null)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(group.GetComponentsInChildren<EnemeyController>().Length == crowd.EnemeyCount(), what);
        }
    }
}
