/*
 * Checks what World.Instantiate copies from a hierarchy, what it shares and what it leaves out.
 * Build makes a template with references to its own parts and to a live object outside it, and
 * returns the pieces as a Rig. Each test clones that template and compares the clone with the
 * template, the outside object or a second clone. The template never wakes, so what the probes
 * record in Awake comes from the clones.
 */
using System.Numerics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class SceneClonerTests
{
    // Guy (FixtureGuy, FixtureProbe)      + a live "Outside" object with a marker
    //   Body
    //     Hand (FixtureMarker, FixtureProbe)
    //   Hat (inactive)
    private sealed record Rig(World World, SceneObject Template, SceneObject Body, SceneObject Hand, SceneObject Outside)
    {
        /// <summary>
        /// Looked up on the template at each use; the lookup cannot be null because Build adds the
        /// component.
        /// </summary>
        public FixtureGuy Guy => Template.GetComponent<FixtureGuy>()!;
    }

    /// <summary>
    /// Creates the children and their components first, since the root's components are then given
    /// references to them. Values differ from the field defaults, so a test can tell a copied value
    /// from one that a new component starts with.
    /// </summary>
    private static Rig Build()
    {
        var world = new World(seed: 1);
        var outside = world.CreateObject("Outside");
        var outsideMarker = outside.AddComponent<FixtureMarker>();
        outsideMarker.order = 7;

        var template = world.CreateTemplate("Guy");
        template.Tag = "GoodGuy";
        template.Layer = 8;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 45, 0));
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var body = world.CreateTemplate("Body", template);
        var hand = world.CreateTemplate("Hand", body);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var hat = world.CreateTemplate("Hat", template);
        hat.SetActive(false);

        var handMarker = hand.AddComponent<FixtureMarker>();
        handMarker.order = 4;
        var handProbe = hand.AddComponent<FixtureProbe>();
        handProbe.value = 11;

        var guy = template.AddComponent<FixtureGuy>();
        guy._Health = 80;
        guy.v_spread = 2.5f;
        guy.Nickname = "Bob";
        guy.hand = hand.Transform;
        guy.target = outside;
        guy.home = handMarker;
        guy.scores = new List<int> { 1, 2 };
        guy.ids = new[] { 4, 5 };
        guy.bots = new List<FixtureBot>
        {
            new() { name = "In", power = 3, home = handMarker },
            new() { name = "Out", power = 4, home = outsideMarker },
        };
        // The same instance as bots[0], so a clone has to keep one record behind both fields.
        guy.leader = guy.bots[0];
        // Covers three cases in one list: a reference inside the hierarchy, one outside it and a
        // null.
        guy.limbs = new List<SceneObject?> { hand, outside, null };
        guy.waypoint = new FixtureWaypoint { offset = Vector3.UnitY, target = body, tags = new List<int> { 9 } };
        guy.material = new Material(Rgba.White);
        // The cache, the delegate and the hit count are filled so that a clone which wrongly
        // copied them would show it.
        guy.cache["kills"] = 3;
        guy.onHit = () => { };
        guy.hitsTaken = 5;

        var probe = template.AddComponent<FixtureProbe>();
        probe.value = 3;
        probe.other = handProbe;
        // Only the root's probe is disabled, so the clone must carry the flag over for each
        // component separately.
        probe.Enabled = false;
        return new Rig(world, template, body, hand, outside);
    }

    [Fact]
    public void A_clone_copies_objects_components_and_designer_values_then_wakes_with_them()
    {
        var rig = Build();

        var clone = rig.World.Instantiate(rig.Template);

        Assert.NotSame(rig.Template, clone);
        Assert.Equal(("Guy", "GoodGuy", 8), (clone.Name, clone.Tag, clone.Layer));
        Assert.Equal(rig.Template.Transform.LocalPosition, clone.Transform.LocalPosition);
        // Compares rotations by dot product, which is close to 1 when two unit quaternions agree,
        // so rounding does not fail the test.
        Assert.True(Quaternion.Dot(rig.Template.Transform.LocalRotation, clone.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(rig.Template.Transform.LocalScale, clone.Transform.LocalScale);
        Assert.Equal(new[] { "Body", "Hat" }, clone.Children.Select(c => c.Name));
        Assert.False(clone.Find("Hat")!.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 1, 0), clone.Find("Body/Hand")!.Transform.LocalPosition);
        // The sequence comparison checks the order of the components as well as their types.
        Assert.Equal(new[] { typeof(FixtureGuy), typeof(FixtureProbe) }, clone.Components.Select(c => c.GetType()));
        Assert.Equal(new[] { typeof(FixtureMarker), typeof(FixtureProbe) }, clone.Find("Body/Hand")!.Components.Select(c => c.GetType()));

        var g = clone.GetComponent<FixtureGuy>()!;
        Assert.Equal((80, 2.5f, "Bob"), (g._Health, g.v_spread, g.Nickname));
        // Run-time state is not copied: [NotDesigner] fields, dictionaries and delegates keep the clone's own initial values.
        Assert.Equal(0, g.hitsTaken);
        Assert.Empty(g.cache);
        Assert.NotSame(rig.Guy.cache, g.cache);
        Assert.Null(g.onHit);
        // Engine data is shared, as assets are.
        Assert.Same(rig.Guy.material, g.material);

        var probe = clone.GetComponent<FixtureProbe>()!;
        Assert.False(probe.Enabled);
        var handProbe = clone.Find("Body/Hand")!.GetComponent<FixtureProbe>()!;
        Assert.True(handProbe.Enabled);
        // The clone went live with its values already in place: Awake saw them (the template never woke).
        Assert.Equal(11, handProbe.valueInAwake);
        // This probe is disabled and still recorded 3, so Awake does not wait for Enabled. It also
        // read 11 through its reference, so the hand's value was set before the root woke.
        Assert.Equal(3, probe.valueInAwake);
        Assert.Equal(11, probe.otherValueInAwake);
        Assert.Equal(-1, rig.Template.GetComponent<FixtureProbe>()!.valueInAwake);
        // The template belongs to no scene, and cloning it must not place it in one.
        Assert.Null(rig.Template.Scene);
    }

    [Fact]
    public void References_inside_the_hierarchy_move_to_the_clone_and_references_outside_are_kept()
    {
        var rig = Build();
        var outsideMarker = rig.Outside.GetComponent<FixtureMarker>()!;

        var clone = rig.World.Instantiate(rig.Template);

        var g = clone.GetComponent<FixtureGuy>()!;
        var hand = clone.Find("Body/Hand")!;
        var cloneMarker = hand.GetComponent<FixtureMarker>()!;
        Assert.Same(hand.Transform, g.hand);
        Assert.Same(cloneMarker, g.home);
        Assert.Same(rig.Outside, g.target);
        // The hand is the clone's own, the outside object is the original, and the null keeps its
        // place in the list.
        Assert.Equal(new[] { hand, rig.Outside, null }, g.limbs);
        Assert.Same(hand.GetComponent<FixtureProbe>(), clone.GetComponent<FixtureProbe>()!.other);
        // Inside records, inside lists, and inside structs too.
        Assert.Same(cloneMarker, g.bots[0].home);
        Assert.Same(outsideMarker, g.bots[1].home);
        Assert.Same(clone.Find("Body"), g.waypoint.target);
        // Two fields holding one record still hold one (new) record.
        Assert.Same(g.bots[0], g.leader);

        // The template still refers to itself.
        Assert.Same(rig.Hand.Transform, rig.Guy.hand);
        Assert.Same(rig.Hand.GetComponent<FixtureMarker>(), rig.Guy.bots[0].home);
        Assert.Same(rig.Body, rig.Guy.waypoint.target);
    }

    [Fact]
    public void A_clone_shares_no_list_array_or_record_with_its_template()
    {
        var rig = Build();
        var first = rig.World.Instantiate(rig.Template);
        var second = rig.World.Instantiate(rig.Template);
        var a = first.GetComponent<FixtureGuy>()!;
        var b = second.GetComponent<FixtureGuy>()!;

        // Changes the first clone's containers in place, so a list, array or record held in common
        // would carry the change to its other holder.
        a.scores.Add(3);
        a.ids[0] = 40;
        a.bots[0].power = 30;
        a.bots.Add(new FixtureBot());
        a.limbs.Clear();
        a.waypoint.tags!.Add(10);

        // The second clone is checked beside the template, since two clones might share data with
        // each other even where neither shares it with the template.
        foreach (var untouched in new[] { rig.Guy, b })
        {
            Assert.Equal(new[] { 1, 2 }, untouched.scores);
            Assert.Equal(new[] { 4, 5 }, untouched.ids);
            Assert.Equal(new[] { 3, 4 }, untouched.bots.Select(x => x.power));
            Assert.Equal(3, untouched.limbs.Count);
            // The waypoint is a struct, so a plain assignment would leave its tags list shared and
            // the added 10 would appear here.
            Assert.Equal(new[] { 9 }, untouched.waypoint.tags);
        }
    }

    [Fact]
    public void Cloning_a_live_clone_remaps_into_the_newest_copy()
    {
        var rig = Build();
        var first = rig.World.Instantiate(rig.Template);

        // The source is now a live clone whose references point at its own parts, so the new copy
        // has to point at its own hand and not at the first clone's.
        var second = rig.World.Instantiate(first, new Vector3(9, 0, 0), Quaternion.Identity);

        var g = second.GetComponent<FixtureGuy>()!;
        Assert.Same(second.Find("Body/Hand")!.Transform, g.hand);
        // The position passed in replaces the (1, 2, 3) that the source carries.
        Assert.Equal(new Vector3(9, 0, 0), second.Transform.Position);
        Assert.Same(first.Scene, second.Scene);
    }
}
