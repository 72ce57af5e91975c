using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The kit's low-poly meshes, each built once on first use. Props stand on their origin.</summary>
public static class Meshes
{
    static readonly Dictionary<string, Mesh> Made = new(StringComparer.Ordinal);

    /// <summary>A unit cube around the origin with 0 … 1 UVs per face.</summary>
    public static Mesh Cube => Get("cube", b => b.AddBox(Vector3.Zero, Vector3.One));

    /// <summary>A unit-high cylinder of radius 0.5 standing on the origin.</summary>
    public static Mesh Cylinder => Get("cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 14));

    /// <summary>A sphere of radius 0.5 around the origin.</summary>
    public static Mesh Sphere => Get("sphere", b => b.AddSphere(Vector3.Zero, 0.5f));

    /// <summary>A wooden crate 0.9 m on a side.</summary>
    public static Mesh Crate => Get("crate", b => b.AddBox(new(0, 0.45f, 0), new(0.9f, 0.9f, 0.9f)));

    /// <summary>An oil drum with two rims, 0.6 m across and 0.9 m tall.</summary>
    public static Mesh Drum => Get("drum", b =>
    {
        b.AddCylinder(Vector3.Zero, 0.3f, 0.3f, 0.9f, 14);
        b.AddCylinder(new(0, 0.28f, 0), 0.315f, 0.315f, 0.04f, 14, caps: false);
        b.AddCylinder(new(0, 0.6f, 0), 0.315f, 0.315f, 0.04f, 14, caps: false);
    });

    /// <summary>A plank table, 1.4 × 0.8 m, 0.78 m high.</summary>
    public static Mesh Table => Get("table", b =>
    {
        b.AddBox(new(0, 0.75f, 0), new(1.4f, 0.06f, 0.8f));
        foreach (var (x, z) in new[] { (-0.62f, -0.32f), (0.62f, -0.32f), (-0.62f, 0.32f), (0.62f, 0.32f) })
            b.AddBox(new(x, 0.36f, z), new(0.07f, 0.72f, 0.07f));
        b.AddBox(new(0, 0.2f, -0.32f), new(1.2f, 0.05f, 0.04f));
        b.AddBox(new(0, 0.2f, 0.32f), new(1.2f, 0.05f, 0.04f));
    });

    /// <summary>Three pipes along X at the foot of a wall, on brackets, 1.8 m long.</summary>
    public static Mesh Pipes => Get("pipes", b =>
    {
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        b.AddCylinder(new(-0.9f, 0.25f, 0.15f), 0.12f, 0.12f, 1.8f, 10, along);
        b.AddCylinder(new(-0.9f, 0.55f, 0.2f), 0.08f, 0.08f, 1.8f, 10, along);
        b.AddCylinder(new(-0.9f, 0.8f, 0.22f), 0.06f, 0.06f, 1.8f, 8, along);
        foreach (var x in new[] { -0.6f, 0.6f }) b.AddBox(new(x, 0.45f, 0.34f), new(0.08f, 0.9f, 0.06f));
    });

    /// <summary>The body of a wrecked car, 4 × 1.8 m, nose towards +Z, doors stove in.</summary>
    public static Mesh CarBody => Get("carBody", b =>
    {
        b.AddBox(new(0, 0.6f, 0), new(1.8f, 0.6f, 4f));
        // Cabin sits towards the back and leans: the roof has been hit.
        b.AddBox(new(0, 1.12f, -0.35f), new(1.6f, 0.46f, 1.9f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f));
        b.AddBox(new(0, 0.52f, 2.02f), new(1.7f, 0.22f, 0.08f));
        b.AddBox(new(0, 0.52f, -2.02f), new(1.7f, 0.22f, 0.08f));
    });

    /// <summary>The wrecked car's four wheels, one of them flat.</summary>
    public static Mesh CarWheels => Get("carWheels", b =>
    {
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var (x, z, r) in new[] { (-0.8f, 1.3f, 0.34f), (0.8f, 1.3f, 0.34f), (-0.8f, -1.3f, 0.34f), (0.8f, -1.3f, 0.24f) })
        {
            // Turned about Z the cylinder grows towards −X from its base.
            b.AddCylinder(new(x * 1.1f + 0.12f, r, z), r, r, 0.24f, 10, axle);
        }
    });

    /// <summary>A hanging lamp shade with its cord; the bulb hangs at the origin, the cord goes up 0.5 m.</summary>
    public static Mesh LampShade => Get("lampShade", b =>
    {
        b.AddCylinder(new(0, 0.02f, 0), 0.28f, 0.06f, 0.16f, 12, caps: false);
        b.AddCylinder(new(0, 0.18f, 0), 0.06f, 0.04f, 0.06f, 8);
        b.AddBox(new(0, 0.37f, 0), new(0.015f, 0.33f, 0.015f));
    });

    /// <summary>A street lamp post, 3.6 m, with an arm reaching 0.7 m towards +Z; the lamp hangs from its end.</summary>
    public static Mesh LampPost => Get("lampPost", b =>
    {
        b.AddCylinder(Vector3.Zero, 0.12f, 0.12f, 0.25f, 8);
        b.AddCylinder(Vector3.Zero, 0.07f, 0.05f, 3.6f, 8);
        b.AddBox(new(0, 3.55f, 0.36f), new(0.06f, 0.06f, 0.8f));
    });

    /// <summary>Where a lamp hangs on <see cref="LampPost"/>, from the post's foot.</summary>
    public static readonly Vector3 LampPostBulb = new(0, 3.0f, 0.72f);

    /// <summary>A bulb, 0.12 m across, around the origin.</summary>
    public static Mesh Bulb => Get("bulb", b => b.AddSphere(Vector3.Zero, 0.06f, 8, 5));

    /// <summary>A box of that size around the origin with world-metre UVs, for one-off pieces.</summary>
    public static Mesh WorldBox(string name, Vector3 center, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(center, size, UvMode.World);
        return b.ToMesh(name);
    }

    static Mesh Get(string name, Action<MeshBuilder> build)
    {
        if (Made.TryGetValue(name, out var m)) return m;
        var b = new MeshBuilder();
        build(b);
        m = b.ToMesh(name);
        Made[name] = m;
        return m;
    }
}
