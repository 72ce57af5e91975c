using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// Meshes and materials of the level machinery and carried items: doors, levers, valves, fuel
/// inlets, generators, the lift, keys, canisters, handles, batteries, torches and wall lamps.
/// Each mesh is built once on first use. Wall-mounted pieces have their back on the origin's
/// XY plane and face +Z; doors stand on their hinge.
/// </summary>
public static class MachineModels
{
    /// <summary>Height of a door leaf; doorways are 2.3 m.</summary>
    public const float LeafHeight = 2.24f;

    /// <summary>Thickness of a door leaf.</summary>
    public const float LeafThickness = 0.09f;

    static readonly Dictionary<string, Mesh> Made = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Material> Mats = new(StringComparer.Ordinal);

    // ---- materials ----

    /// <summary>Weathered planks.</summary>
    public static Material DoorWood => Mat("doorWood", () => Lit("doorWood", "wood", new(0.62f, 0.5f, 0.4f)));

    /// <summary>Riveted iron, dark.</summary>
    public static Material Iron => Mat("iron", () => Lit("iron", "rust", new(0.42f, 0.42f, 0.45f)));

    /// <summary>Machine paint, chipped red.</summary>
    public static Material PaintRed => Mat("paintRed", () => Lit("paintRed", "rust", new(0.75f, 0.2f, 0.14f)));

    /// <summary>Machine paint, faded yellow.</summary>
    public static Material PaintYellow => Mat("paintYellow", () => Lit("paintYellow", "rust", new(0.85f, 0.66f, 0.2f)));

    /// <summary>Machine paint, dull green.</summary>
    public static Material PaintGreen => Mat("paintGreen", () => Lit("paintGreen", "rust", new(0.3f, 0.45f, 0.3f)));

    /// <summary>Polished brass.</summary>
    public static Material Brass => Mat("brass", () => Lit("brass", null, new(0.86f, 0.66f, 0.3f)));

    /// <summary>Black rubber and bakelite.</summary>
    public static Material Black => Mat("blackPlastic", () => Lit("blackPlastic", null, new(0.07f, 0.07f, 0.08f)));

    /// <summary>A copy of a material that gives off a little of its own colour, so an item shows in the dark.</summary>
    public static Material Glinting(Material m) => Mat("glint" + m.Name, () =>
    {
        var c = m.Clone("glint" + m.Name);
        c.Emission = new Color(m.Color.R * 0.22f, m.Color.G * 0.22f, m.Color.B * 0.22f);
        return c;
    });

    /// <summary>
    /// A lamp that shines by itself while its shader is unlit; switched to a lit shader it shows
    /// its colour only as far as lamps reach, so in a dark room it goes out.
    /// </summary>
    public static Material StatusLamp(Color color)
    {
        var key = $"status{(int)(color.R * 255):x2}{(int)(color.G * 255):x2}{(int)(color.B * 255):x2}";
        return Mat(key, () => new Material(key) { Shader = Shader.Find("Emissive")!, Color = color });
    }

    /// <summary>A soft see-through glow around something that can be used.</summary>
    public static Material HaloGlow(Color color)
    {
        var key = $"halo{(int)(color.R * 255):x2}{(int)(color.G * 255):x2}{(int)(color.B * 255):x2}";
        return Mat(key, () => new Material(key)
        {
            Shader = Shader.Find("Emissive")!,
            Color = new Color(color.R, color.G, color.B, 0.28f),
            Transparent = true,
        });
    }

    /// <summary>The cover drawn over the screen while the lift rides: near black, a little grain.</summary>
    public static Texture LiftFade()
    {
        const string name = "liftFade";
        if (FadeTexture != null) return FadeTexture;
        const int w = 64, h = 36;
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            var g = (byte)(6 + (Hash(i) % 7));
            px[i * 4] = g;
            px[i * 4 + 1] = g;
            px[i * 4 + 2] = (byte)(g + 2);
            px[i * 4 + 3] = 255;
        }
        FadeTexture = new Texture(name, w, h, px);
        return FadeTexture;
    }

    static Texture? FadeTexture;

    // ---- doors ----

    /// <summary>A plank door leaf hinged at the origin, reaching <paramref name="width"/> along +X (or −X when <paramref name="mirrored"/>).</summary>
    public static Mesh WoodLeaf(float width, bool mirrored) => Get($"woodLeaf{width:0.00}{(mirrored ? "m" : "")}", b =>
    {
        var s = mirrored ? -1f : 1f;
        var cx = s * width / 2;
        b.AddBox(new(cx, LeafHeight / 2, 0), new(width - 0.02f, LeafHeight, LeafThickness));
        // Ledges and a brace on both faces hold the planks together.
        foreach (var z in new[] { -1f, 1f })
        {
            var fz = z * (LeafThickness / 2 + 0.015f);
            foreach (var y in new[] { 0.35f, 1.1f, 1.9f }) b.AddBox(new(cx, y, fz), new(width - 0.12f, 0.12f, 0.03f));
            var brace = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * MathF.Atan2(0.75f, width - 0.2f));
            b.AddBox(new(cx, 0.72f, fz), new(MathF.Sqrt(0.75f * 0.75f + (width - 0.2f) * (width - 0.2f)), 0.09f, 0.028f), rotation: brace);
            var brace2 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * MathF.Atan2(0.8f, width - 0.2f));
            b.AddBox(new(cx, 1.5f, fz), new(MathF.Sqrt(0.8f * 0.8f + (width - 0.2f) * (width - 0.2f)), 0.09f, 0.028f), rotation: brace2);
        }
    });

    /// <summary>An iron leaf with bands and rivets, hinged at the origin like <see cref="WoodLeaf"/>.</summary>
    public static Mesh IronLeaf(float width, bool mirrored) => Get($"ironLeaf{width:0.00}{(mirrored ? "m" : "")}", b =>
    {
        var s = mirrored ? -1f : 1f;
        var cx = s * width / 2;
        b.AddBox(new(cx, LeafHeight / 2, 0), new(width - 0.02f, LeafHeight, LeafThickness));
        foreach (var z in new[] { -1f, 1f })
        {
            var fz = z * (LeafThickness / 2 + 0.012f);
            foreach (var y in new[] { 0.15f, 0.8f, 1.45f, 2.1f })
            {
                b.AddBox(new(cx, y, fz), new(width - 0.04f, 0.1f, 0.024f));
                for (var i = 0; i < 5; i++)
                    b.AddBox(new(s * (0.08f + i * (width - 0.16f) / 4), y, fz + z * 0.015f), new(0.035f, 0.035f, 0.02f));
            }
        }
    });

    /// <summary>A pull ring or knob at the free edge of a leaf, on both faces.</summary>
    public static Mesh LeafHandle(float width, bool mirrored) => Get($"leafHandle{width:0.00}{(mirrored ? "m" : "")}", b =>
    {
        var x = (mirrored ? -1f : 1f) * (width - 0.14f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.AddCylinder(new(x, 1.05f, -0.1f), 0.035f, 0.035f, 0.2f, 8, along);
        b.AddSphere(new(x, 1.05f, 0.11f), 0.045f, 8, 5);
        b.AddSphere(new(x, 1.05f, -0.11f), 0.045f, 8, 5);
    });

    /// <summary>Posts and a head beam lining a doorway <paramref name="width"/> wide, centred on the origin.</summary>
    public static Mesh DoorFrame(float width, float depth) => Get($"doorFrame{width:0.00}x{depth:0.00}", b =>
    {
        var h = Levels.LevelBuilder.DoorHeight;
        foreach (var s in new[] { -1f, 1f }) b.AddBox(new(s * (width / 2 - 0.04f), h / 2, 0), new(0.08f, h, depth));
        b.AddBox(new(0, h - 0.05f, 0), new(width, 0.1f, depth));
        b.AddBox(new(0, 0.015f, 0), new(width - 0.1f, 0.03f, depth));
    });

    // ---- lever, valve, fuel inlet, generator ----

    /// <summary>A lever's wall box with its slot and conduit; back on the wall, facing +Z.</summary>
    public static Mesh LeverBox => Get("leverBox", b =>
    {
        b.AddBox(new(0, 0, 0.06f), new(0.34f, 0.56f, 0.12f));
        b.AddBox(new(0, 0, 0.125f), new(0.06f, 0.42f, 0.01f));
        b.AddCylinder(new(0.1f, 0.28f, 0.05f), 0.025f, 0.025f, 1.2f, 6);
    });

    /// <summary>The lever's arm, pivoting at the origin and pointing up, with a black grip.</summary>
    public static Mesh LeverArm => Get("leverArm", b =>
    {
        b.AddBox(new(0, 0.17f, 0), new(0.035f, 0.34f, 0.035f));
        b.AddCylinder(new(-0.04f, 0, 0), 0.04f, 0.04f, 0.08f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
    });

    /// <summary>The lever's grip.</summary>
    public static Mesh LeverGrip => Get("leverGrip", b => b.AddCylinder(new(0, 0.32f, 0), 0.03f, 0.03f, 0.14f, 8));

    /// <summary>A ball of unit diameter, for halos.</summary>
    public static Mesh HaloBall => Get("haloBall", b => b.AddSphere(Vector3.Zero, 0.5f, 12, 8));

    /// <summary>A valve body on a wall pipe: a flanged pipe from floor to ceiling and a bonnet; the handle fits on the stem at <see cref="ValveStem"/>.</summary>
    public static Mesh ValveBody => Get("valveBody", b =>
    {
        b.AddCylinder(new(0, -1.3f, 0.14f), 0.09f, 0.09f, 3.2f, 10);
        foreach (var y in new[] { -0.18f, 0.18f }) b.AddCylinder(new(0, y - 0.03f, 0.14f), 0.14f, 0.14f, 0.06f, 10);
        b.AddSphere(new(0, 0, 0.14f), 0.16f, 10, 6);
        var outwards = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.AddCylinder(new(0, 0, 0.2f), 0.05f, 0.04f, 0.2f, 8, outwards);
        b.AddBox(new(0, 0, 0.02f), new(0.3f, 0.3f, 0.04f));
    });

    /// <summary>Where the handle goes on <see cref="ValveBody"/>.</summary>
    public static readonly Vector3 ValveStem = new(0, 0, 0.4f);

    /// <summary>A gauge lamp beside the valve.</summary>
    public static Mesh ValveLamp => Get("valveLamp", b =>
    {
        b.AddCylinder(new(0.26f, 0.12f, 0), 0.06f, 0.06f, 0.05f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        b.AddSphere(new(0.26f, 0.12f, 0.06f), 0.05f, 8, 5);
    });

    /// <summary>A handwheel facing +Z around the origin: rim, spokes and hub.</summary>
    public static Mesh Handwheel => Get("handwheel", b =>
    {
        const int n = 12;
        const float r = 0.16f;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / n;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.AddBox(new(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), new(0.03f, 2 * r * MathF.Tan(MathF.PI / n) + 0.01f, 0.03f), rotation: q);
        }
        for (var i = 0; i < 3; i++)
            b.AddBox(Vector3.Zero, new(2 * r, 0.022f, 0.02f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 3));
        b.AddCylinder(new(0, 0, -0.03f), 0.04f, 0.04f, 0.06f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    });

    /// <summary>A fuel inlet on a wall: a box with a filler neck and its cap, a pipe down to the floor.</summary>
    public static Mesh FuelInlet => Get("fuelInlet", b =>
    {
        b.AddBox(new(0, 0, 0.09f), new(0.4f, 0.36f, 0.18f));
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        b.AddCylinder(new(0, 0.1f, 0.17f), 0.055f, 0.055f, 0.16f, 10, up);
        b.AddCylinder(new(0, -1.1f, 0.06f), 0.04f, 0.04f, 0.95f, 8);
    });

    /// <summary>The inlet's cap.</summary>
    public static Mesh FuelCap => Get("fuelCap", b =>
        b.AddCylinder(new(0, 0.19f, 0.26f), 0.07f, 0.07f, 0.05f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f)));

    /// <summary>A generator standing against a wall: engine block, tank, exhaust; 1.6 × 1.1 m, 0.55 deep from the wall.</summary>
    public static Mesh Generator => Get("generator", b =>
    {
        b.AddBox(new(0, 0.06f, 0.28f), new(1.6f, 0.12f, 0.55f));
        b.AddBox(new(-0.3f, 0.5f, 0.28f), new(0.85f, 0.75f, 0.5f));
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        b.AddCylinder(new(0.15f, 0.85f, 0.28f), 0.2f, 0.2f, 0.6f, 12, along);
        b.AddCylinder(new(-0.6f, 0.88f, 0.12f), 0.05f, 0.05f, 0.6f, 8);
        for (var i = 0; i < 5; i++) b.AddBox(new(-0.3f, 0.3f + i * 0.1f, 0.535f), new(0.7f, 0.03f, 0.02f));
    });

    /// <summary>The generator's dark metal parts: cylinder head, filter, wheels of its frame.</summary>
    public static Mesh GeneratorParts => Get("generatorParts", b =>
    {
        b.AddBox(new(0.5f, 0.45f, 0.28f), new(0.5f, 0.55f, 0.45f));
        b.AddCylinder(new(0.5f, 0.72f, 0.28f), 0.1f, 0.1f, 0.12f, 10);
        foreach (var x in new[] { -0.7f, 0.7f }) b.AddBox(new(x, 0.25f, 0.28f), new(0.05f, 0.3f, 0.5f));
    });

    // ---- the lift ----

    /// <summary>A lift cage on the origin's cell: floor plate, corner posts, roof frame and grilles on the back and sides.</summary>
    public static Mesh LiftCage(float size) => Get($"liftCage{size:0.00}", b =>
    {
        var h = size / 2 - 0.06f;
        const float top = 2.28f;
        b.AddBox(new(0, 0.04f, 0), new(size - 0.1f, 0.08f, size - 0.1f));
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) }) b.AddBox(new(x, top / 2, z), new(0.08f, top, 0.08f));
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new(0, top, s * h), new(size - 0.1f, 0.08f, 0.08f));
            b.AddBox(new(s * h, top, 0), new(0.08f, 0.08f, size - 0.1f));
        }
        // Bars on the back (−Z) and both sides; the front stays open for the doors.
        for (var i = 1; i < 8; i++)
        {
            var t = -h + i * 2 * h / 8;
            b.AddBox(new(t, top / 2, -h), new(0.025f, top, 0.025f));
            b.AddBox(new(-h, top / 2, t), new(0.025f, top, 0.025f));
            b.AddBox(new(h, top / 2, t), new(0.025f, top, 0.025f));
        }
        foreach (var y in new[] { 0.9f, 1.6f })
        {
            b.AddBox(new(0, y, -h), new(size - 0.1f, 0.04f, 0.04f));
            b.AddBox(new(-h, y, 0), new(0.04f, 0.04f, size - 0.1f));
            b.AddBox(new(h, y, 0), new(0.04f, 0.04f, size - 0.1f));
        }
    });

    /// <summary>A sliding grille leaf of the lift, <paramref name="width"/> wide, centred on the origin.</summary>
    public static Mesh LiftLeaf(float width) => Get($"liftLeaf{width:0.00}", b =>
    {
        const float top = 2.2f;
        foreach (var y in new[] { 0.05f, 1.1f, top - 0.05f }) b.AddBox(new(0, y, 0), new(width, 0.08f, 0.05f));
        foreach (var s in new[] { -1f, 1f }) b.AddBox(new(s * (width / 2 - 0.03f), top / 2, 0), new(0.06f, top, 0.05f));
        for (var i = 1; i < 6; i++) b.AddBox(new(-width / 2 + i * width / 6, top / 2, 0), new(0.02f, top, 0.02f));
    });

    /// <summary>The call panel on a cage post: a box with a button that glows.</summary>
    public static Mesh LiftPanel => Get("liftPanel", b => b.AddBox(Vector3.Zero, new(0.14f, 0.24f, 0.05f)));

    /// <summary>A round button.</summary>
    public static Mesh Button => Get("button", b =>
        b.AddCylinder(Vector3.Zero, 0.03f, 0.03f, 0.02f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)));

    // ---- carried items ----

    /// <summary>An old key lying flat, 0.24 m long, around the origin.</summary>
    public static Mesh Key => Get("key", b =>
    {
        const int n = 10;
        const float r = 0.045f;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / n;
            b.AddBox(new(-0.08f + MathF.Cos(a) * r, 0, MathF.Sin(a) * r), new(0.016f, 0.014f, 2 * r * MathF.Tan(MathF.PI / n) + 0.006f),
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        }
        b.AddBox(new(0.04f, 0, 0), new(0.16f, 0.016f, 0.018f));
        b.AddBox(new(0.1f, 0, 0.022f), new(0.02f, 0.014f, 0.03f));
        b.AddBox(new(0.07f, 0, 0.018f), new(0.016f, 0.014f, 0.022f));
    });

    /// <summary>A jerrycan standing on the origin: body, three-bar handle, spout.</summary>
    public static Mesh Canister => Get("canister", b =>
    {
        b.AddBox(new(0, 0.22f, 0), new(0.34f, 0.44f, 0.16f));
        b.AddBox(new(0, 0.22f, 0), new(0.3f, 0.36f, 0.18f));
        foreach (var x in new[] { -0.1f, 0f, 0.1f }) b.AddBox(new(x, 0.48f, 0), new(0.03f, 0.08f, 0.03f));
        b.AddBox(new(0, 0.52f, 0), new(0.24f, 0.03f, 0.04f));
        b.AddCylinder(new(0.14f, 0.42f, 0), 0.03f, 0.03f, 0.1f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f));
    });

    /// <summary>A battery cell lying along X around the origin.</summary>
    public static Mesh Battery => Get("battery", b =>
    {
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        b.AddCylinder(new(-0.09f, 0, 0), 0.04f, 0.04f, 0.18f, 12, along);
        b.AddCylinder(new(0.09f, 0, 0), 0.014f, 0.014f, 0.015f, 8, along);
    });

    /// <summary>The battery's bright band.</summary>
    public static Mesh BatteryBand => Get("batteryBand", b =>
        b.AddCylinder(new(0.03f, 0, 0), 0.042f, 0.042f, 0.05f, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2), caps: false));

    // ---- torches and wall lamps ----

    /// <summary>A torch in its wall bracket; the flame burns at <see cref="TorchFlame"/>.</summary>
    public static Mesh TorchBracket => Get("torchBracket", b =>
    {
        b.AddBox(new(0, -0.1f, 0.02f), new(0.1f, 0.3f, 0.04f));
        b.AddBox(new(0, -0.18f, 0.1f), new(0.04f, 0.04f, 0.18f));
        b.AddCylinder(new(0, -0.02f, 0.18f), 0.05f, 0.07f, 0.1f, 8, caps: false);
    });

    /// <summary>The torch's wooden stick, leaning out from the wall.</summary>
    public static Mesh TorchStick => Get("torchStick", b =>
    {
        b.AddCylinder(new(0, -0.32f, 0.16f), 0.025f, 0.035f, 0.42f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
        b.AddCylinder(new(0, 0.06f, 0.205f), 0.045f, 0.05f, 0.1f, 8);
    });

    /// <summary>Where a wall torch burns, from its mounting point.</summary>
    public static readonly Vector3 TorchFlame = new(0, 0.2f, 0.21f);

    /// <summary>A bulkhead lamp for walls: a round base and a cage over the lens.</summary>
    public static Mesh WallLampBase => Get("wallLampBase", b =>
    {
        var outwards = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.AddCylinder(Vector3.Zero, 0.13f, 0.12f, 0.06f, 12, outwards);
        for (var i = 0; i < 3; i++)
            b.AddBox(new(0, 0, 0.12f), new(0.22f, 0.02f, 0.02f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 3));
    });

    /// <summary>The bulkhead lamp's lens.</summary>
    public static Mesh WallLampLens => Get("wallLampLens", b => b.AddSphere(new(0, 0, 0.06f), 0.09f, 10, 6));

    static Mesh Get(string name, Action<MeshBuilder> build)
    {
        if (Made.TryGetValue(name, out var m)) return m;
        var b = new MeshBuilder();
        build(b);
        m = b.ToMesh(name);
        Made[name] = m;
        return m;
    }

    static Material Mat(string key, Func<Material> make)
    {
        if (!Mats.TryGetValue(key, out var m)) Mats[key] = m = make();
        return m;
    }

    static Material Lit(string name, string? texture, Color color) => new(name)
    {
        Shader = Shader.Find("Standard")!,
        Color = color,
        Texture = texture == null ? null : Textures.Get(texture),
    };

    static uint Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        return (h ^ (h >> 15)) * 2246822519u >> 13;
    }
}
