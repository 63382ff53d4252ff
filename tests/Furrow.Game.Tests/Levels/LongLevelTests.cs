/*
 * Plays two catalogue levels headless with the autoplay and checks that the centre of the crowd
 * projects inside the screen while the run lasts. The autoplay and the run watch are attached to
 * the world before the level has loaded; the loop then steps until the watch reports an end. The
 * camera's largest Z is kept on the way, so a camera that stood still fails even if the crowd
 * stayed visible.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>Levels longer than the screen: the camera follows the crowd up the level, and the crowd never leaves the view.</summary>
public sealed class LongLevelTests
{
    [Theory]
    [InlineData(22)]
    [InlineData(23)]
    public void The_camera_follows_the_crowd_up_a_long_level_and_keeps_it_in_view(int position)
    {
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: position);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        game.RunUntil(() => game.LevelRoot is not null && !game.Manager.isLoading, GameHarness.LoadFrames, "the level loaded");
        var camera = Camera.GetMain(game.World)!;
        game.Step(2);
        var startZ = camera.Transform.Position.Z;
        var frames = 0;
        var furthest = startZ;

        // The cap of 3600 frames ends a run that never finishes; the result check below then fails
        // instead of the test hanging.
        while (!watch.IsOver && frames++ < 60 * 60)
        {
            game.Step();
            furthest = MathF.Max(furthest, camera.Transform.Position.Z);
            var guys = Player.Instance!._guyController.Where(g => g.Exists()).ToList();
            // An empty crowd is skipped because its average would divide by zero.
            if (frames % 10 != 0 || guys.Count == 0)
            {
                continue;
            }
            var centre = guys.Aggregate(Vector3.Zero, (sum, g) => sum + g.Transform.Position) / guys.Count;
            var p = camera.WorldToScreenPoint(centre);
            Assert.True(p.Z > 0 && p.X > 0 && p.X < game.World.Screen.Width && p.Y > 0 && p.Y < game.World.Screen.Height,
                $"frame {frames}: the crowd at {centre} shows at ({p.X:0}, {p.Y:0}), off the screen");
        }

        Assert.Matches(@"^result: won level=" + position + " ", watch.ResultLine);
        Assert.NotEqual(AutoplayPhase.Failed, autoplay.Phase);
        Assert.True(furthest - startZ > 8f, $"the camera moved only {furthest - startZ:0.0} up the level");
    }
}
