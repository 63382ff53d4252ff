using Furrow.Game.Tools;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The window steps each frame by its real length, the headless tools by a fixed 1/60 s. A crowd held by
/// one straggler just outside the gathering radius stalled only under the fixed frame (position 29 at seeds
/// 12 and 16 ran to 28 s and 37 s, against about 18 s with uneven frames), so the two disagreed; both frame
/// kinds now win alike.
/// </summary>
public sealed class FramePacingTests
{
    [Theory]
    // position, seed, window-like frames
    [InlineData(29, 12, false)]
    [InlineData(29, 12, true)]
    [InlineData(29, 16, false)]
    [InlineData(29, 16, true)]
    public void The_designed_route_wins_with_three_stars_under_fixed_and_window_frames(int position, int seed, bool window)
    {
        using var game = ShippedCatalogue.StartLoaded(position, seed);
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        var run = new HumanRun(0, HumanPlay.Route, 1, Autoplay.DefaultSpeed, window, seed);
        var pacing = new GameRandom(seed);

        while (!watch.IsOver)
        {
            game.World.Step(HumanModel.FrameSeconds(run, pacing));
        }

        Assert.True(watch.Outcome is { Won: true, Stars: 3 }, $"{(window ? "window" : "fixed")} frames: {watch.ResultLine ?? "timed out"}");
    }
}
