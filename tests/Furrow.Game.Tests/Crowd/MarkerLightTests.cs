/*
 * Checks the look of a route marker from the parts its model builds, without drawing anything.
 * Marker sets up a model and its MarkerLight in a bare world, Parts takes a snapshot of the built
 * parts, and Ring and Pennant pick out the two that the tests measure. Size is read from the
 * parts' transforms, and state from their colours after the light is told that the marker was
 * recorded or reached.
 */
using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Crowd;
using Furrow.Game.Models;
using Furrow.Platform;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Crowd;

public sealed class MarkerLightTests
{
    [Fact]
    public void A_marker_is_a_ring_about_the_dig_reach_with_a_pennant_standing_up_from_the_grass()
    {
        var (_, model, _) = Marker();

        var parts = Parts(model);
        var ring = Ring(parts);
        // Takes the local point half a unit up in each part through that part's transform; the
        // largest Y is the marker's height.
        var top = parts.Max(p => Vector3.Transform(new Vector3(0f, 0.5f, 0f), p.Local).Y);

        // The unit ring's outer radius is 0.5: the drawn ring reaches about the 0.8 at which the dig point records it.
        Assert.InRange(ring.Local.M11 * 0.5f, 0.75f, 1f);
        Assert.True(top > 0.9f, $"the marker stands {top:0.00} high");
    }

    [Fact]
    public void On_the_route_the_ring_and_pennant_are_brighter_than_waiting_or_reached()
    {
        var (world, model, light) = Marker();
        // The waiting colours are read after one frame, before either call on the light.
        world.Step(1f / 60f);
        var waiting = Parts(model);
        light.Recorded();
        var recorded = Parts(model);
        light.Reached();
        var reached = Parts(model);

        // The ring is compared by opacity and the pennant by saturation; both must rank recorded
        // over waiting over reached.
        Assert.True(Ring(recorded).Color.A > Ring(waiting).Color.A && Ring(waiting).Color.A > Ring(reached).Color.A);
        Assert.True(Saturation(Pennant(recorded).Color) > Saturation(Pennant(waiting).Color));
        Assert.True(Saturation(Pennant(waiting).Color) > Saturation(Pennant(reached).Color));
    }

    private static (World World, ModelRenderer Model, MarkerLight Light) Marker()
    {
        // Content is registered before any model's parts are built.
        GameBoot.RegisterContent();
        var world = new World();
        var marker = world.CreateObject("Marker");
        var model = marker.AddComponent<ModelRenderer>();
        model.Kind = ModelKinds.Marker;
        var light = marker.AddComponent<MarkerLight>();
        return (world, model, light);
    }

    private static List<ModelPart> Parts(ModelRenderer model)
    {
        // A new list per call keeps the earlier snapshots apart for comparison.
        var parts = new List<ModelPart>();
        model.BuildParts(parts);
        return parts;
    }

    // The ring in the marker's own colour (the widest ring is its dark halo).
    private static ModelPart Ring(List<ModelPart> parts) => parts.Where(p => p.Shape == PrimitiveShape.Ring).OrderBy(p => p.Local.M11).First();

    /// <summary>
    /// Single also demands that the model has exactly one box, and throws otherwise.
    /// </summary>
    private static ModelPart Pennant(List<ModelPart> parts) => parts.Single(p => p.Shape == PrimitiveShape.Box);

    /// <summary>
    /// The spread between strongest and weakest channel: (1, 0.5, 0.2) gives 0.8, and any grey
    /// gives 0.
    /// </summary>
    private static float Saturation(Rgba c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
}
