using System.Numerics;

namespace Furrow.Game.Ground;

/// <summary>One square of the dig grid: its world position and whether it has been dug.</summary>
public record struct Cell(Vector3 position, bool digged);
