using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The joints of a built zombie body, for its pose.</summary>
public sealed record ZombieRig(Transform Body, Transform Hips, Transform Torso, Transform Head,
    Transform ArmL, Transform ArmR, Transform LegL, Transform LegR);

/// <summary>
/// A low-poly shambling body: head, torso, arms and legs as separate parts hung from their joints,
/// so a pose turns each about where it meets the body. Colours and size come from a seed.
/// </summary>
public static class ZombieModel
{
    /// <summary>Height of the hips above the feet at scale 1.</summary>
    public const float HipHeight = 0.92f;

    // Pale, washed-out colours: the dead must read in lamp and torch light as the walls do, and a
    // dark shirt under a dark texture was a black shape on any background.
    static readonly Color[] Skins =
    [
        new(0.74f, 0.8f, 0.64f), new(0.8f, 0.78f, 0.68f), new(0.66f, 0.74f, 0.67f), new(0.84f, 0.75f, 0.72f),
    ];

    static readonly Color[] Shirts =
    [
        new(0.52f, 0.5f, 0.44f), new(0.62f, 0.3f, 0.26f), new(0.36f, 0.44f, 0.56f), new(0.74f, 0.72f, 0.64f), new(0.4f, 0.5f, 0.36f),
    ];

    static readonly Color[] Trousers = [new(0.34f, 0.34f, 0.4f), new(0.5f, 0.42f, 0.32f), new(0.42f, 0.42f, 0.42f)];

    const float TextureLift = 1.8f;

    static readonly Dictionary<(string, Color), Material> Dyed = [];
    static readonly Dictionary<string, Mesh> Parts = new(StringComparer.Ordinal);

    /// <summary>The look a seed gives: colours, overall scale, stoop.</summary>
    public readonly record struct Look(Color Skin, Color Shirt, Color Trousers, float Scale, float Girth);

    /// <summary>The look of a seed; the same seed always gives the same zombie.</summary>
    public static Look LookOf(int seed)
    {
        var r = new Random(seed);
        return new Look(
            Skins[r.Next(Skins.Length)], Shirts[r.Next(Shirts.Length)], Trousers[r.Next(Trousers.Length)],
            0.9f + (float)r.NextDouble() * 0.2f, 0.88f + (float)r.NextDouble() * 0.26f);
    }

    /// <summary>Builds the body under <paramref name="parent"/>, feet on <paramref name="feet"/> (local).</summary>
    public static ZombieRig Build(SceneObject parent, Vector3 feet, Look look)
    {
        var body = new SceneObject("Body", parent);
        body.Transform.LocalPosition = feet;
        body.Transform.LocalScale = new Vector3(look.Scale * look.Girth, look.Scale, look.Scale * look.Girth);
        var skin = Dye("skin", look.Skin);
        var cloth = Dye("shirt", look.Shirt);
        var legs = Dye("trousers", look.Trousers);

        var hips = Part("Hips", body, new Vector3(0, HipHeight, 0), "hips", legs);
        var torso = Part("Torso", hips, new Vector3(0, 0.04f, 0), "torso", cloth);
        var head = Part("Head", torso, new Vector3(0, 0.6f, 0.02f), "head", skin);
        var armL = Part("ArmL", torso, new Vector3(-0.27f, 0.52f, 0), "arm", skin);
        var armR = Part("ArmR", torso, new Vector3(0.27f, 0.52f, 0), "arm", skin);
        var legL = Part("LegL", hips, new Vector3(-0.11f, 0, 0), "leg", legs);
        var legR = Part("LegR", hips, new Vector3(0.11f, 0, 0), "leg", legs);
        return new ZombieRig(body.Transform, hips.Transform, torso.Transform, head.Transform, armL.Transform, armR.Transform, legL.Transform, legR.Transform);
    }

    static SceneObject Part(string name, SceneObject parent, Vector3 joint, string mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = joint;
        o.AddComponent(new MeshRenderer { Mesh = PartMesh(mesh), Material = material });
        return o;
    }

    static Material Dye(string what, Color color)
    {
        lock (Dyed)
        {
            if (Dyed.TryGetValue((what, color), out var m)) return m;
            m = new Material("zombie_" + what)
            {
                Shader = Shader.Find("Standard")!,
                // The grey textures are dark (about 0.3); the lift brings the dyed surface up to the colour named.
                Color = new Color(color.R * TextureLift, color.G * TextureLift, color.B * TextureLift),
                Texture = Textures.Get(what == "skin" ? "plaster" : "concrete"),
            };
            Dyed[(what, color)] = m;
            return m;
        }
    }

    // Each part hangs from its joint at the origin: limbs downward, torso and head upward.
    static Mesh PartMesh(string name)
    {
        lock (Parts)
        {
            if (Parts.TryGetValue(name, out var mesh)) return mesh;
            var b = new MeshBuilder();
            var grime = new Color(0.55f, 0.5f, 0.45f);
            var blood = new Color(0.45f, 0.12f, 0.1f);
            switch (name)
            {
                case "hips":
                    b.AddBox(new Vector3(0, -0.04f, 0), new Vector3(0.36f, 0.2f, 0.22f));
                    break;
                case "torso":
                    b.AddBox(new Vector3(0, 0.26f, 0), new Vector3(0.4f, 0.5f, 0.24f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f));
                    b.AddBox(new Vector3(0, 0.52f, 0), new Vector3(0.5f, 0.1f, 0.26f));
                    // A torn, bloodied patch on the chest.
                    b.Tint = blood;
                    b.AddBox(new Vector3(0.07f, 0.3f, 0.115f), new Vector3(0.16f, 0.2f, 0.02f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
                    break;
                case "head":
                    b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f));
                    b.AddBox(new Vector3(0, 0.19f, 0.01f), new Vector3(0.22f, 0.24f, 0.24f));
                    // Slack jaw and dark hollows for eyes.
                    b.AddBox(new Vector3(0, 0.07f, 0.07f), new Vector3(0.17f, 0.06f, 0.12f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
                    b.Tint = new Color(0.08f, 0.05f, 0.05f);
                    b.AddBox(new Vector3(-0.055f, 0.21f, 0.125f), new Vector3(0.05f, 0.035f, 0.01f));
                    b.AddBox(new Vector3(0.055f, 0.21f, 0.125f), new Vector3(0.05f, 0.035f, 0.01f));
                    break;
                case "arm":
                    b.AddBox(new Vector3(0, -0.15f, 0), new Vector3(0.11f, 0.32f, 0.11f));
                    b.Tint = grime;
                    b.AddBox(new Vector3(0, -0.44f, 0.01f), new Vector3(0.09f, 0.3f, 0.09f));
                    b.AddBox(new Vector3(0, -0.64f, 0.02f), new Vector3(0.08f, 0.1f, 0.11f));
                    break;
                case "leg":
                    b.AddBox(new Vector3(0, -0.22f, 0), new Vector3(0.14f, 0.46f, 0.15f));
                    b.AddBox(new Vector3(0, -0.66f, 0), new Vector3(0.12f, 0.42f, 0.13f));
                    b.Tint = grime;
                    b.AddBox(new Vector3(0, -0.88f, 0.05f), new Vector3(0.12f, 0.08f, 0.24f));
                    break;
            }
            mesh = b.ToMesh("zombie_" + name);
            Parts[name] = mesh;
            return mesh;
        }
    }
}
