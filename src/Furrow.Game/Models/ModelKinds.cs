/*
 * Holds the string keys that tie a model's kind to its builder: ProceduralModels.RegisterAll
 * registers a parts builder under each, and FigureSprites registers flat figures under Guy and
 * Enemy.
 */
namespace Furrow.Game.Models;

/// <summary>The game's kinds of procedural model, as a ModelRenderer's Kind names them.</summary>
public static class ModelKinds
{
    public const string Guy = "Guy";
    public const string Enemy = "Enemy";
    public const string Gate = "Gate";
    public const string Door = "Door";
    /// <summary>
    /// A separate kind because Door builds only the frame; a leaf is hinged at its own origin.
    /// </summary>
    public const string DoorLeaf = "DoorLeaf";
    public const string Key = "Key";
    public const string Locker = "Locker";
    public const string Bridge = "Bridge";
    public const string BrokenBridge = "BrokenBridge";
    public const string Tree = "Tree";
    public const string Rock = "Rock";
    public const string Coin = "Coin";
    public const string Marker = "Marker";
    public const string Crate = "Crate";
    public const string Fence = "Fence";
    public const string Flag = "Flag";
    public const string Bush = "Bush";
    public const string PushBlock = "PushBlock";

    /// <summary>
    /// Kept by hand: a new constant must be added here and registered in
    /// ProceduralModels.RegisterAll too.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
        [Guy, Enemy, Gate, Door, DoorLeaf, Key, Locker, Bridge, BrokenBridge, Tree, Rock, Coin, Marker, Crate, Fence, Flag, Bush, PushBlock];
}
