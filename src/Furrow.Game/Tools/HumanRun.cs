namespace Furrow.Game.Tools;

/// <summary>
/// One run of the level check's human model: how this player draws the designed route. Everything a run
/// does follows from these values, so a run is the same every time it is played.
/// </summary>
/// <param name="Index">The run's number within the level's runs.</param>
/// <param name="Kind">What kind of play it is.</param>
/// <param name="Strokes">How many strokes the route is drawn in (one to three).</param>
/// <param name="Speed">The drag speed in world units per second.</param>
/// <param name="WindowPacing">Steps frames of uneven length, as a window does, instead of a fixed 1/60 s.</param>
/// <param name="Seed">Seeds the aims, the lifts, the frame lengths and the world's own random numbers.</param>
public sealed record HumanRun(int Index, HumanPlay Kind, int Strokes, float Speed, bool WindowPacing, int Seed)
{
    /// <summary>A short text for the check's report, for example "run 3 (short first stroke, 2 strokes, 7.4 u/s)".</summary>
    public string Describe() =>
        FormattableString.Invariant($"run {Index} ({KindText}, {Strokes} stroke{(Strokes == 1 ? "" : "s")}, {Speed:0.0} u/s{(WindowPacing ? ", window frames" : "")}, seed {Seed})");

    private string KindText => Kind switch
    {
        HumanPlay.ShortFirst => "short first stroke",
        HumanPlay.BlockedFirst => "first stroke to a shut way",
        _ => "route",
    };
}
