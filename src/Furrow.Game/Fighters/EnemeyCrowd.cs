using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The group object that enemies stand under, with its cached list of active fighters. The crowd's route
/// logic asks it how many fighters are left and which one to attack first.
/// </summary>
public sealed class EnemeyCrowd : Component
{
    /// <summary>The group's active fighters in hierarchy order, as last taken.</summary>
    [NotDesigner]
    public Entity[] entities = [];

    /// <summary>Set by a refresh; the next count retakes the list.</summary>
    [NotDesigner]
    public bool reCheck;

    private bool _taken;

    // The world's structure version at the last walk: while it holds, a walk would find the same fighters.
    private int _takenVersion;

    // The route step retakes the list for every guy that targets the group, every frame: the walk goes into
    // this buffer, and a new array is made only when the fighters changed.
    private readonly List<Entity> _found = new();

    /// <summary>Queues a refresh on the frame work queue.</summary>
    public void ChangedTrigged() => GameManager.QueueFrameWork(this, AssigneChanges);

    /// <summary>Marks the list stale and retakes it now.</summary>
    public void AssigneChanges()
    {
        reCheck = true;
        Retake();
    }

    /// <summary>The number of fighters; answered from the cached list between two refreshes.</summary>
    public int EnemeyCount()
    {
        if (reCheck || !_taken)
        {
            reCheck = false;
            Retake();
        }
        return entities.Length;
    }

    /// <summary>Retakes the list and returns it (the first fighter is the one to attack).</summary>
    public Entity[] Enemeys()
    {
        Retake();
        return entities;
    }

    /// <summary>Sends the group's fighters that have no target of their own toward the point (list taken first if never taken).</summary>
    public void MoveOthers(Vector3 pos)
    {
        if (!_taken)
        {
            Retake();
        }
        foreach (var entity in entities)
        {
            if (entity is EnemeyController enemy && enemy.Exists() && !enemy.guyController.Exists())
            {
                enemy.MoveTo(pos);
            }
        }
    }

    protected override void Awake() => ChangedTrigged();

    private void Retake()
    {
        // The route step asks once per guy every frame: a thousand guys against hundreds of enemies made that
        // walk the largest cost of a frame, though the group rarely changes between two asks.
        if (_taken && _takenVersion == World.StructureVersion)
        {
            return;
        }
        _found.Clear();
        Owner.GetComponentsInChildren(_found);
        if (!SameAsTaken())
        {
            entities = _found.ToArray();
        }
        _found.Clear();
        _taken = true;
        _takenVersion = World.StructureVersion;
    }

    private bool SameAsTaken()
    {
        if (entities.Length != _found.Count)
        {
            return false;
        }
        for (var i = 0; i < entities.Length; i++)
        {
            if (!ReferenceEquals(entities[i], _found[i]))
            {
                return false;
            }
        }
        return true;
    }
}
