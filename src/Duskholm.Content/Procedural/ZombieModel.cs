using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The joints of a built zombie body, for its pose.</summary>
public sealed record ZombieRig(Transform Body, Transform Hips, Transform Torso, Transform Head,
    Transform ArmL, Transform ArmR, Transform LegL, Transform LegR);

/// <summary>
/// A shambling body of rounded parts (tapered limbs, a skull with a hanging jaw) hung from their joints,
/// so a pose turns each about where it meets the body. Skin, clothes, their cut and tears, and size
/// come from a seed; the colours are baked into each part's vertices over one shared material, and
/// the eyes have their own, which the flashlight catches.
/// </summary>
public static class ZombieModel
{
    /// <summary>Height of the hips above the feet at scale 1.</summary>
    public const float HipHeight = 0.92f;

    // Pale, washed-out colours: the dead must read in lamp and torch light as the walls do, and a
    // dark shirt under a dark texture was a black shape on any background.
    static readonly Color[] Skins =
    [
        new(0.84f, 0.84f, 0.76f), // pale
        new(0.74f, 0.8f, 0.84f), // bloodless, blue-grey
        new(0.68f, 0.76f, 0.58f), // green with rot
        new(0.72f, 0.64f, 0.55f), // brown, far gone
        new(0.84f, 0.75f, 0.74f), // bruised
    ];

    static readonly Color[] Shirts =
    [
        new(0.52f, 0.5f, 0.44f), new(0.62f, 0.3f, 0.26f), new(0.36f, 0.44f, 0.56f), new(0.74f, 0.72f, 0.64f), new(0.4f, 0.5f, 0.36f),
        new(0.66f, 0.76f, 0.76f), // a patient's gown
        new(0.52f, 0.38f, 0.28f), // a work coat
    ];

    static readonly Color[] Trousers = [new(0.34f, 0.34f, 0.4f), new(0.5f, 0.42f, 0.32f), new(0.42f, 0.42f, 0.42f), new(0.34f, 0.4f, 0.52f)];

    // The grey texture is dark (about 0.3 … 0.7); the lift brings the tinted surface up to the colour named.
    const float TextureLift = 1.8f;

    static readonly Color Blood = new(0.35f, 0.05f, 0.04f), Rot = new(0.3f, 0.32f, 0.18f), Bone = new(0.78f, 0.74f, 0.62f), Hollow = new(0.05f, 0.03f, 0.03f);

    static readonly Dictionary<string, Mesh> Parts = new(StringComparer.Ordinal);
    static Material? _flesh, _eyes, _gore;

    /// <summary>How a zombie's clothes were cut and torn: sleeves (0 none, 1 short, 2 long) each side, trousers torn at the knee, rags at the hem.</summary>
    public readonly record struct Cut(int SleeveL, int SleeveR, bool ShortTrousers, int Rags, bool Barefoot);

    /// <summary>The look a seed gives: colours, clothes, overall scale, girth, how far gone the skin is.</summary>
    public readonly record struct Look(Color Skin, Color Shirt, Color Trousers, float Scale, float Girth)
    {
        /// <summary>The clothes' cut.</summary>
        public Cut Cut { get; init; }

        /// <summary>0 … 1: how much of the skin is rotten.</summary>
        public float Rot { get; init; }

        /// <summary>A number that varies the tears and the rot's places.</summary>
        public int Detail { get; init; }
    }

    /// <summary>The look of a seed; the same seed always gives the same zombie.</summary>
    public static Look LookOf(int seed)
    {
        var r = new Random(seed);
        var look = new Look(
            Skins[r.Next(Skins.Length)], Shirts[r.Next(Shirts.Length)], Trousers[r.Next(Trousers.Length)],
            0.9f + (float)r.NextDouble() * 0.2f, 0.88f + (float)r.NextDouble() * 0.26f);
        var sleeves = r.Next(3);
        return look with
        {
            // One sleeve is sometimes torn away.
            Cut = new Cut(sleeves, r.NextDouble() < 0.3 ? Math.Max(0, sleeves - 1) : sleeves, r.NextDouble() < 0.3, r.Next(2, 6), r.NextDouble() < 0.25),
            Rot = (float)r.NextDouble(),
            Detail = r.Next(4),
        };
    }

    /// <summary>Builds the body under <paramref name="parent"/>, feet on <paramref name="feet"/> (local).</summary>
    public static ZombieRig Build(SceneObject parent, Vector3 feet, Look look)
    {
        var body = new SceneObject("Body", parent);
        body.Transform.LocalPosition = feet;
        body.Transform.LocalScale = new Vector3(look.Scale * look.Girth, look.Scale, look.Scale * look.Girth);

        var hips = Part("Hips", body, new Vector3(0, HipHeight, 0), "hips", look);
        var torso = Part("Torso", hips, new Vector3(0, 0.04f, 0), "torso", look);
        var head = Part("Head", torso, new Vector3(0, 0.6f, 0.02f), "head", look);
        var eyes = new SceneObject("Eyes", head);
        eyes.AddComponent(new MeshRenderer { Mesh = EyesMesh(), Material = EyeMaterial() });
        var armL = Part("ArmL", torso, new Vector3(-0.27f, 0.52f, 0), "armL", look);
        var armR = Part("ArmR", torso, new Vector3(0.27f, 0.52f, 0), "armR", look);
        var legL = Part("LegL", hips, new Vector3(-0.11f, 0, 0), "legL", look);
        var legR = Part("LegR", hips, new Vector3(0.11f, 0, 0), "legR", look);
        return new ZombieRig(body.Transform, hips.Transform, torso.Transform, head.Transform, armL.Transform, armR.Transform, legL.Transform, legR.Transform);
    }

    static SceneObject Part(string name, SceneObject parent, Vector3 joint, string part, Look look)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = joint;
        o.AddComponent(new MeshRenderer { Mesh = PartMesh(part, look), Material = FleshMaterial() });
        return o;
    }

    static Material FleshMaterial() => _flesh ??= new Material("zombie")
    {
        Shader = Shader.Find("Standard")!,
        Color = new Color(TextureLift, TextureLift, TextureLift),
        Texture = Textures.Get("plaster"),
    };

    // Wet and pale: bright under a torch, a faint glint of their own in the dark.
    static Material EyeMaterial() => _eyes ??= new Material("zombieEyes")
    {
        Shader = Shader.Find("Standard")!,
        Color = new Color(1f, 0.97f, 0.82f),
        Emission = new Color(0.1f, 0.09f, 0.05f),
    };

    static Mesh EyesMesh() => Shared("eyes", b =>
    {
        b.AddSphere(new Vector3(-0.045f, 0.205f, 0.1f), 0.022f, 8, 5);
        b.AddSphere(new Vector3(0.045f, 0.2f, 0.1f), 0.02f, 8, 5);
    });

    /// <summary>Raw flesh: the wounds and the pieces a death leaves.</summary>
    public static Material GoreMaterial => _gore ??= new Material("zombieGore")
    {
        Shader = Shader.Find("Standard")!,
        Color = new Color(0.42f, 0.05f, 0.04f),
        Texture = Textures.Get("plaster"),
        Emission = new Color(0.03f, 0, 0),
    };

    /// <summary>A wound: a torn, dark mark a few centimetres across.</summary>
    public static Mesh WoundMesh => Shared("wound", b =>
    {
        b.AddSphere(Vector3.Zero, 0.035f, 8, 4);
        b.Tint = new Color(0.5f, 0.5f, 0.5f);
        b.AddSphere(new Vector3(0.02f, -0.025f, 0), 0.022f, 6, 3);
    });

    /// <summary>A piece thrown off at death: a lump of flesh and a splinter of bone.</summary>
    public static Mesh GibMesh => Shared("gib", b =>
    {
        b.AddSphere(new Vector3(0, 0.05f, 0), 0.07f, 7, 4);
        b.AddSphere(new Vector3(0.06f, 0.03f, 0.02f), 0.045f, 6, 3);
        b.Tint = Bone;
        b.AddBox(new Vector3(-0.04f, 0.03f, 0.05f), new Vector3(0.025f, 0.025f, 0.14f), rotation: Tilt(Vector3.UnitY, 0.6f));
    });

    /// <summary>The pool a body leaves, flat on the floor, 1.6 m across.</summary>
    public static Mesh PoolMesh => Shared("pool", b =>
        b.AddQuad(new Vector3(-0.8f, 0.015f, -0.8f), new Vector3(1.6f, 0, 0), new Vector3(0, 0, 1.6f), Vector3.UnitY, Vector2.Zero, Vector2.One));

    static Mesh Shared(string name, Action<MeshBuilder> build)
    {
        if (Parts.TryGetValue(name, out var m)) return m;
        var b = new MeshBuilder();
        build(b);
        return Parts[name] = b.ToMesh("zombie_" + name);
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    static Quaternion Tilt(Vector3 axis, float radians) => Quaternion.CreateFromAxisAngle(axis, radians);

    // Each part hangs from its joint at the origin: limbs downward, torso and head upward.
    static Mesh PartMesh(string part, Look look)
    {
        var key = $"{part}|{look.Skin}|{look.Shirt}|{look.Trousers}|{look.Cut}|{(int)(look.Rot * 3)}|{look.Detail}";
        if (Parts.TryGetValue(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        var skin = look.Skin;
        var sick = Mix(skin, Rot, 0.3f + look.Rot * 0.5f);
        switch (part)
        {
            case "hips":
                b.Tint = look.Trousers;
                b.AddCylinder(new Vector3(0, -0.1f, 0), 0.15f, 0.15f, 0.17f, 12);
                b.AddSphere(new Vector3(-0.1f, -0.06f, 0), 0.085f, 8, 4);
                b.AddSphere(new Vector3(0.1f, -0.06f, 0), 0.085f, 8, 4);
                break;
            case "torso":
                Torso(b, look, skin, sick);
                break;
            case "head":
                Head(b, look, skin, sick);
                break;
            case "armL":
            case "armR":
                Arm(b, part == "armL" ? look.Cut.SleeveL : look.Cut.SleeveR, look, skin, sick, part == "armL" ? -1 : 1);
                break;
            case "legL":
            case "legR":
                Leg(b, look, skin, sick, part == "legL" ? -1 : 1);
                break;
        }
        mesh = b.ToMesh("zombie_" + part);
        Parts[key] = mesh;
        return mesh;
    }

    static void Torso(MeshBuilder b, Look look, Color skin, Color sick)
    {
        // Belly to chest, narrow at the waist; the shoulders one rounded bar.
        b.Tint = look.Shirt;
        b.AddCylinder(new Vector3(0, -0.02f, 0), 0.145f, 0.19f, 0.5f, 12, Tilt(Vector3.UnitZ, 0.04f));
        b.AddCylinder(new Vector3(-0.25f, 0.5f, 0), 0.075f, 0.075f, 0.5f, 10, Tilt(Vector3.UnitZ, -MathF.PI / 2));
        b.AddSphere(new Vector3(-0.25f, 0.5f, 0), 0.075f, 8, 4);
        b.AddSphere(new Vector3(0.25f, 0.5f, 0), 0.075f, 8, 4);
        // A tear across the chest shows the ribs, and blood has run from it.
        var side = look.Detail % 2 == 0 ? 1 : -1;
        b.Tint = sick;
        b.AddSphere(new Vector3(0.07f * side, 0.3f, 0.135f), 0.07f, 8, 4);
        b.Tint = Bone;
        for (var i = 0; i < 3; i++) b.AddBox(new Vector3(0.07f * side, 0.26f + i * 0.035f, 0.19f), new Vector3(0.09f, 0.012f, 0.02f));
        b.Tint = Blood;
        b.AddBox(new Vector3(0.05f * side, 0.12f, 0.16f), new Vector3(0.05f, 0.22f, 0.02f), rotation: Tilt(Vector3.UnitZ, 0.15f * side));
        // Rags hanging from the hem, of uneven lengths.
        b.Tint = look.Shirt;
        for (var i = 0; i < look.Cut.Rags; i++)
        {
            var a = (i + 0.5f) / look.Cut.Rags * MathF.PI - MathF.PI / 2 + look.Detail * 0.3f;
            var length = 0.06f + 0.05f * ((i * 7 + look.Detail) % 3);
            b.AddBox(new Vector3(MathF.Sin(a) * 0.14f, -0.02f - length / 2, MathF.Cos(a) * 0.14f), new Vector3(0.07f, length, 0.015f), rotation: Tilt(Vector3.UnitY, a));
        }
        // A neck that has gone thin.
        b.Tint = skin;
        b.AddCylinder(new Vector3(0, 0.5f, 0.02f), 0.05f, 0.045f, 0.12f, 8);
    }

    static void Head(MeshBuilder b, Look look, Color skin, Color sick)
    {
        // Cranium, sunken cheeks narrowing to the chin, a heavy brow.
        b.Tint = skin;
        b.AddSphere(new Vector3(0, 0.22f, -0.01f), 0.115f, 12, 7);
        b.AddCylinder(new Vector3(0, 0.1f, 0.02f), 0.06f, 0.095f, 0.12f, 10);
        b.Tint = sick;
        b.AddBox(new Vector3(0, 0.24f, 0.095f), new Vector3(0.17f, 0.035f, 0.04f));
        b.AddSphere(new Vector3(0.07f * (look.Detail % 2 == 0 ? 1 : -1), 0.28f, 0.04f), 0.05f, 6, 4);
        // Sockets around the eyes, a nose gone to two holes.
        b.Tint = Hollow;
        b.AddSphere(new Vector3(-0.045f, 0.205f, 0.085f), 0.032f, 8, 5);
        b.AddSphere(new Vector3(0.045f, 0.2f, 0.085f), 0.03f, 8, 5);
        b.AddBox(new Vector3(0, 0.16f, 0.105f), new Vector3(0.035f, 0.03f, 0.02f));
        // The jaw hangs open: dark mouth, teeth above and below.
        b.AddBox(new Vector3(0, 0.11f, 0.085f), new Vector3(0.09f, 0.05f, 0.03f));
        b.Tint = Bone;
        b.AddBox(new Vector3(0, 0.132f, 0.1f), new Vector3(0.085f, 0.014f, 0.015f));
        b.Tint = sick;
        var open = Tilt(Vector3.UnitX, 0.45f);
        b.AddBox(new Vector3(0, 0.06f, 0.06f), new Vector3(0.11f, 0.035f, 0.1f), rotation: open);
        b.Tint = Bone;
        b.AddBox(new Vector3(0, 0.082f, 0.1f), new Vector3(0.075f, 0.012f, 0.012f), rotation: open);
        // Ears, one half gone.
        b.Tint = skin;
        b.AddBox(new Vector3(-0.112f, 0.2f, 0), new Vector3(0.012f, 0.045f, 0.03f));
        b.AddBox(new Vector3(0.112f, 0.19f, 0), new Vector3(0.012f, 0.025f, 0.03f));
        // Lank hair on some.
        if (look.Detail >= 2)
        {
            b.Tint = new Color(0.12f, 0.1f, 0.08f);
            b.AddSphere(new Vector3(0, 0.25f, -0.03f), 0.113f, 10, 5);
        }
    }

    static void Arm(MeshBuilder b, int sleeve, Look look, Color skin, Color sick, int side)
    {
        // Upper arm, elbow, forearm tapering to the wrist, a clawed hand.
        b.Tint = sleeve >= 1 ? look.Shirt : skin;
        b.AddCylinder(new Vector3(0, -0.32f, 0), 0.045f, 0.06f, 0.32f, 10);
        b.AddSphere(new Vector3(0, -0.32f, 0), 0.047f, 8, 4);
        b.Tint = sleeve >= 2 ? look.Shirt : side > 0 ? sick : skin;
        b.AddCylinder(new Vector3(0, -0.6f, 0.01f), 0.035f, 0.045f, 0.28f, 10);
        if (sleeve == 1)
        {
            // The short sleeve ends in a torn flap.
            b.Tint = look.Shirt;
            b.AddBox(new Vector3(0.02f * side, -0.19f, 0.04f), new Vector3(0.04f, 0.06f, 0.01f));
        }
        b.Tint = sick;
        b.AddBox(new Vector3(0, -0.64f, 0.02f), new Vector3(0.07f, 0.08f, 0.03f));
        for (var i = -1; i <= 1; i++)
            b.AddBox(new Vector3(i * 0.022f, -0.7f, 0.035f), new Vector3(0.014f, 0.06f, 0.014f), rotation: Tilt(Vector3.UnitX, 0.5f));
        if (side < 0 && look.Rot > 0.5f)
        {
            b.Tint = Blood;
            b.AddSphere(new Vector3(0, -0.45f, 0.035f), 0.03f, 6, 3);
        }
    }

    static void Leg(MeshBuilder b, Look look, Color skin, Color sick, int side)
    {
        // Thigh, knee, shin to the ankle, a shoe or a bare foot.
        b.Tint = look.Trousers;
        b.AddCylinder(new Vector3(0, -0.45f, 0), 0.06f, 0.085f, 0.45f, 10);
        b.AddSphere(new Vector3(0, -0.45f, 0.005f), 0.062f, 8, 4);
        var bareShin = look.Cut.ShortTrousers && (side > 0 || look.Detail % 2 == 0);
        b.Tint = bareShin ? sick : look.Trousers;
        b.AddCylinder(new Vector3(0, -0.86f, 0), 0.045f, bareShin ? 0.055f : 0.062f, 0.41f, 10);
        if (bareShin)
        {
            // The trouser leg ends in a ragged cuff.
            b.Tint = look.Trousers;
            b.AddCylinder(new Vector3(0, -0.52f, 0), 0.068f, 0.064f, 0.07f, 10, caps: false);
        }
        b.Tint = look.Cut.Barefoot ? sick : new Color(0.1f, 0.08f, 0.07f);
        b.AddBox(new Vector3(0, -0.885f, 0.05f), new Vector3(0.1f, 0.07f, 0.23f));
    }
}
