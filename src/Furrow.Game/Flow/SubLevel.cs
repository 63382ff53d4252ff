using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>One playable variant inside a level scene; the level root activates exactly one.</summary>
public sealed class SubLevel : Component
{
    /// <summary>Coins in this variant: a value above 0 makes the level a coin level.</summary>
    public int coinsCount;

    /// <summary>Authoring: counts the active coins below this variant (never called during play).</summary>
    public void GetCoinsCount() => coinsCount = GetComponentsInChildren<ICoinPickup>().Length;
}
