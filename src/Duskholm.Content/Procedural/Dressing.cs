using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// The set dressing that tells one place from another: church furniture, hospital beds, mine track,
/// dock cargo, sawmill timber, street furniture, dam pipework, windows and decals. Each is one prop of
/// <see cref="Props"/>, coloured through vertex tints over a few shared materials, so the static
/// batcher merges a room's dressing into a handful of draws. Wall pieces stand with their back on the
/// wall behind the cell (−Z, a metre back): turn them to face the room.
/// </summary>
internal static class Dressing
{
    const float Wall = -0.98f;

    static readonly Color Oak = new(0.55f, 0.4f, 0.28f), DarkOak = new(0.3f, 0.2f, 0.13f), Pine = new(0.78f, 0.66f, 0.48f);
    static readonly Color Steel = new(0.62f, 0.64f, 0.66f), Rusty = new(0.55f, 0.38f, 0.28f), Chrome = new(0.8f, 0.82f, 0.85f);
    static readonly Color Linen = new(0.78f, 0.78f, 0.72f), Stained = new(0.62f, 0.58f, 0.45f), Wax = new(0.92f, 0.88f, 0.75f);
    static readonly Color Stone = new(0.62f, 0.6f, 0.56f), Curtain = new(0.45f, 0.62f, 0.58f), Bark = new(0.36f, 0.26f, 0.18f);
    static readonly Color ContainerRed = new(0.55f, 0.16f, 0.12f), ContainerBlue = new(0.16f, 0.27f, 0.42f), Hemp = new(0.64f, 0.56f, 0.38f);
    static readonly Color Green = new(0.2f, 0.32f, 0.22f), Black = new(0.08f, 0.08f, 0.08f), Dust = new(0.8f, 0.68f, 0.46f);
    static readonly Color Glass = new(0.05f, 0.07f, 0.08f), Sign = new(0.42f, 0.12f, 0.1f), Gauge = new(0.85f, 0.82f, 0.7f);

    /// <summary>A prop that gives off light: where, what colour, how strong, how far.</summary>
    internal sealed record Glow(Vector3 At, Color Color, float Intensity, float Range);

    /// <summary>The dressing's models by name.</summary>
    internal static IEnumerable<PropModel> Models()
    {
        // Church.
        yield return Solid("pew", "wood", Pew, new(0, 0.48f, 0), new(2.4f, 0.96f, 0.6f));
        yield return Solid("altar", "stone", Altar, new(0, 0.68f, 0), new(1.9f, 1.36f, 0.9f), new Glow(new(0, 1.35f, 0), LightColors.Warm, 0.9f, 5f));
        yield return Flat("candles", "stone", Candles, new Glow(new(0, 0.5f, 0), LightColors.Warm, 0.7f, 3.5f), ("glowFlame", CandleFlames));
        // Hospital.
        yield return Solid("bed", "metal", Bed, new(0, 0.45f, 0), new(0.95f, 0.9f, 2.05f), ("cloth", BedLinen));
        yield return Solid("trolley", "metal", Trolley, new(0, 0.5f, 0), new(0.6f, 1f, 0.95f));
        yield return Solid("curtain", "cloth", CurtainMesh, new(0, 1.1f, 0), new(1.9f, 2.2f, 0.12f), ("metal", CurtainRail));
        yield return Solid("screen", "cloth", Screen, new(0, 0.9f, 0), new(1.8f, 1.8f, 0.45f), ("metal", ScreenFrame));
        // Mine.
        yield return Flat("rails", "metal", Rails, null, ("wood", Sleepers));
        yield return Solid("mineCart", "metal", MineCart, new(0, 0.6f, 0), new(1f, 1.2f, 1.45f));
        yield return Flat("timberProps", "wood", TimberProps);
        // Docks.
        yield return Solid("container", "metal", Container, new(0, 1.3f, 0), new(2.45f, 2.6f, 5.9f));
        yield return Solid("crateStack", "crate", CrateStack, new(0, 0.9f, 0), new(1.85f, 1.8f, 0.95f));
        yield return Flat("rope", "cloth", Rope);
        // Sawmill.
        yield return Solid("logPile", "wood", LogPile, new(0, 0.45f, 0), new(3.1f, 0.9f, 1.3f));
        yield return Solid("sawTable", "wood", SawTable, new(0, 0.62f, 0), new(1.9f, 1.24f, 0.95f), ("metal", SawBlade));
        yield return Flat("sawdust", "cloth", Sawdust);
        // Streets.
        yield return Solid("bench", "wood", Bench, new(0, 0.45f, 0), new(1.8f, 0.9f, 0.6f), ("metal", BenchLegs));
        yield return Solid("bin", "metal", Bin, new(0, 0.5f, 0), new(0.6f, 1f, 0.6f));
        yield return Solid("shopFront", "painted", ShopFront, new(0, 1.5f, Wall + 0.15f), new(2f, 3f, 0.3f), ("glass", ShopWindow));
        // Dam.
        yield return Solid("pipeRun", "metal", PipeRun, new(0, 1.1f, Wall + 0.25f), new(2f, 2.2f, 0.5f));
        yield return Flat("gauges", "metal", Gauges, null, ("dial", Dials));
        yield return Solid("railing", "metal", Railing, new(0, 0.55f, 0), new(2f, 1.1f, 0.12f));
        // A window high in a wall, letting in the cold outside light.
        yield return Flat("window", "wood", WindowFrame, new Glow(new(0, 2f, Wall + 1.4f), LightColors.Cold, 1.1f, 7f), ("glowWindow", WindowPane));
        // Decals: flat on the floor or on the wall behind.
        yield return Flat("blood", "decalBlood", b => FloorDecal(b, 1.6f));
        yield return Flat("grime", "decalGrime", b => FloorDecal(b, 2f));
        yield return Flat("cracks", "decalCracks", b => WallDecal(b, 1.8f, 1.4f, 1.2f));
        yield return Flat("poster", "decalPoster", b => WallDecal(b, 0.6f, 0.85f, 1.5f));
    }

    static PropModel Solid(string name, string material, Action<MeshBuilder> body, Vector3 center, Vector3 size,
        params (string Material, Action<MeshBuilder> Build)[] more) =>
        new(name, Parts(name, material, body, more), center, size);

    static PropModel Solid(string name, string material, Action<MeshBuilder> body, Vector3 center, Vector3 size, Glow glow) =>
        new(name, Parts(name, material, body, []), center, size) { Light = glow };

    // No collider: walked over or too thin to stop anyone, and left off the walk grid.
    static PropModel Flat(string name, string material, Action<MeshBuilder> body, Glow? glow = null,
        params (string Material, Action<MeshBuilder> Build)[] more) =>
        new(name, Parts(name, material, body, more), Vector3.Zero, Vector3.Zero) { Light = glow };

    static (Func<Mesh>, string)[] Parts(string name, string material, Action<MeshBuilder> body, (string Material, Action<MeshBuilder> Build)[] more)
    {
        var parts = new List<(Func<Mesh>, string)> { (Lazy(name, body), material) };
        for (var i = 0; i < more.Length; i++) parts.Add((Lazy(name + i, more[i].Build), more[i].Material));
        return [.. parts];
    }

    static Func<Mesh> Lazy(string name, Action<MeshBuilder> build)
    {
        Mesh? made = null;
        return () =>
        {
            if (made != null) return made;
            var b = new MeshBuilder();
            build(b);
            return made = b.ToMesh(name);
        };
    }

    static void Box(MeshBuilder b, Color tint, Vector3 center, Vector3 size, Quaternion? turn = null)
    {
        b.Tint = tint;
        b.AddBox(center, size, rotation: turn);
    }

    static Color Dark(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static Quaternion Yaw(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);

    static Quaternion Roll(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    static readonly Quaternion AlongX = Roll(-MathF.PI / 2), AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    static void Pew(MeshBuilder b)
    {
        Box(b, Oak, new(0, 0.44f, 0.05f), new(2.4f, 0.06f, 0.42f));
        Box(b, DarkOak, new(0, 0.72f, -0.2f), new(2.4f, 0.5f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
        foreach (var x in new[] { -1.17f, 1.17f }) Box(b, DarkOak, new(x, 0.46f, -0.02f), new(0.06f, 0.92f, 0.56f));
        Box(b, DarkOak, new(0, 0.12f, -0.2f), new(2.3f, 0.05f, 0.05f));
    }

    static void Altar(MeshBuilder b)
    {
        Box(b, Stone, new(0, 0.45f, 0), new(1.7f, 0.9f, 0.8f));
        Box(b, Stone, new(0, 0.95f, 0), new(1.9f, 0.1f, 0.9f));
        // The altar cloth hangs over the front, torn short at one end.
        Box(b, Stained, new(0, 1.005f, 0), new(1.5f, 0.012f, 0.92f));
        Box(b, Stained, new(-0.1f, 0.75f, 0.455f), new(1.3f, 0.5f, 0.012f));
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            b.Tint = Wax;
            b.AddCylinder(new(x, 1f, 0), 0.04f, 0.035f, 0.35f, 8);
        }
    }

    static void Candles(MeshBuilder b)
    {
        var rng = new Random(3);
        for (var i = 0; i < 7; i++)
        {
            var a = i * 2.4f;
            var r = 0.12f + 0.1f * (i % 3);
            b.Tint = i % 2 == 0 ? Wax : Stained;
            b.AddCylinder(new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 0.035f, 0.03f, 0.12f + (float)rng.NextDouble() * 0.25f, 8);
        }
    }

    static void CandleFlames(MeshBuilder b)
    {
        var rng = new Random(3);
        for (var i = 0; i < 7; i++)
        {
            var a = i * 2.4f;
            var r = 0.12f + 0.1f * (i % 3);
            var h = 0.12f + (float)rng.NextDouble() * 0.25f;
            b.AddCylinder(new(MathF.Cos(a) * r, h, MathF.Sin(a) * r), 0.015f, 0.002f, 0.05f, 6);
        }
    }

    static void Bed(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.42f, -0.95f), (0.42f, -0.95f), (-0.42f, 0.95f), (0.42f, 0.95f) })
            Box(b, Steel, new(x, 0.3f, z), new(0.05f, 0.6f, 0.05f));
        Box(b, Steel, new(0, 0.42f, 0), new(0.9f, 0.05f, 1.95f));
        Box(b, Steel, new(0, 0.75f, -0.97f), new(0.9f, 0.35f, 0.04f));
        Box(b, Steel, new(0, 0.6f, 0.97f), new(0.9f, 0.2f, 0.04f));
    }

    static void BedLinen(MeshBuilder b)
    {
        Box(b, Stained, new(0, 0.52f, 0.05f), new(0.84f, 0.14f, 1.8f));
        Box(b, Linen, new(0.05f, 0.6f, 0.3f), new(0.9f, 0.04f, 1.2f), Roll(0.05f));
        Box(b, Linen, new(0, 0.64f, -0.75f), new(0.55f, 0.1f, 0.3f));
    }

    static void Trolley(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.26f, -0.42f), (0.26f, -0.42f), (-0.26f, 0.42f), (0.26f, 0.42f) })
        {
            Box(b, Chrome, new(x, 0.45f, z), new(0.03f, 0.8f, 0.03f));
            b.Tint = Black;
            b.AddSphere(new(x, 0.04f, z), 0.04f, 6, 4);
        }
        foreach (var y in new[] { 0.3f, 0.85f }) Box(b, Steel, new(0, y, 0), new(0.56f, 0.03f, 0.9f));
        Box(b, Chrome, new(0, 0.95f, 0.44f), new(0.5f, 0.03f, 0.03f));
        b.Tint = Rusty;
        b.AddCylinder(new(0.1f, 0.865f, -0.1f), 0.06f, 0.05f, 0.12f, 8);
    }

    static void CurtainMesh(MeshBuilder b)
    {
        // Folds: narrow panels turned alternately, hanging short of the floor, one torn shorter.
        for (var i = 0; i < 8; i++)
        {
            var x = -0.84f + i * 0.24f;
            var length = i == 5 ? 1.3f : 1.95f;
            Box(b, i % 2 == 0 ? Curtain : Dark(Curtain, 0.85f), new(x, 2.15f - length / 2, 0), new(0.25f, length, 0.02f), Yaw(i % 2 == 0 ? 0.35f : -0.35f));
        }
    }

    static void CurtainRail(MeshBuilder b)
    {
        b.Tint = Chrome;
        b.AddCylinder(new(-0.95f, 2.18f, 0), 0.015f, 0.015f, 1.9f, 6, AlongX);
    }

    static void Screen(MeshBuilder b)
    {
        for (var i = -1; i <= 1; i++)
        {
            var angle = i * 0.45f;
            var x = i * 0.57f;
            Box(b, Linen, new(x, 1f, MathF.Abs(i) * 0.12f), new(0.56f, 1.3f, 0.015f), Yaw(angle));
        }
    }

    static void ScreenFrame(MeshBuilder b)
    {
        for (var i = -1; i <= 1; i++)
            foreach (var y in new[] { 0.33f, 1.67f })
                Box(b, Steel, new(i * 0.57f, y, MathF.Abs(i) * 0.12f), new(0.6f, 0.03f, 0.03f), Yaw(i * 0.45f));
        foreach (var x in new[] { -0.86f, -0.29f, 0.29f, 0.86f }) Box(b, Steel, new(x, 0.85f, MathF.Abs(x) > 0.5f ? 0.22f : 0.03f), new(0.03f, 1.7f, 0.03f));
    }

    static void Rails(MeshBuilder b)
    {
        foreach (var x in new[] { -0.35f, 0.35f }) Box(b, Rusty, new(x, 0.1f, 0), new(0.05f, 0.07f, 2f));
    }

    static void Sleepers(MeshBuilder b)
    {
        for (var z = -0.8f; z <= 0.81f; z += 0.4f) Box(b, DarkOak, new(0, 0.03f, z), new(1f, 0.06f, 0.16f));
    }

    static void MineCart(MeshBuilder b)
    {
        Box(b, Rusty, new(0, 0.5f, 0), new(0.9f, 0.08f, 1.4f));
        foreach (var x in new[] { -0.44f, 0.44f }) Box(b, Rusty, new(x, 0.8f, 0), new(0.04f, 0.55f, 1.4f), Roll(x * 0.25f));
        foreach (var z in new[] { -0.69f, 0.69f }) Box(b, Rusty, new(0, 0.8f, z), new(0.95f, 0.55f, 0.04f));
        // Ore heaped inside.
        b.Tint = new Color(0.3f, 0.27f, 0.24f);
        b.AddSphere(new(0, 0.75f, 0), 0.42f, 8, 4);
        foreach (var (x, z) in new[] { (-0.35f, -0.45f), (0.35f, -0.45f), (-0.35f, 0.45f), (0.35f, 0.45f) })
        {
            b.Tint = Black;
            b.AddCylinder(new(x + 0.05f, 0.16f, z), 0.16f, 0.16f, 0.08f, 10, AlongX);
        }
    }

    static void TimberProps(MeshBuilder b)
    {
        // Two posts against the tunnel sides and a cap beam under the roof.
        foreach (var x in new[] { -0.85f, 0.85f }) Box(b, Pine, new(x, 1.4f, 0), new(0.2f, 2.8f, 0.2f), Roll(x * 0.04f));
        Box(b, Pine, new(0, 2.85f, 0), new(1.95f, 0.22f, 0.24f));
        Box(b, DarkOak, new(0, 2.99f, 0.3f), new(1.9f, 0.05f, 0.5f));
    }

    static void Container(MeshBuilder b)
    {
        Box(b, ContainerRed, new(0, 1.3f, 0), new(2.4f, 2.6f, 5.85f));
        // Ribs along the sides and the door bars on the end.
        for (var z = -2.6f; z <= 2.61f; z += 0.37f)
            foreach (var x in new[] { -1.215f, 1.215f }) Box(b, Dark(ContainerRed, 0.8f), new(x, 1.3f, z), new(0.03f, 2.5f, 0.16f));
        foreach (var x in new[] { -0.7f, -0.25f, 0.25f, 0.7f }) Box(b, Steel, new(x, 1.3f, 2.935f), new(0.05f, 2.4f, 0.04f));
        Box(b, ContainerBlue, new(0, 2.62f, 0), new(2.42f, 0.04f, 5.87f));
    }

    static void CrateStack(MeshBuilder b)
    {
        b.AddBox(new(-0.46f, 0.45f, 0), new(0.9f, 0.9f, 0.9f));
        b.AddBox(new(0.47f, 0.42f, 0.02f), new(0.84f, 0.84f, 0.84f), rotation: Yaw(0.12f));
        b.AddBox(new(-0.3f, 1.33f, 0), new(0.86f, 0.86f, 0.86f), rotation: Yaw(-0.2f));
    }

    static void Rope(MeshBuilder b)
    {
        b.Tint = Hemp;
        for (var i = 0; i < 5; i++) b.AddCylinder(new(0, i * 0.05f, 0), 0.36f - i * 0.03f, 0.34f - i * 0.03f, 0.05f, 16, caps: i == 4);
        // The loose end trailing off across the ground.
        Box(b, Hemp, new(0.7f, 0.02f, 0.25f), new(0.9f, 0.04f, 0.05f), Yaw(0.4f));
    }

    static void LogPile(MeshBuilder b)
    {
        (float X, float Y)[] logs = [(-0.42f, 0.22f), (0f, 0.22f), (0.42f, 0.22f), (-0.21f, 0.6f), (0.21f, 0.6f)];
        foreach (var (z, y) in logs)
        {
            b.Tint = Bark;
            b.AddCylinder(new(-1.5f, y, z), 0.21f, 0.21f, 3f, 10, AlongX);
        }
    }

    static void SawTable(MeshBuilder b)
    {
        Box(b, Oak, new(0, 0.85f, 0), new(1.8f, 0.08f, 0.9f));
        foreach (var (x, z) in new[] { (-0.8f, -0.38f), (0.8f, -0.38f), (-0.8f, 0.38f), (0.8f, 0.38f) })
            Box(b, DarkOak, new(x, 0.41f, z), new(0.1f, 0.82f, 0.1f));
        Box(b, DarkOak, new(0, 0.3f, 0), new(1.6f, 0.06f, 0.75f));
        Box(b, Pine, new(0.3f, 0.95f, 0.1f), new(1.2f, 0.12f, 0.25f));
    }

    static void SawBlade(MeshBuilder b)
    {
        // The blade stands up through a slot in the bench.
        b.Tint = Chrome;
        b.AddCylinder(new(-0.4f, 0.9f, -0.015f), 0.32f, 0.32f, 0.03f, 18, AlongZ);
    }

    static void Sawdust(MeshBuilder b)
    {
        b.Tint = Dust;
        b.AddCylinder(Vector3.Zero, 0.9f, 0.2f, 0.12f, 14);
        b.AddCylinder(new(0.6f, 0, 0.5f), 0.5f, 0.1f, 0.07f, 12);
    }

    static void Bench(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++) Box(b, Oak, new(0, 0.45f, -0.12f + i * 0.13f), new(1.8f, 0.04f, 0.11f));
        for (var i = 0; i < 2; i++) Box(b, Oak, new(0, 0.65f + i * 0.15f, -0.25f), new(1.8f, 0.1f, 0.03f));
    }

    static void BenchLegs(MeshBuilder b)
    {
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            Box(b, Black, new(x, 0.22f, 0), new(0.05f, 0.44f, 0.45f));
            Box(b, Black, new(x, 0.6f, -0.26f), new(0.05f, 0.4f, 0.04f));
        }
    }

    static void Bin(MeshBuilder b)
    {
        b.Tint = Green;
        b.AddCylinder(Vector3.Zero, 0.26f, 0.29f, 0.92f, 14);
        b.Tint = Dark(Green, 0.7f);
        b.AddCylinder(new(0, 0.92f, 0), 0.3f, 0.27f, 0.07f, 14);
    }

    static void ShopFront(MeshBuilder b)
    {
        const float z = Wall + 0.15f;
        Box(b, Green, new(-0.9f, 1.2f, z), new(0.2f, 2.4f, 0.3f));
        Box(b, Green, new(0.9f, 1.2f, z), new(0.2f, 2.4f, 0.3f));
        Box(b, Green, new(0, 0.35f, z), new(1.6f, 0.7f, 0.3f));
        Box(b, Sign, new(0, 2.7f, z + 0.02f), new(2f, 0.5f, 0.32f));
        // The name board's letters are long gone; pale scars where they were.
        for (var i = 0; i < 6; i++) Box(b, Dark(Linen, 0.7f), new(-0.62f + i * 0.25f, 2.7f, z + 0.185f), new(0.14f, 0.22f, 0.01f));
    }

    static void ShopWindow(MeshBuilder b) =>
        Box(b, Glass, new(0, 1.55f, Wall + 0.15f), new(1.6f, 1.7f, 0.04f));

    static void PipeRun(MeshBuilder b)
    {
        foreach (var (y, r) in new[] { (0.35f, 0.18f), (1.1f, 0.12f), (1.7f, 0.09f) })
        {
            b.Tint = y < 1 ? Rusty : Steel;
            b.AddCylinder(new(-1f, y, Wall + 0.25f), r, r, 2f, 12, AlongX);
            // A flange in the middle of each run.
            b.AddCylinder(new(-0.04f, y, Wall + 0.25f), r + 0.04f, r + 0.04f, 0.08f, 12, AlongX);
        }
        foreach (var x in new[] { -0.7f, 0.7f }) Box(b, Steel, new(x, 1f, Wall + 0.1f), new(0.08f, 2f, 0.2f));
    }

    static void Gauges(MeshBuilder b)
    {
        Box(b, Steel, new(0, 1.45f, Wall + 0.03f), new(0.9f, 0.45f, 0.06f));
        foreach (var x in new[] { -0.28f, 0f, 0.28f })
        {
            b.Tint = Black;
            b.AddCylinder(new(x, 1.45f, Wall + 0.06f), 0.11f, 0.11f, 0.04f, 14, AlongZ);
        }
    }

    static void Dials(MeshBuilder b)
    {
        foreach (var (x, needle) in new[] { (-0.28f, 0.7f), (0f, -0.2f), (0.28f, 1.9f) })
        {
            b.Tint = Gauge;
            b.AddCylinder(new(x, 1.45f, Wall + 0.1f), 0.09f, 0.09f, 0.005f, 14, AlongZ);
            Box(b, Sign, new(x + 0.04f * MathF.Sin(needle), 1.45f + 0.04f * MathF.Cos(needle), Wall + 0.108f), new(0.012f, 0.08f, 0.004f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -needle));
        }
    }

    static void Railing(MeshBuilder b)
    {
        Box(b, Rusty, new(0, 1.05f, 0), new(2f, 0.05f, 0.05f));
        Box(b, Rusty, new(0, 0.55f, 0), new(2f, 0.04f, 0.04f));
        foreach (var x in new[] { -0.97f, 0f, 0.97f }) Box(b, Rusty, new(x, 0.53f, 0), new(0.05f, 1.06f, 0.05f));
    }

    static void WindowFrame(MeshBuilder b)
    {
        const float z = Wall + 0.04f;
        Box(b, DarkOak, new(0, 1.2f, z), new(1.3f, 0.1f, 0.1f));
        Box(b, DarkOak, new(0, 2.6f, z), new(1.3f, 0.1f, 0.1f));
        foreach (var x in new[] { -0.6f, 0f, 0.6f }) Box(b, DarkOak, new(x, 1.9f, z), new(0.08f, 1.4f, 0.1f));
        Box(b, DarkOak, new(0, 1.9f, z), new(1.2f, 0.06f, 0.08f));
    }

    static void WindowPane(MeshBuilder b)
    {
        // Lit from outside: the panes glow; two are broken out, showing only the dark.
        Box(b, Color.White, new(-0.3f, 2.25f, Wall + 0.01f), new(0.55f, 0.65f, 0.01f));
        Box(b, Color.White, new(0.3f, 1.55f, Wall + 0.01f), new(0.55f, 0.65f, 0.01f));
        Box(b, new Color(0.8f, 0.8f, 0.8f), new(0.3f, 2.25f, Wall + 0.01f), new(0.55f, 0.65f, 0.01f));
    }

    static void FloorDecal(MeshBuilder b, float size)
    {
        b.Tint = Color.White;
        b.AddQuad(new(-size / 2, 0.012f, -size / 2), new(size, 0, 0), new(0, 0, size), Vector3.UnitY, Vector2.Zero, Vector2.One);
    }

    static void WallDecal(MeshBuilder b, float width, float height, float middle)
    {
        b.Tint = Color.White;
        b.AddQuad(new(-width / 2, middle - height / 2, Wall + 0.005f), new(width, 0, 0), new(0, height, 0), Vector3.UnitZ, Vector2.Zero, Vector2.One);
    }
}
