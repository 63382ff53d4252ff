/*
 * Checks label placement in two ways: CounterSpacing.Separate as a plain calculation on centres
 * and sizes, and whole games in which the running level has to have set the ScreenOffset of its
 * labels. The game tests work out where labels stand in canvas units, that is, projected pixels
 * divided by the interface scale, with the offset added. Two rectangles are apart as soon as they
 * are clear of each other on one axis, X or Y.
 */
using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

/// <summary>Crowd counters and the other world labels never overlap on the screen, nor cover a marker, and stay by their things.</summary>
public sealed class CounterSpacingTests
{
    private static readonly Vector2 Badge = new(60f, 50f);

    /// <summary>
    /// In every cluster each pair starts out overlapping, closer than 60 in X and 50 in Y. Two on
    /// one spot is the special case: equal centres give no direction to push along, yet they must
    /// still come apart.
    /// </summary>
    public static TheoryData<string, Vector2[]> Clusters => new()
    {
        { "two on one spot", [new(400, 300), new(400, 300)] },
        { "two touching", [new(400, 300), new(430, 310)] },
        { "three in a row", [new(400, 300), new(420, 300), new(440, 305)] },
        { "one above the other", [new(400, 300), new(400, 330)] },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void Overlapping_badges_are_nudged_apart_within_reach_of_their_crowds(string name, Vector2[] centres)
    {
        var sizes = centres.Select(_ => Badge).ToArray();
        var nudges = new List<Vector2>();
        CounterSpacing.Separate(centres, sizes, padding: 8f, maxNudge: 90f, nudges);

        for (var i = 0; i < centres.Length; i++)
        {
            Assert.True(nudges[i].Length() <= 90.01f, $"{name}: counter {i} moved {nudges[i].Length()}");
            for (var j = i + 1; j < centres.Length; j++)
            {
                var a = centres[i] + nudges[i];
                var b = centres[j] + nudges[j];
                // One clear axis is enough, and 0.01 allows for rounding. The padding of 8 is not
                // demanded here: (400, 300) and (430, 310) pass once they differ by 59.99 in X or
                // 49.99 in Y.
                var apart = MathF.Abs(a.X - b.X) >= Badge.X - 0.01f || MathF.Abs(a.Y - b.Y) >= Badge.Y - 0.01f;
                Assert.True(apart, $"{name}: counters {i} and {j} still overlap at {a} and {b}");
            }
        }
    }

    [Fact]
    public void Badges_apart_already_are_left_where_they_are()
    {
        var nudges = new List<Vector2>();
        // Centres 200 apart leave a gap of 140 between badges 60 wide, far more than the padding,
        // so the nudges must be exactly zero.
        CounterSpacing.Separate([new(100, 100), new(300, 100)], [Badge, Badge], 8f, 90f, nudges);
        Assert.All(nudges, n => Assert.Equal(Vector2.Zero, n));
    }

    [Fact]
    public void In_a_level_the_counters_of_two_crowds_that_meet_do_not_cover_each_other()
    {
        using var game = GameHarness.Start();
        var crowds = game.World.FindObjectsOfType<CrowdUI>();
        var player = crowds.Single(c => c.GetComponentInChildren<GuyController>() is not null);
        var enemy = crowds.First(c => c != player && c.crowdCount is not null);
        // The enemy group stands right beside the crowd, as in a fight.
        foreach (var fighter in enemy.Owner.GetComponentsInChildren<Entity>())
        {
            fighter.Transform.Position = player.GetComponentInChildren<GuyController>()!.Transform.Position + new Vector3(0.4f, 0f, 0.2f);
        }
        game.StepSeconds(2f);

        var camera = Furrow.Platform.Rendering.Camera.GetMain(game.World)!;
        var scale = game.World.Ui.PrimaryScale!.Value;
        // The offset is in canvas units, so the projected pixels are divided by the scale before
        // it is added. At a scale of 2, pixel 800 with an offset of 90 is 400 + 90 = 490; adding
        // first would give 445.
        Vector2 Centre(CrowdUI c)
        {
            var p = camera.WorldToScreenPoint(c.crowdCount!.WorldPosition);
            return (new Vector2(p.X, p.Y) / scale) + c.crowdCount.ScreenOffset;
        }
        var a = Centre(player);
        var b = Centre(enemy);
        var size = CounterSpacing.BadgeSize(player.crowdCount!);
        Assert.True(MathF.Abs(a.X - b.X) >= size.X - 1f || MathF.Abs(a.Y - b.Y) >= size.Y - 1f, $"counters at {a} and {b} overlap");
        // One of the two gives way, never further than its reach.
        Assert.InRange(MathF.Max(player.crowdCount!.ScreenOffset.Length(), enemy.crowdCount!.ScreenOffset.Length()), 1f, 90.01f);
    }

    /// <summary>
    /// Passes on the positions of the long-level tests as a member of this class, where MemberData
    /// looks for the name, so both suites cover the same levels.
    /// </summary>
    public static TheoryData<int> CataloguePositions()
    {
        var data = new TheoryData<int>();
        foreach (var p in Furrow.Game.Tests.Levels.LongLevelTests.CataloguePositions())
        {
            data.Add(p);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CataloguePositions))]
    public void At_the_start_of_every_shipped_level_no_label_covers_another_or_a_marker(int position)
    {
        using var game = GameHarness.Start(launchLevel: position);
        game.StepSeconds(1.5f);
        var camera = Furrow.Platform.Rendering.Camera.GetMain(game.World)!;
        var scale = game.World.Ui.PrimaryScale!.Value;
        var labels = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var label in game.World.FindObjectsOfType<Furrow.Platform.Ui.WorldLabel>())
        {
            // Skips labels that are switched off, empty, captions or without a screen rectangle.
            // TryRect gives the centre without the offset, which is why it is added below.
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || CounterSpacing.IsCaption(label) || !CounterSpacing.TryRect(camera, scale, label, out var c, out var size))
            {
                continue;
            }
            c += label.ScreenOffset;
            var canvas = new Vector2(game.World.Screen.Width, game.World.Screen.Height) / scale;
            // The centre decides, so a label partly over the edge is still compared while its
            // centre is in view.
            if (c.X < 0f || c.Y < 0f || c.X > canvas.X || c.Y > canvas.Y)
            {
                // Up the level, out of the view: nothing to read yet.
                continue;
            }
            labels.Add(($"{label.Owner.Path} \"{label.Text}\" at {c} size {size} offset {label.ScreenOffset}", c - (size / 2f), c + (size / 2f)));
        }
        for (var i = 0; i < labels.Count; i++)
        {
            for (var j = i + 1; j < labels.Count; j++)
            {
                var (a, b) = (labels[i], labels[j]);
                // Both axes must overlap by more than 1 unit. X ranges 100 to 160 and 150 to 210
                // share min(160, 210) - max(100, 150) = 10, which counts only if the Y ranges
                // share more than 1 as well.
                var overlap = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > 1f && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > 1f;
                Assert.False(overlap, $"position {position}: {a.Name} covers {b.Name}");
            }
        }
        // The middle of every ring stays in sight, but for the rings a group stands on (its counter is over it).
        var crowds = game.World.FindObjectsOfType<CrowdUI>();
        foreach (var marker in game.World.FindObjectsOfType<MarkerLight>())
        {
            var m = marker.Transform.Position;
            // Measured on the ground, in X and Z, so the height of the crowd or the marker plays
            // no part.
            if (crowds.Any(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(m.X, m.Z)) < CounterSpacing.UnderCrowdRadius))
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(marker.Transform.Position);
            // Half the width of the part that must stay visible: a point 0.4 to the side is
            // projected too, and the difference in X is turned into canvas units, so it follows
            // the camera's view of that marker.
            var r = MathF.Abs(camera.WorldToScreenPoint(marker.Transform.Position + new Vector3(0.4f, 0f, 0f)).X - p.X) / scale;
            var at = new Vector2(p.X, p.Y) / scale;
            foreach (var label in labels)
            {
                // The middle is tested as a square with half side r around the marker; a label
                // that only touches its edge does not cover it.
                var covered = at.X + r > label.Min.X && at.X - r < label.Max.X && at.Y + r > label.Min.Y && at.Y - r < label.Max.Y;
                Assert.False(covered, $"position {position}: {label.Name} covers {marker.Owner.Path}");
            }
        }
    }
}
