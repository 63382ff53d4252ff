namespace Furrow.Game.Shop;

/// <summary>What became of a purchase.</summary>
public enum PurchaseResult
{
    Bought,
    TooFewCoins,
    AlreadyOwned,
    UnknownItem,
}
