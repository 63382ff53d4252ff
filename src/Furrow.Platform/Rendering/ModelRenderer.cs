using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Draws a procedural model of a <see cref="Kind"/> (a name registered in <see cref="ModelBuilders"/>) at its
/// object. Kinds with a poser are posed from their animator (state on layer 0, normalised time, the
/// "CycleOffset" float) or, without one, from <see cref="State"/> over world time. <see cref="Cap"/>,
/// <see cref="Horns"/>, <see cref="Helmet"/>, <see cref="Hat"/>, <see cref="Effect"/> and <see cref="Carrying"/> are handed to the kind's builder and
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

    /// <summary>Cap, horns, helmet, frame colour; fully transparent means a darker or contrasting default.</summary>
    public Rgba AccentColor = Rgba.Clear;

    public bool Cap;

    public bool Horns;

    public bool Helmet;

    /// <summary>A hat the kind's builder draws by this name instead of the cap; empty for none.</summary>
    public string Hat = string.Empty;

    /// <summary>A small effect the kind's builder draws by this name (a trail, sparkles); empty for none.</summary>
    public string Effect = string.Empty;

    public bool Outline;

    public Rgba OutlineColor = new(1f, 0.93f, 0.45f);

    public bool Shadow = true;

    /// <summary>Blob shadow radius in object units; 0 picks one from the kind.</summary>
    public float ShadowRadius;

    public bool Visible = true;

    /// <summary>Tells the poser the figure holds something up in its left hand.</summary>
    public bool Carrying;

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
        return new ModelStyle(color, accent, Cap, Horns, Helmet, Hat ?? string.Empty, Effect ?? string.Empty);
    }

    private CharacterPose PoseFor(ModelBuilder? builder)
    {
        if (builder?.Poser is not { } poser)
        {
            return CharacterPose.Rest;
        }
        var input = PoseInputs();
        return poser(input.State, input.NormalizedTime, input.CycleOffset, Carrying);
    }

    public float EffectiveShadowRadius => ShadowRadius > 0f ? ShadowRadius : Builder?.ShadowRadius ?? 0f;

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);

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
