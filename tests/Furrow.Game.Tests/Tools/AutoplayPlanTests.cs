/*
 * Checks the arithmetic that turns a route into finger points, with no game world involved.
 * AutoplayPlan.Build starts with the start point and cuts each leg into whole frames, so a leg
 * ends exactly on its marker; AutoplayPlan.Next is a single such step. The tests fix the number of
 * points, their order, the largest step and the arguments that are refused.
 */
using System.Numerics;
using Furrow.Game.Tools;

namespace Furrow.Game.Tests.Tools;

/// <summary>The route turned into one finger point per frame.</summary>
public sealed class AutoplayPlanTests
{
    /// <summary>
    /// Columns are name, markers, speed and expected points, which is one for the start plus the
    /// steps of each leg at 60 frames a second.
    /// </summary>
    public static TheoryData<string, Vector3[], float, int> Routes => new()
    {
        // A straight 2-unit drag at 6 units/s is 20 frames of 0.1.
        { "straight", new[] { new Vector3(2, 0, 0) }, 6f, 21 },
        // Each leg ends on its marker: 1 unit in 0.125 steps (8), then 0.5 units rounds up to 4 steps.
        { "two legs", new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 0.5f) }, 7.5f, 1 + 8 + 4 },
        // A marker on the start point or twice in a row adds no frame.
        { "repeats", new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 1) }, 6f, 1 + 10 },
        { "short leg", new[] { new Vector3(0.01f, 0, 0) }, 8f, 2 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_plan_presses_on_the_start_passes_every_marker_exactly_and_never_moves_more_than_a_frame_of_travel(
        string name, Vector3[] markers, float speed, int expectedPoints)
    {
        var plan = AutoplayPlan.Build(Vector3.Zero, markers, speed, 1f / 60f);

        Assert.True(expectedPoints == plan.Count, $"{name}: {plan.Count} points");
        Assert.Equal(Vector3.Zero, plan[0]);
        Assert.Equal(markers[^1], plan[^1]);
        // The cursor only moves forward, which proves the order. It is not advanced after a match,
        // so a marker given twice may match the same point.
        var at = 0;
        foreach (var marker in markers)
        {
            // Markers come in route order.
            while (at < plan.Count && plan[at] != marker)
            {
                at++;
            }
            Assert.True(at < plan.Count, $"{name}: marker {marker} is not a point of the plan in route order");
        }
        for (var i = 1; i < plan.Count; i++)
        {
            // The lower bound rules out a frame that stands still; Slack is the relative excess
            // allowed over one frame of travel.
            Assert.InRange(Vector3.Distance(plan[i - 1], plan[i]), 1e-6f, speed / 60f * (1f + AutoplayPlan.Slack));
        }
    }

    [Fact]
    public void A_plan_at_8_units_a_second_through_a_bend_takes_its_length_over_the_speed()
    {
        var markers = new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 4) };

        var plan = AutoplayPlan.Build(Vector3.Zero, markers, 8f, 1f / 60f);

        // 7 units at 8 units per second: 52.5 frames, rounded up per leg (3 -> 23, 4 -> 30).
        Assert.Equal(1 + 23 + 30, plan.Count);
    }

    [Fact]
    public void A_frame_step_lands_on_the_marker_when_it_reaches_and_a_frame_of_no_time_stays_put()
    {
        var at = new Vector3(0, 0, 0);
        var marker = new Vector3(1, 0, 0);

        Assert.Equal(marker, AutoplayPlan.Next(at, marker, 1.5f));
        // A step of 0.3 does not divide the distance of 1, so it is cut into four equal steps of
        // 0.25 and no short one is left at the end.
        Assert.Equal(new Vector3(0.25f, 0, 0), AutoplayPlan.Next(at, marker, 0.3f));
        Assert.Equal(at, AutoplayPlan.Next(at, marker, 0f));
        Assert.Equal(marker, AutoplayPlan.Next(marker, marker, 0f));
    }

    [Fact]
    public void Bad_speeds_frames_and_points_are_refused_with_their_names()
    {
        var route = new[] { Vector3.One };
        Assert.Equal("speed", Assert.Throws<ArgumentOutOfRangeException>(() => AutoplayPlan.Build(Vector3.Zero, route, 0f, 1f / 60f)).ParamName);
        // NaN fails every ordered comparison, so a plain test for speed <= 0 would let it through.
        Assert.Equal("speed", Assert.Throws<ArgumentOutOfRangeException>(() => AutoplayPlan.Build(Vector3.Zero, route, float.NaN, 1f / 60f)).ParamName);
        Assert.Equal("frameSeconds", Assert.Throws<ArgumentOutOfRangeException>(() => AutoplayPlan.Build(Vector3.Zero, route, 8f, -1f)).ParamName);
        Assert.Equal("markers", Assert.Throws<ArgumentException>(() => AutoplayPlan.Build(Vector3.Zero, new[] { new Vector3(float.PositiveInfinity, 0, 0) }, 8f, 1f / 60f)).ParamName);
    }
}
