/*
 * Checks what a door does in a running yard: whether it stands open, and what its obstacle, label,
 * highlight, sounds and onDoorAction event show for it. Each test builds the yard first and then
 * the door, because MakeDoor wakes the door inside the yard's level, and then steps frames. The
 * door's first step settles its state without a sound, and later steps react to changes. Three
 * things drive the state: the crowd's count, a locker's report in place of the count, and
 * setDoorState, after which the count no longer moves the door.
 */
using System.Numerics;
using Furrow.Game.Props;
using Furrow.Game.Tests.Fighters;

namespace Furrow.Game.Tests.Props;

/// <summary>Doors opening and shutting by the crowd's count, by their locker, and by a group's override.</summary>
public sealed class DoorTests
{
    /// <summary>
    /// The door is open while the count is at least the need, and the label stops at the need. With
    /// need 10, a crowd going from 9 to 14 reads "10/10" and plays one "Open"; going from 12 to 9
    /// reads "9/10" and plays one "Close". A count that stays on the same side of the need plays
    /// nothing.
    /// </summary>
    [Theory]
    // need, crowd at the door's first frame, crowd later, open later, label later, sound of the change
    [InlineData(10, 9, 9, false, "9/10", null)]
    [InlineData(10, 9, 10, true, "10/10", "Open")]
    [InlineData(10, 9, 14, true, "10/10", "Open")]
    [InlineData(10, 12, 9, false, "9/10", "Close")]
    [InlineData(10, 12, 12, true, "10/10", null)]
    public void A_counting_door_follows_the_crowd_with_its_label_and_sounds(int need, int first, int later, bool open, string label, string? sound)
    {
        using var game = PropYard.Yard(crowd: first);
        var door = game.MakeDoor(need);
        game.Step();
        // The first frame sets the door right without a sound.
        Assert.Equal(first >= need, door.isOpen);
        Assert.Equal(0, game.SoundCount("Open") + game.SoundCount("Close"));

        game.Crowd().setCount(later);
        game.Step();

        Assert.Equal(open, door.isOpen);
        // The obstacle is active exactly while the door is shut, so it must always be the opposite
        // of isOpen.
        Assert.Equal(!open, door.Obstecle!.ActiveSelf);
        Assert.Equal(open, door.isHighlited);
        Assert.Equal(open, door._highlightEffect!.Outline);
        Assert.Equal(label, door.AlllowedCrowdText!.Text);
        Assert.True(door.AlllowedCrowdText.Owner.ActiveSelf);
        Assert.Equal(sound == "Open" ? 1 : 0, game.SoundCount("Open"));
        Assert.Equal(sound == "Close" ? 1 : 0, game.SoundCount("Close"));
    }

    [Fact]
    public void A_door_needing_no_count_opens_silently_with_its_label_hidden()
    {
        using var game = PropYard.Yard(crowd: 3);
        var door = game.MakeDoor(0);
        var changes = new List<bool>();
        // The handler has to be attached before the first step, because that is when the door
        // opens. The opening is silent but still raises the event once.
        door.onDoorAction += (_, isOpen) => changes.Add(isOpen);
        game.Step();

        Assert.True(door.isOpen);
        Assert.False(door.Obstecle!.ActiveSelf);
        Assert.False(door.AlllowedCrowdText!.Owner.ActiveSelf);
        Assert.Equal([true], changes);
        Assert.Equal(0, game.SoundCount("Open"));
        // Shown open from the start, not swinging into it.
        Assert.Equal(1f, door.OpenVar);
    }

    /// <summary>
    /// The count is set to 0 before the door is made, so the door wakes to an empty crowd. Being
    /// locked and showing "0/8" are checked before any step, which means waking the door sets both,
    /// even when it was stored unlocked.
    /// </summary>
    [Theory]
    // stored open, stored locked: a counting door whose crowd counts 0 on its first frame starts shut, whatever was stored
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_counting_door_starts_shut_when_the_crowd_is_not_yet_counted(bool storedOpen, bool storedLocked)
    {
        using var game = PropYard.Yard(crowd: 10);
        game.Crowd().setCount(0);
        var door = game.MakeDoor(8, storedOpen: storedOpen, storedLocked: storedLocked);
        Assert.True(door.isLocked);
        Assert.Equal("0/8", door.AlllowedCrowdText!.Text);
        // Several frames at a count of 0 show that a stored open state does not come back after
        // the first one.
        game.Step(3);

        Assert.False(door.isOpen);
        Assert.True(door.Obstecle!.ActiveSelf);
        Assert.Equal(0, game.SoundCount("Open") + game.SoundCount("Close"));

        game.Crowd().setCount(8);
        game.Step();
        Assert.True(door.isOpen);
        Assert.Equal(1, game.SoundCount("Open"));
    }

    [Fact]
    public void A_door_with_a_locker_ignores_the_count_tracks_it_on_its_label_and_opens_on_the_report()
    {
        // The crowd of 10 already exceeds the need of 5, so a door that obeyed the count would
        // open on its first step. It stays shut because it has a locker.
        using var game = PropYard.Yard(crowd: 10);
        var key = game.MakeKey(new Vector3(0f, -0.2f, -4f), held: false);
        var locker = game.MakeLocker(key, new Vector3(3f, -0.2f, -1f));
        var door = game.MakeDoor(5, locker: locker);
        var changes = new List<bool>();
        door.onDoorAction += (_, isOpen) => changes.Add(isOpen);
        game.Step();
        Assert.False(door.isOpen);
        Assert.True(door.Obstecle!.ActiveSelf);
        Assert.False(door.isHighlited);

        game.Crowd().setCount(3);
        game.Step();
        Assert.False(door.isOpen);
        Assert.Equal("3/5", door.AlllowedCrowdText!.Text);
        Assert.Empty(changes);

        // The locker needs both conditions: the key is held and it is at the locker. Until now the
        // key was neither, so no report could have come earlier.
        key.isHolded = true;
        key.Transform.Position = locker.Transform.Position;
        game.RunUntil(() => door.isOpen, 120, "the locker's report");
        Assert.False(door.Obstecle.ActiveSelf);
        Assert.True(door.isHighlited);
        Assert.Equal([true], changes);
        Assert.Equal(0, game.SoundCount("Open"));
    }

    /// <summary>
    /// Switching the component off and on must not lose the link to the locker. The key arrives
    /// after the door is back on, so the opening has to come through that link.
    /// </summary>
    [Fact]
    public void A_door_disabled_and_enabled_again_still_hears_its_locker()
    {
        using var game = PropYard.Yard(crowd: 10);
        var key = game.MakeKey(new Vector3(0f, -0.2f, -4f), held: true);
        var locker = game.MakeLocker(key, new Vector3(3f, -0.2f, -1f));
        var door = game.MakeDoor(0, locker: locker);
        game.Step();
        door.Enabled = false;
        game.Step();
        door.Enabled = true;

        key.Transform.Position = locker.Transform.Position;
        game.RunUntil(() => locker.animationEnded, 120, "the key's turn");

        Assert.True(door.isOpen);
        Assert.False(door.Obstecle!.ActiveSelf);
        // Enabled twice, linked once: one report, one change.
        var changes = 0;
        // The door is open by now, and a further report of true still raises the event. The
        // handler is attached this late so that the first opening is not counted.
        door.onDoorAction += (_, _) => changes++;
        door.lockerChanged(true);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The report comes while the door is off, either as a component or with its whole object, and
    /// the door stays shut through it. Once on again, the door must take the state from the locker,
    /// since the report itself is not repeated.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_that_was_off_when_its_locker_reported_takes_the_locker_s_state_when_on_again(bool wholeObject)
    {
        using var game = PropYard.Yard(crowd: 10);
        var key = game.MakeKey(new Vector3(0f, -0.2f, -4f), held: true);
        var locker = game.MakeLocker(key, new Vector3(3f, -0.2f, -1f));
        var door = game.MakeDoor(0, locker: locker);
        game.Step();
        var changes = new List<bool>();
        door.onDoorAction += (_, isOpen) => changes.Add(isOpen);
        SwitchOff(door, wholeObject);

        key.Transform.Position = locker.Transform.Position;
        game.RunUntil(() => locker.animationEnded, 120, "the key's turn");
        // One more step after the key's turn gives a late reaction the chance to show before the
        // door is checked as still shut.
        game.Step();
        Assert.False(door.isOpen);

        SwitchOn(door, wholeObject);
        game.Step();
        Assert.True(door.isOpen);
        Assert.False(door.Obstecle!.ActiveSelf);
        Assert.Equal([true], changes);

        // Off and on again once it is open: nothing more to catch up with.
        SwitchOff(door, wholeObject);
        // The door already matches its locker here, so switching it on must not raise a second
        // event; the list still holds the single true.
        SwitchOn(door, wholeObject);
        Assert.Equal([true], changes);
    }

    [Theory]
    // A door stored open that nothing shuts (no count needed; a locker that has not reported) is open for the crowd's paths too.
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_stored_open_leaves_the_way_free(bool withLocker)
    {
        using var game = PropYard.Yard(crowd: 10);
        // The key is not held, so the locker does not report and the stored state is what decides.
        var locker = withLocker ? game.MakeLocker(game.MakeKey(new Vector3(0f, -0.2f, -4f), held: false), new Vector3(3f, -0.2f, -1f)) : null;
        var door = game.MakeDoor(0, locker: locker, storedOpen: true);
        game.Step(2);

        Assert.True(door.isOpen);
        Assert.False(door.Obstecle!.ActiveSelf);
        // The animator value starts at its end, 1, so a door stored open does not swing on the
        // first frames.
        Assert.Equal(1f, door.OpenVar);
    }

    /// <summary>
    /// Enabled stops the door component alone, while SetActive also takes the label and obstacle
    /// beneath the object with it. SwitchOn must be given the same flag to undo it.
    /// </summary>
    private static void SwitchOff(Door door, bool wholeObject)
    {
        if (wholeObject)
        {
            door.Owner.SetActive(false);
        }
        else
        {
            door.Enabled = false;
        }
    }

    private static void SwitchOn(Door door, bool wholeObject)
    {
        if (wholeObject)
        {
            door.Owner.SetActive(true);
        }
        else
        {
            door.Enabled = true;
        }
    }

    [Fact]
    public void After_a_group_sets_it_a_counting_door_no_longer_follows_the_count()
    {
        using var game = PropYard.Yard(crowd: 10);
        var door = game.MakeDoor(8);
        var changes = 0;
        door.onDoorAction += (_, _) => changes++;
        game.Step();
        // The first step opens the door, as 10 is at least 8, and that raises an event. The
        // counter is cleared so that it covers what happens from setDoorState on.
        changes = 0;

        door.setDoorState(false);
        Assert.True(door.Obstecle!.ActiveSelf);
        // The count goes below the need and then above it, so a door still following the crowd
        // would open at 12. The label does keep following, capped at "8/8".
        game.Crowd().setCount(3);
        game.Step();
        game.Crowd().setCount(12);
        game.Step();

        Assert.False(door.isOpen);
        Assert.True(door.isOverrided);
        Assert.Equal(0, changes);
        Assert.Equal(0, game.SoundCount("Open") + game.SoundCount("Close"));
        Assert.Equal("8/8", door.AlllowedCrowdText!.Text);
    }

    /// <summary>
    /// Each frame covers a thirtieth of what is left, not of the whole way. After one moving frame
    /// the value is 1/30, and after two it is 1 - (29/30)², about 0.0656. It nears 1 without a
    /// fixed end, and needs 136 such frames to pass 0.99.
    /// </summary>
    [Fact]
    public void The_animator_value_covers_a_thirtieth_of_the_way_each_frame_at_the_default_speed()
    {
        using var game = PropYard.Yard(crowd: 3);
        var door = game.MakeDoor(8);
        game.Step();
        Assert.Equal(0f, door.OpenVar);

        game.Crowd().setCount(8);
        game.Step();
        // The frame that opens it moves the value on the next frame.
        game.Step();
        Assert.Equal(1f / 30f, door.OpenVar, 4);
        game.Step();
        Assert.Equal(1f - ((29f / 30f) * (29f / 30f)), door.OpenVar, 4);
        Assert.Equal(door.OpenVar, door.animator!.GetFloat(Door.OpenParameter));
        game.StepSeconds(3f);
        Assert.True(door.OpenVar > 0.99f);
    }

    /// <summary>
    /// The obstacle that MakeDoor adds is 10 wide and carves the mesh at the door, between the two
    /// path ends, so a shut door breaks the path. One rebuild per change means the obstacle is
    /// switched when the state changes, not on every frame.
    /// </summary>
    [Fact]
    public void Opening_and_shutting_carve_the_navigation_mesh_once_per_change()
    {
        using var game = PropYard.Yard(crowd: 3);
        var door = game.MakeDoor(8);
        // A trench from the crowd to the marker in front of the group, across the door's line.
        game.StrokeToGroup();
        game.Step(30);
        var nav = game.World.Navigation;
        var from = new Vector3(0f, -1.19f, -3.5f);
        var to = new Vector3(0f, -1.19f, 0.2f);
        var path = new Furrow.Platform.Navigation.NavMeshPath();
        nav.CalculatePath(from, to, path);
        Assert.NotEqual(Furrow.Platform.Navigation.NavMeshPathStatus.Complete, path.Status);

        // Taken after 30 frames, so that rebuilds caused by the trench and the door's first frame
        // are not counted.
        var before = nav.RebuildCount;
        game.Crowd().setCount(8);
        game.Step(10);
        Assert.Equal(before + 1, nav.RebuildCount);
        nav.CalculatePath(from, to, path);
        Assert.Equal(Furrow.Platform.Navigation.NavMeshPathStatus.Complete, path.Status);

        game.Crowd().setCount(2);
        game.Step(10);
        Assert.Equal(before + 2, nav.RebuildCount);
        nav.CalculatePath(from, to, path);
        Assert.NotEqual(Furrow.Platform.Navigation.NavMeshPathStatus.Complete, path.Status);
    }
}
