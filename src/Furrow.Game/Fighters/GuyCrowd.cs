using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The group object that guys stand under. It keeps a count of the active enemy fighters found on the group
/// and below it (enemies, not guys: a guy's own group holds none unless an enemy was moved into it).
/// </summary>
public sealed class GuyCrowd : Component
{
    /// <summary>The count stored by the last refresh.</summary>
    [NotDesigner]
    public int guysCount;

    /// <summary>Set by a refresh, cleared when the count is asked for.</summary>
    [NotDesigner]
    public bool reCheck;

    private readonly List<EnemeyController> _found = new();

    // The last count and the world's structure version it was taken at: a walk finds the same until it changes.
    private int _counted;
    private int _countedVersion = -1;

    /// <summary>Queues a refresh on the frame work queue.</summary>
    public void ChangedTrigged() => GameManager.QueueFrameWork(this, AssigneChanges);

    /// <summary>Refreshes the count now.</summary>
    public void AssigneChanges()
    {
        reCheck = true;
        guysCount = Count();
    }

    /// <summary>Recounts (always), stores and returns the number of active enemy fighters in the group.</summary>
    public int EnemeyCount()
    {
        reCheck = false;
        guysCount = Count();
        return guysCount;
    }

    protected override void Awake() => ChangedTrigged();

    private int Count()
    {
        // Asked at every punch of a big crowd; the walk below is as long as the crowd.
        if (_countedVersion == World.StructureVersion)
        {
            return _counted;
        }
        _found.Clear();
        Owner.GetComponentsInChildren(_found);
        var count = _found.Count;
        _found.Clear();
        _counted = count;
        _countedVersion = World.StructureVersion;
        return count;
    }
}
