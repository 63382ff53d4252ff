namespace Furrow.Platform.Rendering;

/// <summary>
/// Turns an animator state and its normalised time into a rig pose; <paramref name="weight"/> is the
/// renderer's <see cref="ModelRenderer.PoseWeight"/>, which the kind's poser reads as it likes.
/// </summary>
public delegate CharacterPose ModelPoser(string? state, float normalizedTime, float cycleOffset, float weight);
