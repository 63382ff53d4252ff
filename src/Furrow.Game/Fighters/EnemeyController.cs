using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// An enemy fighter: it stands in its group below a counter and an <see cref="EnemeyCrowd"/>, and counts for
/// the judgement of an enemy level while it is active. This is the part the crowd's route logic relies on;
/// the enemy's fighting side builds on it.
/// </summary>
public sealed class EnemeyController : Entity, IEnemyFighter
{
    /// <summary>Counter of the enemy's group; its number is the group's strength.</summary>
    [NotDesigner]
    public CrowdUI? parentUI;

    /// <summary>The group the enemy stands under.</summary>
    [NotDesigner]
    public EnemeyCrowd? enemeyCrowd;

    /// <summary>The group's strength.</summary>
    public int getCount() => parentUI.Exists() ? parentUI.entitiesCount : 0;

    protected override void Start()
    {
        parentUI = GetComponentInParent<CrowdUI>();
        enemeyCrowd = GetComponentInParent<EnemeyCrowd>();
    }
}
