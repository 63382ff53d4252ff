using System.Globalization;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Tools;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Generation;

/// <summary>
/// A staged level as the player first sees it, from one headless load at 1280x720: its layout, and any label
/// (a counter badge, a gate's number, a door's count) that starts under the top bars on a level the camera
/// scrolls, half hidden there until the crowd walks. The look-ahead shows the nearest group; what stands past
/// it can land at the top edge, and the generator drops such a composition.
/// </summary>
public static class StartView
{
    private const float Step = 1f / 60f;
    private const int LoadFrames = 480;

    /// <summary>Frames after the load for the camera to fit and look ahead, as before the first stroke.</summary>
    private const int SettleFrames = 120;

    /// <summary>Half a label's height on the screen in pixels, a little more than a counter badge's.</summary>
    private const float LabelReach = 26f;

    /// <summary>The layout of catalogue position <paramref name="position"/> of <paramref name="contentRoot"/>; <paramref name="hidden"/> names a label under the top bars, or is null.</summary>
    public static LevelLayout Look(string contentRoot, int position, out string? hidden)
    {
        var world = new LevelCheck(contentRoot).Boot(position, seed: 1, out _);
        try
        {
            var manager = GameManager.Instance!;
            for (var frame = 0; frame < LoadFrames; frame++)
            {
                world.Step(Step);
                if (manager.currentLevel?.reference is { } root && root.Exists() && !manager.isLoading && root.currentSubLevel is { } variant)
                {
                    for (var settle = 0; settle < SettleFrames; settle++)
                    {
                        world.Step(Step);
                    }
                    hidden = UnderTopBars(world, variant.Owner);
                    return LevelLayout.Of(variant.Owner);
                }
            }
            throw new InvalidOperationException($"level {position} did not load");
        }
        finally
        {
            LevelCheck.Shut(world);
        }
    }

    private static string? UnderTopBars(World world, SceneObject variant)
    {
        var follow = variant.GetComponentInChildren<CrowdCameraFollow>();
        var camera = Camera.GetMain(world);
        // A level without the follow is framed whole, below the bars.
        if (follow is null || camera is null)
        {
            return null;
        }
        var width = world.Screen.Width;
        var top = follow.TopBars * world.Screen.Height;
        foreach (var label in variant.GetComponentsInChildren<WorldLabel>())
        {
            if (label.Text.Length == 0)
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(label.WorldPosition);
            if (p.Z <= camera.NearClip || p.X < 0 || p.X > width)
            {
                continue;
            }
            if (p.Y + LabelReach > 0 && p.Y - LabelReach < top)
            {
                var owner = label.Owner.Parent?.Parent?.Name ?? label.Owner.Name;
                return string.Create(CultureInfo.InvariantCulture, $"the label \"{label.Text}\" of {owner} starts under the top bars (at y={p.Y:0}, the bars reach {top:0})");
            }
        }
        return null;
    }
}
