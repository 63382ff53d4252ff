using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Models;

/// <summary>
/// The game's procedural models: builds the parts of every kind of <see cref="ModelKinds"/> in object space
/// (feet or base at y = 0, facing +z, about one unit tall for characters). Pure data: the desktop draws the
/// parts, tests inspect them.
/// </summary>
public static class ProceduralModels
{
    public static readonly Rgba GuyBlue = Rgba.FromHex("#2F7BEA");
    public static readonly Rgba EnemyRed = Rgba.FromHex("#EE5A2F");
    public static readonly Rgba Gold = Rgba.FromHex("#F6C431");

    // The push block's body: a warm signal orange, apart from every band's field and from the wooden props.
    private static readonly Rgba PushOrange = Rgba.FromHex("#F28C28");
    public static readonly Rgba Wood = Rgba.FromHex("#B07A45");
    public static readonly Rgba DarkWood = Rgba.FromHex("#7D5230");
    public static readonly Rgba Leaf = Rgba.FromHex("#4FB34A");
    public static readonly Rgba Stone = Rgba.FromHex("#9AA0A8");
    public static readonly Rgba Skin = Rgba.FromHex("#FFD2A8");
    public static readonly Rgba Ink = Rgba.FromHex("#23262E");

    private const float Deg = MathF.PI / 180f;

    // Where the planks of a broken bridge float (models are built every frame: kept, not made anew).
    private static readonly (float X, float Z, float Yaw)[] FloatingPlanks =
        [(-0.55f, -0.35f, 0.5f), (0.45f, 0.25f, -0.8f), (-0.1f, 0.6f, 1.3f), (0.75f, -0.55f, 0.15f), (-0.85f, 0.2f, -0.3f)];

    private static readonly (float X, float Z)[] CrateCorners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];

    /// <summary>Registers the builder of every kind of <see cref="ModelKinds"/> with the engine.</summary>
    public static void RegisterAll()
    {
        // The renderer's pose weight is how firmly the left hand holds something up (a carried key).
        var characterPoser = new ModelPoser((state, time, offset, weight) => CharacterPoser.Compute(state, time, offset, carrying: weight > 0.5f));
        ModelPartsBuilder character = (in ModelStyle s, in CharacterPose pose, float t, List<ModelPart> p) => Character(s, pose, t, p);
        string[] headwear = [ModelAttachments.Cap, ModelAttachments.Horns, ModelAttachments.Helmet];
        Register(ModelKinds.Guy, character, GuyBlue, shadow: 0.3f, accent: c => c.Scale(0.62f), poser: characterPoser, attachments: headwear);
        Register(ModelKinds.Enemy, character, EnemyRed, shadow: 0.3f, accent: _ => Rgba.FromHex("#3A3D46"), poser: characterPoser, attachments: headwear);
        Register(ModelKinds.Gate, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Gate(s, p), Rgba.FromHex("#3DDC84").WithAlpha(0.45f));
        Register(ModelKinds.Door, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Door(s, p), Wood, accent: _ => DarkWood);
        Register(ModelKinds.DoorLeaf, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => DoorLeaf(s, p), Wood);
        Register(ModelKinds.Key, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Key(s, p), Gold);
        Register(ModelKinds.Locker, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Locker(s, p), Gold, shadow: 0.25f);
        Register(ModelKinds.Bridge, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Bridge(s, p), Wood, accent: _ => DarkWood);
        Register(ModelKinds.BrokenBridge, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => BrokenBridge(s, p), Wood, accent: _ => DarkWood);
        Register(ModelKinds.Tree, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Tree(s, p), Leaf, shadow: 0.6f);
        Register(ModelKinds.Rock, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Rock(s, p), Stone, shadow: 0.55f);
        Register(ModelKinds.Coin, (in ModelStyle s, in CharacterPose _, float t, List<ModelPart> p) => Coin(s, t, p), Gold, shadow: 0.25f);
        Register(ModelKinds.Marker, (in ModelStyle s, in CharacterPose _, float t, List<ModelPart> p) => Marker(s, t, p), Rgba.White.WithAlpha(0.55f), accent: _ => Rgba.FromHex("#FF6B6B"));
        Register(ModelKinds.Crate, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Crate(s, p), Wood, shadow: 0.55f);
        Register(ModelKinds.Fence, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Fence(s, p), Wood);
        Register(ModelKinds.Flag, (in ModelStyle s, in CharacterPose _, float t, List<ModelPart> p) => Flag(s, t, p), Rgba.FromHex("#FF4D6D"));
        Register(ModelKinds.Bush, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => Bush(s, p), Leaf, shadow: 0.55f);
        Register(ModelKinds.PushBlock, (in ModelStyle s, in CharacterPose _, float _, List<ModelPart> p) => PushBlock(s, p), PushOrange, accent: _ => DarkWood);
    }

    private static void Register(string kind, ModelPartsBuilder build, Rgba color, float shadow = 0f, Func<Rgba, Rgba>? accent = null, ModelPoser? poser = null, string[]? attachments = null) =>
        ModelBuilders.Register(new ModelBuilder(kind, build) { DefaultColor = color, ShadowRadius = shadow, DefaultAccent = accent, Poser = poser, Attachments = attachments ?? [] });

    private static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);

    private static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static void Add(List<ModelPart> parts, PrimitiveShape shape, Matrix4x4 m, Rgba c, ShadingKind k = ShadingKind.Lit) => parts.Add(new ModelPart(shape, m, c, k));

    private static void Character(in ModelStyle style, in CharacterPose pose, float time, List<ModelPart> parts)
    {
        var body = style.Color;
        var limb = body.Scale(0.82f);
        // The torso pivots at the hips; everything above them follows its lean and twist.
        var hips = T(0, 0.40f + pose.Bob, 0);
        var torso = Matrix4x4.CreateRotationX(pose.BodyPitch) * Matrix4x4.CreateRotationY(pose.BodyYaw) * hips;

        // Legs hang from the hips.
        Limb(parts, PrimitiveShape.Capsule, new Vector3(-0.095f, 0.02f, 0), 0.13f, 0.40f, pose.LeftLegPitch, 0f, hips, limb);
        Limb(parts, PrimitiveShape.Capsule, new Vector3(0.095f, 0.02f, 0), 0.13f, 0.40f, pose.RightLegPitch, 0f, hips, limb);

        // Body: a rounded capsule, slightly flattened front to back.
        Add(parts, PrimitiveShape.Capsule, S(0.36f, 0.22f, 0.30f) * T(0, 0.20f, 0) * torso, body);
        // A belt band gives the body a waist.
        Add(parts, PrimitiveShape.Cylinder, S(0.37f, 0.05f, 0.31f) * T(0, 0.07f, 0) * torso, body.Scale(0.7f));

        // Arms from the shoulders, with fists.
        Limb(parts, PrimitiveShape.Capsule, new Vector3(-0.215f, 0.34f, 0), 0.11f, 0.32f, pose.LeftArmPitch, -pose.LeftArmRoll, torso, body, fist: Skin);
        Limb(parts, PrimitiveShape.Capsule, new Vector3(0.215f, 0.34f, 0), 0.11f, 0.32f, pose.RightArmPitch, pose.RightArmRoll, torso, body, fist: Skin);

        // Head with eyes; headwear tells the sides apart by shape as well as colour.
        var head = Matrix4x4.CreateRotationX(pose.HeadPitch) * T(0, 0.56f, 0) * torso;
        Add(parts, PrimitiveShape.Sphere, S(0.34f, 0.32f, 0.32f) * head, Skin);
        // Eyes are tiny: boxes cost a fraction of the vertices of spheres and look the same at this size.
        Add(parts, PrimitiveShape.Box, S(0.045f, 0.07f, 0.04f) * T(-0.065f, 0.02f, 0.145f) * head, Ink);
        Add(parts, PrimitiveShape.Box, S(0.045f, 0.07f, 0.04f) * T(0.065f, 0.02f, 0.145f) * head, Ink);
        var accent = style.AccentColor;
        // A hat bought in the shop is worn instead of the cap.
        if (style.Has(ModelAttachments.Cap) && string.IsNullOrEmpty(style.Hat))
        {
            Add(parts, PrimitiveShape.Sphere, S(0.355f, 0.22f, 0.345f) * T(0, 0.065f, -0.005f) * head, accent);
            Add(parts, PrimitiveShape.Cylinder, S(0.26f, 0.025f, 0.2f) * T(0, 0.085f, 0.15f) * head, accent.Scale(0.85f));
        }
        if (style.Has(ModelAttachments.Helmet))
        {
            Add(parts, PrimitiveShape.Sphere, S(0.39f, 0.27f, 0.38f) * T(0, 0.06f, -0.01f) * head, accent);
            Add(parts, PrimitiveShape.Box, S(0.05f, 0.08f, 0.06f) * T(0, 0.2f, 0.0f) * head, accent.Scale(0.75f));
        }
        if (style.Has(ModelAttachments.Horns))
        {
            foreach (var side in stackalloc float[] { -1f, 1f })
            {
                var horn = S(0.11f, 0.28f, 0.11f) * Matrix4x4.CreateRotationZ(-side * 58f * Deg) * T(side * 0.2f, 0.13f, 0.02f) * head;
                Add(parts, PrimitiveShape.Cone, horn, accent);
            }
        }
        LookPieces.AddHat(style.Hat, head, parts);
        LookPieces.AddEffect(style.Effect, hips, time, parts);
    }

    // A limb of the given thickness and length hanging from `joint`, swung forward by pitch and out by roll.
    private static void Limb(List<ModelPart> parts, PrimitiveShape shape, Vector3 joint, float thickness, float length, float pitch, float roll, Matrix4x4 parent, Rgba color, Rgba? fist = null)
    {
        var swing = Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationZ(roll) * Matrix4x4.CreateTranslation(joint) * parent;
        // The unit capsule is 2 tall: scale y by half the length, centre it halfway down.
        Add(parts, shape, S(thickness, length * 0.5f, thickness) * T(0, -length * 0.5f + thickness * 0.25f, 0) * swing, color);
        if (fist is { } f)
        {
            Add(parts, PrimitiveShape.Sphere, S(thickness * 1.15f, thickness * 1.15f, thickness * 1.15f) * T(0, -length + thickness * 0.3f, 0) * swing, f);
        }
    }

    private static void Gate(in ModelStyle style, List<ModelPart> parts)
    {
        // A translucent panel between two posts, 2 wide and 1.2 tall; scale the object to the trench.
        Add(parts, PrimitiveShape.Box, S(2f, 1.2f, 0.06f) * T(0, 0.6f, 0), style.Color, ShadingKind.Transparent);
        var post = style.Color.WithAlpha(1f).Scale(0.8f);
        Add(parts, PrimitiveShape.Box, S(0.12f, 1.35f, 0.12f) * T(-1.05f, 0.675f, 0), post);
        Add(parts, PrimitiveShape.Box, S(0.12f, 1.35f, 0.12f) * T(1.05f, 0.675f, 0), post);
        Add(parts, PrimitiveShape.Box, S(2.2f, 0.1f, 0.14f) * T(0, 1.3f, 0), post);
    }

    private static void Door(in ModelStyle style, List<ModelPart> parts)
    {
        // The frame alone: two posts and a lintel with a small roof; the leaves hang from the posts (DoorLeaf).
        var frame = style.AccentColor;
        Add(parts, PrimitiveShape.Box, S(0.18f, 1.55f, 0.24f) * T(-1.08f, 0.775f, 0), frame);
        Add(parts, PrimitiveShape.Box, S(0.18f, 1.55f, 0.24f) * T(1.08f, 0.775f, 0), frame);
        Add(parts, PrimitiveShape.Box, S(2.5f, 0.18f, 0.3f) * T(0, 1.58f, 0), frame);
        Add(parts, PrimitiveShape.Box, S(2.7f, 0.08f, 0.44f) * T(0, 1.71f, 0), style.Color.Scale(0.7f));
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            Add(parts, PrimitiveShape.Sphere, S(0.24f, 0.16f, 0.24f) * T(side * 1.08f, 1.78f, 0), frame.Scale(0.85f));
        }
    }

    private static void DoorLeaf(in ModelStyle style, List<ModelPart> parts)
    {
        // One leaf of a double door, hinged at the origin and reaching 1 along +x: planks, two rails, a brace.
        for (var i = 0; i < 3; i++)
        {
            var shade = i % 2 == 0 ? style.Color : style.Color.Scale(0.9f);
            Add(parts, PrimitiveShape.Box, S(0.31f, 1.3f, 0.1f) * T(0.18f + (i * 0.32f), 0.7f, 0), shade);
        }
        var rail = style.Color.Scale(0.72f);
        Add(parts, PrimitiveShape.Box, S(0.98f, 0.12f, 0.14f) * T(0.5f, 0.35f, 0), rail);
        Add(parts, PrimitiveShape.Box, S(0.98f, 0.12f, 0.14f) * T(0.5f, 1.05f, 0), rail);
        Add(parts, PrimitiveShape.Box, S(0.1f, 0.9f, 0.13f) * Matrix4x4.CreateRotationZ(-0.86f) * T(0.5f, 0.7f, 0), rail);
        Add(parts, PrimitiveShape.Sphere, S(0.09f, 0.09f, 0.09f) * T(0.86f, 0.7f, -0.08f), Gold);
    }

    private static void Key(in ModelStyle style, List<ModelPart> parts)
    {
        // Lies along +z, the bow behind and the bit ahead, so a locker turns it about its own shaft; drawn large
        // so it reads in a fighter's raised hand from the camera's height.
        var big = S(1.8f, 1.8f, 1.8f);
        var bow = T(0, 0, -0.3f) * big;
        Add(parts, PrimitiveShape.Ring, S(0.34f, 1f, 0.34f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * bow, style.Color);
        Add(parts, PrimitiveShape.Ring, S(0.34f, 1f, 0.34f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * bow, style.Color);
        Add(parts, PrimitiveShape.Box, S(0.07f, 0.07f, 0.5f) * T(0, 0, 0.03f) * big, style.Color);
        Add(parts, PrimitiveShape.Box, S(0.05f, 0.16f, 0.07f) * T(0, -0.09f, 0.2f) * big, style.Color);
        Add(parts, PrimitiveShape.Box, S(0.05f, 0.11f, 0.06f) * T(0, -0.07f, 0.1f) * big, style.Color);
        Add(parts, PrimitiveShape.Sphere, S(0.12f, 0.12f, 0.12f) * T(0, 0, -0.17f) * big, style.Color.Scale(1.1f));
    }

    private static void Locker(in ModelStyle style, List<ModelPart> parts)
    {
        // A padlock on a post: the body's keyhole faces -z at 1.05 up, where the key ends.
        Add(parts, PrimitiveShape.Cylinder, S(0.16f, 0.8f, 0.16f) * T(0, 0.4f, 0), DarkWood);
        Add(parts, PrimitiveShape.Box, S(0.3f, 0.06f, 0.3f) * T(0, 0.03f, 0), DarkWood.Scale(0.85f));
        Add(parts, PrimitiveShape.Box, S(0.56f, 0.46f, 0.24f) * T(0, 1.05f, 0), style.Color);
        Add(parts, PrimitiveShape.Box, S(0.6f, 0.06f, 0.26f) * T(0, 0.84f, 0), style.Color.Scale(0.8f));
        Add(parts, PrimitiveShape.Ring, S(0.42f, 1f, 0.42f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 1.36f, 0), style.Color.Scale(0.8f));
        Add(parts, PrimitiveShape.Ring, S(0.42f, 1f, 0.42f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * T(0, 1.36f, 0), style.Color.Scale(0.8f));
        Add(parts, PrimitiveShape.Cylinder, S(0.1f, 0.03f, 0.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 1.08f, -0.12f), Ink);
        Add(parts, PrimitiveShape.Box, S(0.04f, 0.1f, 0.03f) * T(0, 1.0f, -0.12f), Ink);
    }

    // Planks across x over a 2 x 3.6 span.
    private const int BridgePlanks = 11;

    private static float PlankZ(int i) => -1.65f + (i * (3.3f / (BridgePlanks - 1)));

    private static void Bridge(in ModelStyle style, List<ModelPart> parts)
    {
        for (var i = 0; i < BridgePlanks; i++)
        {
            var shade = i % 2 == 0 ? style.Color : style.Color.Scale(0.88f);
            Add(parts, PrimitiveShape.Box, S(2.1f, 0.08f, 0.28f) * T(0, 0.04f, PlankZ(i)), shade);
        }
        var rail = style.AccentColor;
        Add(parts, PrimitiveShape.Box, S(0.08f, 0.08f, 3.6f) * T(-1.0f, 0.5f, 0), rail);
        Add(parts, PrimitiveShape.Box, S(0.08f, 0.08f, 3.6f) * T(1.0f, 0.5f, 0), rail);
        for (var i = 0; i < 4; i++)
        {
            var z = -1.7f + (i * (3.4f / 3f));
            Add(parts, PrimitiveShape.Box, S(0.09f, 0.75f, 0.09f) * T(-1.0f, 0.2f, z), rail);
            Add(parts, PrimitiveShape.Box, S(0.09f, 0.75f, 0.09f) * T(1.0f, 0.2f, z), rail);
        }
    }

    private static void BrokenBridge(in ModelStyle style, List<ModelPart> parts)
    {
        // The same bridge after it gave way: the planks over the gap (|z| under 1.1) are gone, the two nearest
        // each bank hang down into the water from it, and the rest float flat on the water, turned every way.
        var rail = style.AccentColor;
        var wet = style.Color.Scale(0.82f);
        for (var i = 0; i < BridgePlanks; i++)
        {
            var z = PlankZ(i);
            if (MathF.Abs(z) > 1.1f)
            {
                Add(parts, PrimitiveShape.Box, S(2.1f, 0.08f, 0.28f) * T(0, 0.04f, z), style.Color.Scale(0.92f));
            }
        }
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            for (var k = 0; k < 2; k++)
            {
                // Hinged at the bank's edge, dropping toward the water, the second one steeper and shorter.
                var hinge = T(0, 0.04f, side * 1.1f);
                var hang = T(0, 0, -side * (0.16f + (k * 0.3f))) * Matrix4x4.CreateRotationX(side * (0.55f + (k * 0.35f)));
                Add(parts, PrimitiveShape.Box, S(2.0f - (k * 0.5f), 0.08f, 0.28f) * hang * hinge, wet);
            }
            Add(parts, PrimitiveShape.Box, S(0.08f, 0.08f, 0.75f) * T(side, 0.5f, side * 1.45f), rail);
            Add(parts, PrimitiveShape.Box, S(0.09f, 0.75f, 0.09f) * T(side, 0.2f, side * 1.7f), rail);
            Add(parts, PrimitiveShape.Box, S(0.09f, 0.75f, 0.09f) * T(side, 0.2f, side * 1.14f), rail);
            // A rail torn loose, dipping into the water.
            Add(parts, PrimitiveShape.Box, S(0.08f, 0.08f, 0.9f) * Matrix4x4.CreateRotationX(side * 0.45f) * T(side * 0.97f, 0.26f, side * 0.72f), rail);
        }
        foreach (var (x, z, yaw) in FloatingPlanks)
        {
            Add(parts, PrimitiveShape.Box, S(1.0f, 0.06f, 0.26f) * Matrix4x4.CreateRotationY(yaw) * T(x, 0.03f, z), wet);
        }
    }

    private static void Tree(in ModelStyle style, List<ModelPart> parts)
    {
        Add(parts, PrimitiveShape.Cylinder, S(0.22f, 0.7f, 0.22f) * T(0, 0.35f, 0), DarkWood);
        Add(parts, PrimitiveShape.Cone, S(1.1f, 0.8f, 1.1f) * T(0, 0.95f, 0), style.Color.Scale(0.85f));
        Add(parts, PrimitiveShape.Cone, S(0.85f, 0.7f, 0.85f) * T(0, 1.4f, 0), style.Color);
        Add(parts, PrimitiveShape.Cone, S(0.55f, 0.55f, 0.55f) * T(0, 1.8f, 0), style.Color.Scale(1.1f));
    }

    private static void Rock(in ModelStyle style, List<ModelPart> parts)
    {
        Add(parts, PrimitiveShape.Sphere, S(0.9f, 0.55f, 0.75f) * Matrix4x4.CreateRotationY(0.4f) * T(0, 0.2f, 0), style.Color);
        Add(parts, PrimitiveShape.Sphere, S(0.45f, 0.35f, 0.4f) * T(0.38f, 0.12f, 0.2f), style.Color.Scale(0.88f));
    }

    private static void Coin(in ModelStyle style, float time, List<ModelPart> parts)
    {
        var spin = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(time * 2.5f) * T(0, 0.5f + MathF.Sin(time * 3f) * 0.05f, 0);
        Add(parts, PrimitiveShape.Cylinder, S(0.5f, 0.08f, 0.5f) * spin, style.Color);
        Add(parts, PrimitiveShape.Cylinder, S(0.34f, 0.1f, 0.34f) * spin, style.Color.Scale(1.12f));
    }

    private static void Marker(in ModelStyle style, float time, List<ModelPart> parts)
    {
        // A ring about as wide as the dig point's reach, on a dark halo so it reads on grass and soil alike,
        // breathing a little; a pole with a pennant stands up from it so it is seen from across the field.
        var pulse = 1f + MathF.Sin(time * 2.5f) * 0.05f;
        Add(parts, PrimitiveShape.Ring, S(1.95f * pulse, 1f, 1.95f * pulse) * T(0, 0.025f, 0), Ink.WithAlpha(0.28f * style.Color.A), ShadingKind.Transparent);
        Add(parts, PrimitiveShape.Ring, S(1.7f * pulse, 1f, 1.7f * pulse) * T(0, 0.03f, 0), style.Color, ShadingKind.Transparent);
        Add(parts, PrimitiveShape.Cylinder, S(0.06f, 1.05f, 0.06f) * T(0, 0.525f, 0), Rgba.White);
        Add(parts, PrimitiveShape.Sphere, S(0.1f, 0.1f, 0.1f) * T(0, 1.07f, 0), Rgba.White);
        // The pennant flies sideways, square to the game's camera, so it shows its face rather than its edge.
        var wave = Matrix4x4.CreateRotationY(MathF.Sin(time * 3.2f) * 0.18f);
        Add(parts, PrimitiveShape.Box, S(0.6f, 0.36f, 0.03f) * T(0.31f, 0, 0) * wave * T(0, 0.86f, 0), style.AccentColor, ShadingKind.Unlit);
    }

    // The push zone's block: a unit box (the object's scale makes it wide and long, about 8 by 2 by 0.55)
    // drawn as a crate standing up out of its pit rather than a floor in it: a bright body twice the unit
    // height, dark bands, a front face the crowd leans on, and white arrows on top pointing the way to
    // push it (+z, toward the enemies).
    private static void PushBlock(in ModelStyle style, List<ModelPart> parts)
    {
        var band = style.AccentColor;
        Add(parts, PrimitiveShape.Box, S(1f, 1.8f, 1f) * T(0, 0.92f, 0), style.Color);
        Add(parts, PrimitiveShape.Box, S(1.02f, 0.1f, 1.02f) * T(0, 0.05f, 0), Stone);
        // A dark rim round the top edge; the top itself stays bright.
        Add(parts, PrimitiveShape.Box, S(1.02f, 0.1f, 0.06f) * T(0, 1.8f, -0.48f), band);
        Add(parts, PrimitiveShape.Box, S(1.02f, 0.1f, 0.06f) * T(0, 1.8f, 0.48f), band);
        Add(parts, PrimitiveShape.Box, S(0.02f, 0.1f, 1.02f) * T(-0.5f, 1.8f, 0), band);
        Add(parts, PrimitiveShape.Box, S(0.02f, 0.1f, 1.02f) * T(0.5f, 1.8f, 0), band);
        foreach (var x in (ReadOnlySpan<float>)[-0.495f, -0.25f, 0f, 0.25f, 0.495f])
        {
            Add(parts, PrimitiveShape.Box, S(0.03f, 1.7f, 1.015f) * T(x, 0.9f, 0), band);
        }
        // The front face: a dark panel with a yellow stripe, the side the guys push.
        Add(parts, PrimitiveShape.Box, S(0.96f, 0.9f, 0.02f) * T(0, 0.95f, -0.505f), band.Scale(0.8f));
        Add(parts, PrimitiveShape.Box, S(0.96f, 0.12f, 0.025f) * T(0, 0.95f, -0.51f), Rgba.FromHex("#FFC93C"));
        // Arrows on the top in steps (boxes stay square under the object's uneven scale).
        foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0f, 0.3f])
        {
            Add(parts, PrimitiveShape.Box, S(0.025f, 0.04f, 0.4f) * T(x, 1.84f, -0.18f), Rgba.White);
            Add(parts, PrimitiveShape.Box, S(0.15f, 0.04f, 0.09f) * T(x, 1.84f, 0.06f), Rgba.White);
            Add(parts, PrimitiveShape.Box, S(0.1f, 0.04f, 0.09f) * T(x, 1.84f, 0.15f), Rgba.White);
            Add(parts, PrimitiveShape.Box, S(0.05f, 0.04f, 0.09f) * T(x, 1.84f, 0.24f), Rgba.White);
        }
    }

    private static void Crate(in ModelStyle style, List<ModelPart> parts)
    {
        Add(parts, PrimitiveShape.Box, S(0.7f, 0.7f, 0.7f) * T(0, 0.35f, 0), style.Color);
        var edge = style.Color.Scale(0.7f);
        foreach (var (x, z) in CrateCorners)
        {
            Add(parts, PrimitiveShape.Box, S(0.1f, 0.72f, 0.1f) * T(x * 0.32f, 0.35f, z * 0.32f), edge);
        }
        Add(parts, PrimitiveShape.Box, S(0.72f, 0.1f, 0.72f) * T(0, 0.66f, 0), edge);
    }

    private static void Fence(in ModelStyle style, List<ModelPart> parts)
    {
        for (var i = 0; i < 3; i++)
        {
            Add(parts, PrimitiveShape.Box, S(0.1f, 0.6f, 0.1f) * T(-0.9f + i * 0.9f, 0.3f, 0), style.Color.Scale(0.85f));
        }
        Add(parts, PrimitiveShape.Box, S(2f, 0.08f, 0.05f) * T(0, 0.42f, 0), style.Color);
        Add(parts, PrimitiveShape.Box, S(2f, 0.08f, 0.05f) * T(0, 0.2f, 0), style.Color);
    }

    private static void Flag(in ModelStyle style, float time, List<ModelPart> parts)
    {
        Add(parts, PrimitiveShape.Cylinder, S(0.05f, 1.2f, 0.05f) * T(0, 0.6f, 0), Rgba.White);
        var wave = Matrix4x4.CreateRotationY(MathF.Sin(time * 4f) * 0.15f);
        Add(parts, PrimitiveShape.Box, S(0.02f, 0.3f, 0.45f) * T(0, 0, 0.22f) * wave * T(0, 1.03f, 0), style.Color);
    }

    private static void Bush(in ModelStyle style, List<ModelPart> parts)
    {
        Add(parts, PrimitiveShape.Sphere, S(0.6f, 0.5f, 0.6f) * T(0, 0.22f, 0), style.Color);
        Add(parts, PrimitiveShape.Sphere, S(0.45f, 0.4f, 0.45f) * T(0.3f, 0.18f, 0.1f), style.Color.Scale(0.9f));
        Add(parts, PrimitiveShape.Sphere, S(0.4f, 0.35f, 0.4f) * T(-0.28f, 0.16f, -0.05f), style.Color.Scale(1.08f));
    }
}
