using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// Doors that follow each other: when a door of <see cref="InverseDoors"/> opens or shuts, the others of that
/// list take the opposite state; when a door of <see cref="MirrorDoors"/> does, the others take the same one.
/// The group links its doors on its first update (after the doors have set themselves right) and whenever
/// it is enabled again, and unlinks them when disabled.
/// </summary>
public sealed class DoorGroups : Component
{
    public List<Door> InverseDoors = new();

    public List<Door> MirrorDoors = new();

    private bool _linked;

    /// <summary>Links the group's handler to every door of both lists (after dropping any earlier link).</summary>
    public void AssigneEvents()
    {
        ClearEvents();
        foreach (var door in Members())
        {
            door.onDoorAction += OnDoorOpened;
        }
    }

    /// <summary>Unlinks the group's handler from every door of both lists.</summary>
    public void ClearEvents()
    {
        foreach (var door in Members())
        {
            door.onDoorAction -= OnDoorOpened;
        }
    }

    /// <summary>A member changed: the inverse list takes the opposite state, then the mirror list the same one.</summary>
    public void OnDoorOpened(Door sender, bool isOpen)
    {
        ArgumentNullException.ThrowIfNull(sender);
        if (InverseDoors.Contains(sender))
        {
            foreach (var door in InverseDoors)
            {
                if (door.Exists() && door != sender)
                {
                    door.setDoorState(!isOpen);
                }
            }
        }
        if (MirrorDoors.Contains(sender))
        {
            foreach (var door in MirrorDoors)
            {
                if (door.Exists() && door != sender)
                {
                    door.setDoorState(isOpen);
                }
            }
        }
    }

    // Linked on the first update, once every door has had its first frame: linking earlier would hear the
    // doors' own silent set-up as a change and override them.
    protected override void Update()
    {
        if (!_linked)
        {
            _linked = true;
            AssigneEvents();
        }
    }

    protected override void OnEnable()
    {
        if (_linked)
        {
            AssigneEvents();
        }
    }

    protected override void OnDisable() => ClearEvents();

    private IEnumerable<Door> Members()
    {
        foreach (var door in InverseDoors)
        {
            if (door.Exists())
            {
                yield return door;
            }
        }
        foreach (var door in MirrorDoors)
        {
            if (door.Exists())
            {
                yield return door;
            }
        }
    }
}
