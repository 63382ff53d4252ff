using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Models;

/// <summary>
/// The hats and small effects a guy can wear (bought in the shop), built as parts of the character model:
/// hats in the head's space (its top at about y = 0.16), effects around the hips or on the ground. Each
/// piece keeps its own colours, so it reads the same in every theme band. An unknown name draws nothing.
/// </summary>
public static class LookPieces
{
    public const string PartyHat = "PartyHat";
    public const string TopHat = "TopHat";
    public const string ChefHat = "ChefHat";
    public const string Crown = "Crown";

    public const string Sparkles = "Sparkles";
    public const string Halo = "Halo";
    public const string Aura = "Aura";
    public const string RainbowTrail = "RainbowTrail";

    private static readonly Rgba White = Rgba.FromHex("#FFFFFF");
    private static readonly Rgba PartyPink = Rgba.FromHex("#FF4FA3");
    private static readonly Rgba PartyYellow = Rgba.FromHex("#FFE14D");
    private static readonly Rgba TopHatBlack = Rgba.FromHex("#2A2B36");
    private static readonly Rgba TopHatBand = Rgba.FromHex("#E8364F");
    private static readonly Rgba Ruby = Rgba.FromHex("#E0245E");
    private static readonly Rgba SparkleGold = Rgba.FromHex("#FFF3A0");
    private static readonly Rgba HaloGold = Rgba.FromHex("#FFE27A");
    private static readonly Rgba AuraCyan = Rgba.FromHex("#5CF2FF");

    private static readonly Rgba[] Rainbow =
    [
        Rgba.FromHex("#FF4D4D"), Rgba.FromHex("#FF9F2E"), Rgba.FromHex("#FFE14D"),
        Rgba.FromHex("#4DDB6A"), Rgba.FromHex("#3DA5FF"), Rgba.FromHex("#9B6BFF"),
    ];

    private const float Tau = MathF.PI * 2f;

    public static void AddHat(string? hat, in Matrix4x4 head, List<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        switch (hat)
        {
            case PartyHat:
                parts.Add(Part(PrimitiveShape.Cone, S(0.22f, 0.32f, 0.22f) * T(0, 0.30f, 0) * head, PartyPink));
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.19f, 0.04f, 0.19f) * T(0, 0.21f, 0) * head, PartyYellow));
                parts.Add(Part(PrimitiveShape.Sphere, S(0.08f, 0.08f, 0.08f) * T(0, 0.47f, 0) * head, PartyYellow));
                break;
            case TopHat:
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.44f, 0.03f, 0.44f) * T(0, 0.135f, 0) * head, TopHatBlack));
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.27f, 0.28f, 0.27f) * T(0, 0.28f, 0) * head, TopHatBlack));
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.275f, 0.05f, 0.275f) * T(0, 0.175f, 0) * head, TopHatBand));
                break;
            case ChefHat:
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.30f, 0.14f, 0.30f) * T(0, 0.18f, 0) * head, White));
                parts.Add(Part(PrimitiveShape.Sphere, S(0.40f, 0.24f, 0.40f) * T(0, 0.31f, 0) * head, White.Scale(0.97f)));
                break;
            case Crown:
                parts.Add(Part(PrimitiveShape.Cylinder, S(0.31f, 0.09f, 0.31f) * T(0, 0.16f, 0) * head, ProceduralModels.Gold));
                for (var i = 0; i < 5; i++)
                {
                    var a = i * Tau / 5f;
                    parts.Add(Part(PrimitiveShape.Cone, S(0.07f, 0.12f, 0.07f) * T(MathF.Sin(a) * 0.13f, 0.25f, MathF.Cos(a) * 0.13f) * head, ProceduralModels.Gold));
                }
                parts.Add(Part(PrimitiveShape.Sphere, S(0.06f, 0.06f, 0.03f) * T(0, 0.16f, 0.155f) * head, Ruby, ShadingKind.Unlit));
                break;
        }
    }

    /// <summary>Adds the effect named <paramref name="effect"/>; <paramref name="hips"/> carries the figure's bob.</summary>
    public static void AddEffect(string? effect, in Matrix4x4 hips, float time, List<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        switch (effect)
        {
            case Sparkles:
                // Three small stars circling the body at different heights, twinkling as they go.
                for (var i = 0; i < 3; i++)
                {
                    var a = (time * 2.2f) + (i * Tau / 3f);
                    var size = 0.13f + (MathF.Sin((time * 7f) + (i * 2f)) * 0.04f);
                    var at = T(MathF.Sin(a) * 0.42f, 0.05f + (i * 0.2f), MathF.Cos(a) * 0.42f) * hips;
                    // Two stars crossed, so a sparkle reads from above (the game's camera) and from the side (the shop's).
                    var spin = Matrix4x4.CreateRotationY(time * 3f) * at;
                    parts.Add(Part(PrimitiveShape.Star, S(size, 1f, size) * spin, SparkleGold, ShadingKind.Unlit));
                    parts.Add(Part(PrimitiveShape.Star, S(size, 1f, size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * spin, SparkleGold, ShadingKind.Unlit));
                }
                break;
            case Halo:
                var bob = MathF.Sin(time * 2.5f) * 0.025f;
                // High enough to clear the tallest hat, so the two can be worn together.
                parts.Add(Part(PrimitiveShape.Ring, S(0.36f, 1f, 0.36f) * T(0, 1.1f + bob, 0) * hips, HaloGold, ShadingKind.Unlit));
                break;
            case Aura:
                // Two rings on the ground breathing out of step, over a faint glow.
                var pulse = (time * 1.4f) % 1f;
                parts.Add(Part(PrimitiveShape.Disc, S(0.9f, 1f, 0.9f) * T(0, 0.02f, 0), AuraCyan.WithAlpha(0.22f), ShadingKind.Transparent));
                parts.Add(Part(PrimitiveShape.Ring, S(0.6f + (pulse * 0.5f), 1f, 0.6f + (pulse * 0.5f)) * T(0, 0.03f, 0), AuraCyan.WithAlpha(0.9f * (1f - pulse)), ShadingKind.Transparent));
                parts.Add(Part(PrimitiveShape.Ring, S(0.8f, 1f, 0.8f) * T(0, 0.025f, 0), AuraCyan, ShadingKind.Unlit));
                break;
            case RainbowTrail:
                // A ribbon streaming out behind the back, waving, each band a colour of the rainbow.
                for (var i = 0; i < Rainbow.Length; i++)
                {
                    var wave = MathF.Sin((time * 8f) - (i * 0.9f)) * 0.035f * (i + 1);
                    var width = 0.2f - (i * 0.018f);
                    var at = T(wave, 0.12f - (i * 0.03f), -0.26f - (i * 0.15f)) * hips;
                    parts.Add(Part(PrimitiveShape.Box, S(width, 0.05f, 0.16f) * at, Rainbow[i], ShadingKind.Unlit));
                }
                break;
        }
    }

    private static ModelPart Part(PrimitiveShape shape, Matrix4x4 m, Rgba c, ShadingKind k = ShadingKind.Lit) => new(shape, m, c, k);

    private static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);

    private static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
}
