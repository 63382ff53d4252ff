using System.Numerics;
using Furrow.Game.Props;
using Furrow.Testing;

namespace Furrow.Game.Tests.Props;

/// <summary>Door groups: inverse and mirror lists, linked after the doors' first frame, unlinked when disabled.</summary>
public sealed class DoorGroupsTests
{
    // Doors A, B, C, D: InverseDoors [A, B, empty], MirrorDoors [A, C]; D belongs to neither list.
    private static (DoorGroups Group, Door[] Doors) Group(GameHarness game)
    {
        var doors = new Door[4];
        for (var i = 0; i < doors.Length; i++)
        {
            // Needing more than the crowd will ever count, so only the group moves them.
            doors[i] = game.MakeDoor(99, at: new Vector3(-3f + (i * 2f), -1.19f, 5f));
        }
        var obj = game.World.CreateObject("Group", game.Variant());
        var group = obj.AddComponent<DoorGroups>();
        group.InverseDoors = [doors[0], doors[1], null!];
        group.MirrorDoors = [doors[0], doors[2]];
        game.Step(2);
        return (group, doors);
    }

    [Theory]
    // sender, its new state, expected states of A, B, C, D afterwards (null: untouched and not overridden)
    [InlineData(0, true, null, false, true, null)]
    [InlineData(0, false, null, true, false, null)]
    [InlineData(1, true, false, null, null, null)]
    [InlineData(2, true, true, null, null, null)]
    [InlineData(3, true, null, null, null, null)]
    public void A_member_s_change_sets_the_others_of_its_lists(int sender, bool isOpen, bool? a, bool? b, bool? c, bool? d)
    {
        using var game = PropYard.Yard();
        var (group, doors) = Group(game);

        group.OnDoorOpened(doors[sender], isOpen);

        bool?[] expected = [a, b, c, d];
        for (var i = 0; i < doors.Length; i++)
        {
            if (i == sender || expected[i] is null)
            {
                Assert.False(doors[i].isOverrided, $"door {i} was set");
                continue;
            }
            Assert.True(doors[i].isOverrided, $"door {i} was not set");
            Assert.Equal(expected[i], doors[i].isOpen);
            Assert.Equal(!expected[i], doors[i].Obstecle!.ActiveSelf);
        }
        // Setting a door raises nothing: no sound, and the change goes no further.
        Assert.Equal(0, game.SoundCount("Open") + game.SoundCount("Close"));
    }

    [Fact]
    public void A_counting_door_opening_shuts_its_inverse_partner_and_disabling_the_group_unlinks_it()
    {
        using var game = PropYard.Yard(crowd: 4);
        var counting = game.MakeDoor(8, at: new Vector3(-2.8f, -1.19f, 5f));
        var open = game.MakeDoor(0, at: new Vector3(2.8f, -1.19f, 5f));
        var group = game.World.CreateObject("Pair", game.Variant()).AddComponent<DoorGroups>();
        group.InverseDoors = [counting, open];
        game.Step(2);
        // The open door's own silent opening on its first frame was not taken as a change.
        Assert.True(open.isOpen);
        Assert.False(counting.isOverrided);

        game.Crowd().setCount(8);
        game.Step();
        Assert.True(counting.isOpen);
        Assert.False(open.isOpen);
        Assert.True(open.isOverrided);

        group.Enabled = false;
        game.Crowd().setCount(3);
        game.Step();
        Assert.False(counting.isOpen);
        Assert.False(open.isOpen);

        group.Enabled = true;
        game.Crowd().setCount(9);
        game.Step();
        Assert.True(counting.isOpen);
        Assert.False(open.isOpen);
        group.ClearEvents();
        game.Crowd().setCount(1);
        game.Step();
        Assert.False(counting.isOpen);
        Assert.False(open.isOpen);
    }
}
