
namespace Furrow.Game.Shop;

/// <summary>
/// One look of the shop. <see cref="Id"/> is what the preferences store; a body colour carries
/// <see cref="Color"/>, a hat or an effect names the piece the character model draws (<see cref="Piece"/>).
/// </summary>
public sealed record LookItem(string Id, string Name, LookKind Kind, int Price, Rgba Color, string Piece = "");
