using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Draws a procedural model of a <see cref="Kind"/> (a name registered in <see cref="ModelBuilders"/>) at its
/// object. Kinds with a poser are posed from their animator (state on layer 0, normalised time, the
/// "CycleOffset" float) or, without one, from <see cref="State"/> over world time. <see cref="Attachments"/>,
/// <see cref="Hat"/>, <see cref="Effect"/> and <see cref="PoseWeight"/> are handed to the kind's builder and
/// poser as they are; what they look like is the kind's business.
/// <see cref="Outline"/> draws a highlight around the model; <see cref="Shadow"/> a blob shadow under it.
/// </summary>
public sealed class ModelRenderer : Component
{
    /// <summary>The animator float that shifts a posed kind's cycles.</summary>
    public const string CycleOffsetParameter = "CycleOffset";

    public string Kind = string.Empty;

    /// <summary>Main colour; fully transparent means the kind's default.</summary>
    public Rgba Color = Rgba.Clear;

    /// <summary>Colour of the attachments and frames; fully transparent means a darker or contrasting default.</summary>
    public Rgba AccentColor = Rgba.Clear;

    /// <summary>Extra pieces the kind's builder adds, by name, separated by spaces or commas; empty for none.</summary>
    public string Attachments = string.Empty;

    /// <summary>A hat the kind's builder draws by this name; empty for none.</summary>
    public string Hat = string.Empty;

    /// <summary>A small effect the kind's builder draws by this name (a trail, sparkles); empty for none.</summary>
    public string Effect = string.Empty;

    public bool Outline;

    public Rgba OutlineColor = new(1f, 0.93f, 0.45f);

    public bool Shadow = true;

    /// <summary>Blob shadow radius in object units; 0 picks one from the kind.</summary>
    public float ShadowRadius;

    public bool Visible = true;

    /// <summary>A number from 0 to 1 handed to the kind's poser, which blends a variant of its pose in by it.</summary>
    public float PoseWeight;

    /// <summary>The pose state when the object has no animator (one of the states its kind's poser knows).</summary>
    public string State = "Idle";

    /// <summary>Shifts the pose cycle when there is no animator, so a crowd does not move in step.</summary>
    public float CycleOffset;

    /// <summary>Seconds per cycle of <see cref="State"/> when there is no animator.</summary>
    public float CycleSeconds = 0.7f;

    public bool IsCharacter => Builder?.IsCharacter ?? false;

    public ModelStyle Style => StyleFor(Builder);

    private ModelBuilder? Builder => ModelBuilders.Find(Kind ?? string.Empty);

    /// <summary>The pose the model is drawn in this frame (rest for props).</summary>
    public CharacterPose CurrentPose() => PoseFor(Builder);

    /// <summary>Appends this model's parts (object space) to <paramref name="parts"/>.</summary>
    public void BuildParts(List<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(Kind);
        // One look-up of the kind per build: models are built every frame.
        var builder = ModelBuilders.Get(Kind);
        builder.Build(StyleFor(builder), PoseFor(builder), (float)World.Clock.Time, parts);
    }

    private ModelStyle StyleFor(ModelBuilder? builder)
    {
        var color = Color.A > 0f ? Color : builder?.DefaultColor ?? Rgba.White;
        var accent = AccentColor.A > 0f ? AccentColor : builder?.AccentFor(color) ?? color.Scale(0.8f);
        return new ModelStyle(color, accent, Attachments ?? string.Empty, Hat ?? string.Empty, Effect ?? string.Empty);
    }

    private CharacterPose PoseFor(ModelBuilder? builder)
    {
        if (builder?.Poser is not { } poser)
        {
            return CharacterPose.Rest;
        }
        var input = PoseInputs();
        return poser(input.State, input.NormalizedTime, input.CycleOffset, PoseWeight);
    }

    public float EffectiveShadowRadius => ShadowRadius > 0f ? ShadowRadius : Builder?.ShadowRadius ?? 0f;

    protected internal override void OnEnable()
    {
        World.Renderers.Add(this);
        // After the registration, so a misspelt piece is reported and the model still draws without it.
        CheckAttachments();
    }

    protected internal override void OnDisable() => World.Renderers.Remove(this);

    // A kind not registered yet is left to the renderer, which reports unknown kinds when it draws.
    private void CheckAttachments()
    {
        if (string.IsNullOrEmpty(Attachments) || ModelBuilders.Find(Kind ?? string.Empty) is not { } builder)
        {
            return;
        }
        // Walked in place: a scene may enable hundreds of models at once.
        var rest = Attachments.AsSpan();
        while (!rest.IsEmpty)
        {
            var cut = rest.IndexOfAny(' ', ',');
            var name = cut < 0 ? rest : rest[..cut];
            if (!name.IsEmpty && !Knows(builder, name))
            {
                var known = builder.Attachments.Count > 0 ? string.Join(", ", builder.Attachments) : "none";
                throw new ArgumentException($"Model kind '{builder.Kind}' has no attachment '{name}' (known: {known}).", nameof(Attachments));
            }
            rest = cut < 0 ? [] : rest[(cut + 1)..];
        }
    }

    private static bool Knows(ModelBuilder builder, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < builder.Attachments.Count; i++)
        {
            if (name.SequenceEqual(builder.Attachments[i]))
            {
                return true;
            }
        }
        return false;
    }

    private (string State, float NormalizedTime, float CycleOffset) PoseInputs()
    {
        var animator = Owner.GetComponent<Animator>();
        if (animator is not null && animator.Controller is not null)
        {
            // "CycleOffset" holds a whole number from 0 to 9: read it as tenths of a cycle, so a crowd does not
            // run in step.
            var offset = animator.HasParameter(CycleOffsetParameter) ? animator.GetFloat(CycleOffsetParameter) * 0.1f : CycleOffset;
            return (animator.GetCurrentStateName(0), animator.NormalizedTime, offset);
        }
        var seconds = CycleSeconds > 0f ? CycleSeconds : 0.7f;
        return (State, (float)(World.Clock.Time / seconds), CycleOffset);
    }
}
