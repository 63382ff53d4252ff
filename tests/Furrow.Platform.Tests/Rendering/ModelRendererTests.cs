/*
 * Checks how a ModelRenderer gets its parts, colours, shadow and pose from the builder registered
 * under its Kind. The ModelBuilders registry is static and so shared by the tests: the static
 * constructor adds Test Post, which has no poser, and Test Figure, which has one, before the first
 * test runs. The tests then name a kind on a new component in a new world. The later ones cover
 * unknown kinds and the words in an attachment list.
 */
using System.Numerics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class ModelRendererTests
{
    private static readonly Rgba Teal = Rgba.FromHex("#20A0A0");

    // A prop and a posed figure of the tests' own, so the engine is checked without any game content.
    static ModelRendererTests()
    {
        ModelBuilders.Register(new ModelBuilder("Test Post", (in ModelStyle s, in CharacterPose _, float t, List<ModelPart> p) =>
            p.Add(new ModelPart(PrimitiveShape.Box, Matrix4x4.CreateTranslation(0, t, 0), s.Color, ShadingKind.Lit)))
        {
            // Static field initialisers run before the static constructor's body, so Teal is
            // already set here.
            DefaultColor = Teal,
            ShadowRadius = 0.4f,
        });
        // The poser passes its inputs straight into the pose, pitch from time and offset and bob
        // from weight, so a test can read back what the renderer handed over.
        ModelBuilders.Register(new ModelBuilder("Test Figure", (in ModelStyle s, in CharacterPose pose, float _, List<ModelPart> p) =>
            p.Add(new ModelPart(PrimitiveShape.Capsule, Matrix4x4.CreateRotationX(pose.BodyPitch), s.AccentColor, ShadingKind.Lit)))
        {
            DefaultAccent = _ => Rgba.Black,
            Attachments = ["Crest", "Plume"],
            Poser = (state, time, offset, weight) => CharacterPose.Rest with { BodyPitch = state == "Lean" ? time + offset : 0f, Bob = weight },
        });
    }

    [Fact]
    public void A_registered_kind_gives_its_parts_default_colours_and_shadow_unless_the_renderer_sets_them()
    {
        var world = new World();
        var post = world.CreateObject("post").AddComponent<ModelRenderer>();
        post.Kind = "Test Post";
        var parts = new List<ModelPart>();

        post.BuildParts(parts);

        Assert.Equal(Teal, Assert.Single(parts).Color);
        // Test Post sets no DefaultAccent, so the accent falls back to the main colour scaled by
        // 0.8.
        Assert.Equal(Teal.Scale(0.8f), post.Style.AccentColor);
        Assert.Equal(0.4f, post.EffectiveShadowRadius);
        Assert.False(post.IsCharacter);
        Assert.Equal(CharacterPose.Rest, post.CurrentPose());

        post.Color = Rgba.White;
        post.ShadowRadius = 1f;
        Assert.Equal(Rgba.White, post.Style.Color);
        Assert.Equal(1f, post.EffectiveShadowRadius);
    }

    [Fact]
    public void A_posed_kind_is_posed_from_its_state_and_pose_weight()
    {
        var world = new World();
        var figure = world.CreateObject("figure").AddComponent<ModelRenderer>();
        figure.Kind = "Test Figure";
        figure.State = "Lean";
        figure.CycleOffset = 0.25f;
        figure.PoseWeight = 0.75f;

        var pose = figure.CurrentPose();

        Assert.True(figure.IsCharacter);
        // The world is never stepped, so the pitch is time 0 plus the offset 0.25; a state other
        // than Lean would give 0.
        Assert.Equal(0.25f, pose.BodyPitch);
        Assert.Equal(0.75f, pose.Bob);
        Assert.Equal(Rgba.Black, figure.Style.AccentColor);
    }

    [Fact]
    public void Registering_a_kind_again_replaces_its_builder_and_lists_the_kind_once()
    {
        ModelBuilders.Register(new ModelBuilder("Test Swap", (in ModelStyle _, in CharacterPose _, float _, List<ModelPart> p) => p.Add(default)));
        ModelBuilders.Register(new ModelBuilder("Test Swap", (in ModelStyle _, in CharacterPose _, float _, List<ModelPart> p) => p.AddRange([default, default])));
        var parts = new List<ModelPart>();

        ModelBuilders.Get("Test Swap").Build(default, CharacterPose.Rest, 0f, parts);

        // Two parts mean that only the second builder ran: the first alone would leave one, both
        // together three.
        Assert.Equal(2, parts.Count);
        Assert.Single(ModelBuilders.Kinds, k => k == "Test Swap");
    }

    [Theory]
    [InlineData("Test Dragon")]
    [InlineData("")]
    public void An_unknown_kind_draws_no_shadow_and_its_build_error_names_it_and_the_known_kinds(string kind)
    {
        var world = new World();
        var model = world.CreateObject("thing").AddComponent<ModelRenderer>();
        model.Kind = kind;

        var e = Assert.Throws<ArgumentException>(() => model.BuildParts(new List<ModelPart>()));

        Assert.Contains($"'{kind}'", e.Message, StringComparison.Ordinal);
        Assert.Contains("Test Post", e.Message, StringComparison.Ordinal);
        // Asking an unknown kind for its shadow or character flag gives a plain answer, while
        // building its parts throws.
        Assert.Equal(0f, model.EffectiveShadowRadius);
        Assert.False(model.IsCharacter);
    }

    [Theory]
    [InlineData("", "Crest", false)]
    [InlineData("Crest", "Crest", true)]
    [InlineData("Crest", "crest", false)]
    [InlineData("Crested", "Crest", false)]
    [InlineData("Plume Crest", "Crest", true)]
    [InlineData("Plume,Crest", "Crest", true)]
    [InlineData(" Plume , Crest ", "Plume", true)]
    [InlineData("PlumeCrest", "Crest", false)]
    [InlineData("Plume", "", false)]
    public void A_style_has_an_attachment_only_where_its_list_names_it_whole(string attachments, string asked, bool has)
    {
        var world = new World();
        var post = world.CreateObject("post").AddComponent<ModelRenderer>();
        post.Kind = "Test Post";
        post.Attachments = attachments;

        // Names are split at commas and spaces and compared whole, with their case, so Crested
        // does not count as Crest. Test Post declares no attachments, yet Crest is found: the
        // style goes by the renderer's list, not the kind's.
        Assert.Equal(has, post.Style.Has(asked));
    }

    [Theory]
    [InlineData("Crest", null)]
    [InlineData("Plume, Crest", null)]
    [InlineData("Plume Crets", "Model kind 'Test Figure' has no attachment 'Crets' (known: Crest, Plume).")]
    [InlineData("crest", "Model kind 'Test Figure' has no attachment 'crest' (known: Crest, Plume).")]
    public void An_attachment_its_kind_does_not_know_is_an_error_when_enabled_and_the_model_still_draws(string attachments, string? error)
    {
        var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var owner = world.CreateObject("figure");
        // Switched off while the component is set up, so that it is enabled with Kind and
        // Attachments already in place; the names are checked at that moment.
        owner.SetActive(false);
        var figure = owner.AddComponent<ModelRenderer>();
        figure.Kind = "Test Figure";
        figure.Attachments = attachments;

        owner.SetActive(true);

        Assert.Contains(figure, world.Renderers.Models);
        // Plume Crets counts one error and not two, because Plume is known to the kind.
        Assert.Equal(error is null ? 0 : 1, world.ErrorCount);
        if (error is not null)
        {
            Assert.True(log.Contains(error), string.Join("\n", log.Lines));
        }
    }
}
