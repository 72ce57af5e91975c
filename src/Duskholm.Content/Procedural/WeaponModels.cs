using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// The five weapons as low-poly meshes at life size, coloured per vertex. Each is built about the
/// hand that holds it, +Z along the barrel or blade, so one pose rig serves in hand and on the floor.
/// </summary>
public static class WeaponModels
{
    static readonly Color Gunmetal = new(0.34f, 0.35f, 0.38f);
    static readonly Color Blued = new(0.2f, 0.21f, 0.24f);
    static readonly Color Wood = new(0.55f, 0.33f, 0.16f);
    static readonly Color DarkWood = new(0.38f, 0.22f, 0.1f);
    static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    static readonly Color Grip = new(0.16f, 0.14f, 0.12f);
    static readonly Color Edge = new(0.9f, 0.92f, 0.95f);

    static readonly Dictionary<string, Mesh> Made = new(StringComparer.Ordinal);
    static Material? _material;
    static Material? _flash;
    static Material? _decal;

    /// <summary>The weapon names, as the player's weapon objects are named.</summary>
    public static readonly string[] Names = ["Knife", "Axe", "Pistolet", "Avtomat", "Karabin"];

    /// <summary>Where the muzzle of each gun is, in its mesh's space.</summary>
    public static Vector3 Muzzle(string gun) => gun switch
    {
        "Pistolet" => new(0, 0.046f, 0.175f),
        "Avtomat" => new(0, 0.035f, 0.56f),
        _ => new(0, 0.04f, 0.68f),
    };

    /// <summary>The shared lit material of the weapon meshes; a faint glow keeps them readable in the dark.</summary>
    public static Material Material => _material ??= new Material("weapon")
    {
        Shader = Shader.Find("Standard")!,
        Color = Color.White,
        Emission = new Color(0.035f, 0.035f, 0.04f),
    };

    /// <summary>The muzzle flash's glowing material.</summary>
    public static Material FlashMaterial => _flash ??= new Material("muzzleFlash")
    {
        Shader = Shader.Find("Emissive")!,
        Color = new Color(1f, 0.75f, 0.3f),
        Emission = new Color(1f, 0.7f, 0.25f),
    };

    /// <summary>A scorched bullet mark.</summary>
    public static Material DecalMaterial => _decal ??= new Material("bulletHole")
    {
        Shader = Shader.Find("Standard")!,
        Color = new Color(0.03f, 0.03f, 0.03f),
    };

    /// <summary>The mesh of a weapon by its object name.</summary>
    public static Mesh Get(string name)
    {
        if (Made.TryGetValue(name, out var mesh)) return mesh;
        var b = new MeshBuilder();
        switch (name)
        {
            case "Knife": Knife(b); break;
            case "Axe": Axe(b); break;
            case "Pistolet": Pistol(b); break;
            case "Avtomat": Rifle(b); break;
            case "Karabin": Carbine(b); break;
            default: throw new ArgumentException($"no weapon model '{name}'", nameof(name));
        }
        mesh = b.ToMesh(name);
        Made[name] = mesh;
        return mesh;
    }

    static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);

    // Cylinders stand on Y; this lays them along +Z.
    static readonly Quaternion AlongZ = Pitch(90);

    static void Box(MeshBuilder b, Color c, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        b.Tint = c;
        b.AddBox(center, size, rotation: rotation);
    }

    static void Tube(MeshBuilder b, Color c, Vector3 back, float radius, float length, int segments = 8)
    {
        b.Tint = c;
        b.AddCylinder(back, radius, radius, length, segments, AlongZ);
    }

    static void Pistol(MeshBuilder b)
    {
        Box(b, Blued, new(0, 0.046f, 0.065f), new(0.028f, 0.03f, 0.2f));          // slide
        Box(b, Gunmetal, new(0, 0.022f, 0.055f), new(0.026f, 0.022f, 0.17f));     // frame
        Box(b, Grip, new(0, -0.03f, -0.012f), new(0.03f, 0.1f, 0.042f), Pitch(-14)); // grip
        Box(b, Gunmetal, new(0, -0.002f, 0.05f), new(0.006f, 0.006f, 0.05f));     // trigger guard
        Box(b, Gunmetal, new(0, 0.003f, 0.03f), new(0.005f, 0.02f, 0.006f));      // trigger
        Box(b, Blued, new(0, 0.066f, 0.15f), new(0.005f, 0.008f, 0.006f));       // front sight
        Box(b, Blued, new(0, 0.066f, -0.025f), new(0.02f, 0.008f, 0.006f));      // rear sight
        Tube(b, Blued, new(0, 0.046f, 0.16f), 0.007f, 0.012f);                  // muzzle
    }

    static void Rifle(MeshBuilder b)
    {
        Box(b, Gunmetal, new(0, 0.035f, 0.06f), new(0.045f, 0.06f, 0.3f));        // receiver
        Box(b, Blued, new(0, 0.07f, 0.05f), new(0.038f, 0.014f, 0.26f));         // top cover
        Box(b, Wood, new(0, 0.03f, 0.29f), new(0.05f, 0.05f, 0.16f));             // handguard
        Tube(b, Blued, new(0, 0.035f, 0.2f), 0.01f, 0.34f);                      // barrel
        Tube(b, Blued, new(0, 0.06f, 0.21f), 0.007f, 0.16f);                     // gas tube
        Box(b, Blued, new(0, 0.08f, 0.5f), new(0.006f, 0.03f, 0.01f));           // front sight
        Box(b, Blued, new(0, -0.04f, 0.14f), new(0.026f, 0.1f, 0.05f), Pitch(14)); // magazine, upper
        Box(b, Blued, new(0, -0.12f, 0.17f), new(0.026f, 0.08f, 0.05f), Pitch(30)); // magazine, curve
        Box(b, Grip, new(0, -0.045f, -0.02f), new(0.03f, 0.09f, 0.04f), Pitch(-18)); // pistol grip
        Box(b, Gunmetal, new(0, -0.005f, 0.03f), new(0.006f, 0.006f, 0.06f));    // trigger guard
        Box(b, Wood, new(0, 0.01f, -0.24f), new(0.04f, 0.07f, 0.28f), Pitch(8)); // stock
        Box(b, DarkWood, new(0, -0.005f, -0.385f), new(0.042f, 0.1f, 0.02f), Pitch(8)); // butt plate
    }

    static void Carbine(MeshBuilder b)
    {
        Box(b, Wood, new(0, 0.02f, 0.14f), new(0.042f, 0.05f, 0.36f));           // forend
        Box(b, Gunmetal, new(0, 0.05f, 0.02f), new(0.036f, 0.04f, 0.2f));        // receiver
        Tube(b, Blued, new(0, 0.04f, 0.12f), 0.009f, 0.57f);                     // barrel
        Box(b, Blued, new(0, 0.065f, 0.64f), new(0.005f, 0.025f, 0.008f));      // front sight
        Tube(b, Blued, new(0, 0.09f, -0.04f), 0.016f, 0.24f, 10);                // scope tube
        Tube(b, Blued, new(0, 0.09f, 0.18f), 0.022f, 0.05f, 10);                 // objective
        Box(b, Blued, new(0, 0.072f, 0.02f), new(0.012f, 0.02f, 0.012f));        // scope mount
        Box(b, Blued, new(0, 0.072f, 0.13f), new(0.012f, 0.02f, 0.012f));        // scope mount
        b.Tint = Steel;
        b.AddCylinder(new(0.016f, 0.05f, -0.03f), 0.005f, 0.005f, 0.05f, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2.3f)); // bolt
        b.AddSphere(new(0.062f, 0.03f, -0.03f), 0.009f, 6, 4);                   // bolt knob
        Box(b, Wood, new(0, -0.025f, -0.03f), new(0.038f, 0.07f, 0.06f), Pitch(-22)); // wrist
        Box(b, Wood, new(0, -0.01f, -0.25f), new(0.04f, 0.08f, 0.36f), Pitch(6)); // stock
        Box(b, DarkWood, new(0, -0.03f, -0.43f), new(0.042f, 0.11f, 0.02f), Pitch(6)); // butt plate
        Box(b, Gunmetal, new(0, -0.005f, 0.015f), new(0.006f, 0.006f, 0.05f));  // trigger guard
    }

    static void Knife(MeshBuilder b)
    {
        Tube(b, Grip, new(0, 0, -0.06f), 0.014f, 0.11f);                         // handle
        Box(b, Steel, new(0, 0, 0.055f), new(0.05f, 0.012f, 0.008f));            // guard
        Box(b, Steel, new(0, 0.002f, 0.13f), new(0.004f, 0.03f, 0.14f));         // blade
        Box(b, Edge, new(0, -0.012f, 0.13f), new(0.002f, 0.006f, 0.14f));        // edge
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
        Box(b, Steel, new(0, 0.0f, 0.2f), new(0.004f, 0.021f, 0.021f), tip);     // point
        Box(b, Steel, new(0, 0, -0.065f), new(0.03f, 0.03f, 0.012f));            // pommel
    }

    static void Axe(MeshBuilder b)
    {
        // The handle runs up from the hand; the head sits on top with its edge forward.
        b.Tint = Wood;
        b.AddCylinder(new(0, -0.12f, 0), 0.016f, 0.014f, 0.62f, 8);
        Box(b, Grip, new(0, -0.06f, 0), new(0.036f, 0.12f, 0.036f));              // wrapped grip
        Box(b, Gunmetal, new(0, 0.46f, 0.02f), new(0.04f, 0.07f, 0.08f));        // eye
        Box(b, Gunmetal, new(0, 0.46f, 0.1f), new(0.02f, 0.1f, 0.1f));           // cheek
        Box(b, Steel, new(0, 0.46f, 0.165f), new(0.012f, 0.15f, 0.04f));          // bit
        Box(b, Edge, new(0, 0.46f, 0.188f), new(0.004f, 0.155f, 0.008f));         // edge
        Box(b, Gunmetal, new(0, 0.46f, -0.04f), new(0.03f, 0.045f, 0.04f));       // poll
    }

    /// <summary>The flash at a muzzle: a cross facing forward and two blades along +Z, so a turn about Z changes its look.</summary>
    public static Mesh Flash => GetFlash();

    static Mesh GetFlash()
    {
        if (Made.TryGetValue("flash", out var mesh)) return mesh;
        var b = new MeshBuilder { Tint = new Color(1f, 0.95f, 0.6f) };
        // Thin boxes read as quads from every side and need no back faces.
        b.AddBox(new(0, 0, 0.01f), new(0.11f, 0.018f, 0.002f));
        b.AddBox(new(0, 0, 0.01f), new(0.05f, 0.012f, 0.002f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        b.Tint = new Color(1f, 0.6f, 0.2f);
        b.AddBox(new(0, 0, 0.07f), new(0.04f, 0.002f, 0.14f));
        b.AddBox(new(0, 0, 0.06f), new(0.002f, 0.03f, 0.11f));
        b.AddBox(new(0, 0, 0.04f), new(0.07f, 0.002f, 0.07f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3));
        mesh = b.ToMesh("flash");
        Made["flash"] = mesh;
        return mesh;
    }

    /// <summary>A bullet mark: a flat square lying in the XZ plane, facing +Y.</summary>
    public static Mesh Decal => GetDecal();

    static Mesh GetDecal()
    {
        if (Made.TryGetValue("decal", out var mesh)) return mesh;
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new(0.06f, 0.001f, 0.06f));
        b.AddBox(Vector3.Zero, new(0.04f, 0.0012f, 0.04f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        mesh = b.ToMesh("decal");
        Made["decal"] = mesh;
        return mesh;
    }

    /// <summary>A small ammunition box, standing on its base.</summary>
    public static Mesh AmmoBox => GetAmmoBox();

    static Mesh GetAmmoBox()
    {
        if (Made.TryGetValue("ammoBox", out var mesh)) return mesh;
        var b = new MeshBuilder();
        Box(b, new Color(0.24f, 0.3f, 0.16f), new(0, 0.09f, 0), new(0.36f, 0.18f, 0.2f));
        Box(b, new Color(0.18f, 0.22f, 0.12f), new(0, 0.185f, 0), new(0.37f, 0.02f, 0.21f));
        Box(b, Gunmetal, new(0, 0.205f, 0), new(0.1f, 0.02f, 0.03f));
        Box(b, new Color(0.8f, 0.7f, 0.2f), new(0, 0.1f, -0.101f), new(0.2f, 0.05f, 0.002f));
        mesh = b.ToMesh("ammoBox");
        Made["ammoBox"] = mesh;
        return mesh;
    }
}
