using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>
/// One stroke of the autoplay finger: it presses on <see cref="Points"/>[0] and drags through the rest in
/// order at <see cref="Speed"/>, then lifts. A later stroke first waits: until the crowd has stopped when
/// <see cref="AfterCrowdStops"/> (a player digs on once the crowd stands still), then <see cref="PauseSeconds"/>.
/// </summary>
/// <param name="Points">World points on the grass: the press, then the points dragged through.</param>
/// <param name="Speed">World units per second.</param>
/// <param name="PauseSeconds">Real seconds the finger stays lifted before this stroke presses.</param>
/// <param name="AfterCrowdStops">Wait until the crowd stands still before the pause starts.</param>
/// <param name="FromCrowd">Press where the crowd stands instead of on <see cref="Points"/>[0] (a player digging on from the crowd).</param>
public sealed record AutoplayStroke(IReadOnlyList<Vector3> Points, float Speed, float PauseSeconds = 0f, bool AfterCrowdStops = false, bool FromCrowd = false);
