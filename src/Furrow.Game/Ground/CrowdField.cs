using Furrow.Game.Crowd;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

/// <summary>A circular pit of <see cref="fieldRaduis"/> cut into the field around this object on the level's first frame.</summary>
public sealed class CrowdField : Component
{
    /// <summary>Radius of the pit, in world units.</summary>
    public float fieldRaduis = 2f;

    /// <summary>Cuts the pit into the first field found in the open scenes (dig cells marked, no dig sound).</summary>
    public void CutField()
    {
        var field = World.FindObjectOfType<GrassField>();
        if (!field.Exists())
        {
            World.Log.Warning($"{this}: no grass field in the open scenes; no pit is cut.");
            return;
        }

        field.DeformUpdate(Transform.Position, fieldRaduis);
    }

    // During play the start pit goes through the crowd's owner to its own field; without one (a bare
    // field scene) it goes to the field found.
    protected override void Start()
    {
        var player = Player.Instance;
        if (player.Exists())
        {
            player.RemoveField(Transform.Position, fieldRaduis);
            return;
        }

        CutField();
    }
}
