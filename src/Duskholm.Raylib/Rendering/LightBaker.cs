using System.Numerics;

namespace Duskholm.Raylib.Rendering;

/// <summary>
/// Where a merged piece's light map texels lie on its surface: the map's size and, for every texel
/// a triangle can reach, the world point and normal it stands for. Laid out once per piece; the
/// light is baked into it again whenever the set of baked lamps changes.
/// </summary>
internal sealed class LightMapLayout(int width, int height, int[] texels, Vector3[] points, Vector3[] normals)
{
    public readonly int Width = width, Height = height;
    public readonly int[] Texels = texels;
    public readonly Vector3[] Points = points;
    public readonly Vector3[] Normals = normals;
}

/// <summary>
/// Bakes the light of lamps that neither move nor change into merged static geometry. Each piece
/// is cut into charts (triangles joined by shared corners that face the same main axis), each chart
/// is projected along that axis onto a grid of texels a fixed size in world units, and the charts
/// are packed side by side into the piece's own map. A texel holds exactly what the lighting
/// program would add for the baked lamps at its point, so bilinear filtering of the map stays
/// close to lighting every pixel: the lamps are diffuse with smooth fall-off and cast no shadows.
/// </summary>
internal static class LightBaker
{
    /// <summary>Edge of a texel in world units.</summary>
    public const float Texel = 0.25f;

    /// <summary>Largest side of one piece's map; a piece that would need more gets coarser texels.</summary>
    public const int MaxSide = 1024;

    // One texel of margin round every chart, so filtering at a chart's edge reads only its own texels.
    const int Pad = 1;

    /// <summary>
    /// Gives <paramref name="mesh"/> light map coordinates (<see cref="Platform.Mesh.Uvs2"/>) and
    /// returns where its texels lie. A corner shared by charts is split, one per chart. Null, with
    /// the mesh unchanged, when splitting would take it past <paramref name="maxVertices"/>.
    /// </summary>
    public static LightMapLayout? Lay(Platform.Mesh mesh, int maxVertices = StaticBatcher.MaxVertices, float texel = Texel)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var triangles = idx.Length / 3;
        if (triangles == 0) return null;

        // Charts: triangles of one axis class joined through shared corners.
        var parent = new int[triangles];
        var axis = new byte[triangles];
        for (var t = 0; t < triangles; t++) parent[t] = t;
        var first = new int[v.Length * 6];
        Array.Fill(first, -1);
        for (var t = 0; t < triangles; t++)
        {
            axis[t] = AxisOf(mesh, idx[t * 3], idx[t * 3 + 1], idx[t * 3 + 2]);
            for (var k = 0; k < 3; k++)
            {
                ref var f = ref first[idx[t * 3 + k] * 6 + axis[t]];
                if (f < 0) f = t;
                else Union(parent, f, t);
            }
        }
        var chartOf = new int[triangles];
        var charts = 0;
        var root = new int[triangles];
        Array.Fill(root, -1);
        for (var t = 0; t < triangles; t++)
        {
            var r = Find(parent, t);
            if (root[r] < 0) root[r] = charts++;
            chartOf[t] = root[r];
        }

        // A corner belongs to the first chart that uses it; any other chart gets a copy.
        var owner = new int[v.Length];
        Array.Fill(owner, -1);
        var copies = new Dictionary<(int Vertex, int Chart), int>();
        var remapped = (int[])idx.Clone();
        var extra = new List<int>();
        for (var t = 0; t < triangles; t++)
            for (var k = 0; k < 3; k++)
            {
                var i = idx[t * 3 + k];
                var c = chartOf[t];
                if (owner[i] < 0) owner[i] = c;
                if (owner[i] == c) continue;
                if (!copies.TryGetValue((i, c), out var copy))
                {
                    copy = v.Length + extra.Count;
                    copies[(i, c)] = copy;
                    extra.Add(i);
                }
                remapped[t * 3 + k] = copy;
            }
        var count = v.Length + extra.Count;
        if (count > maxVertices) return null;

        // Each chart's extent along its plane, in world units.
        var lo = new Vector2[charts];
        var hi = new Vector2[charts];
        Array.Fill(lo, new Vector2(float.MaxValue));
        Array.Fill(hi, new Vector2(float.MinValue));
        var chartAxis = new byte[charts];
        for (var t = 0; t < triangles; t++)
        {
            var c = chartOf[t];
            chartAxis[c] = axis[t];
            for (var k = 0; k < 3; k++)
            {
                var p = Plane(v[idx[t * 3 + k]], axis[t]);
                lo[c] = Vector2.Min(lo[c], p);
                hi[c] = Vector2.Max(hi[c], p);
            }
        }

        // Pack; texels twice as coarse until the map fits.
        int[] w, h, ox, oy;
        int width, height;
        while (true)
        {
            w = new int[charts];
            h = new int[charts];
            for (var c = 0; c < charts; c++)
            {
                w[c] = (int)MathF.Ceiling((hi[c].X - lo[c].X) / texel) + 2 * Pad;
                h[c] = (int)MathF.Ceiling((hi[c].Y - lo[c].Y) / texel) + 2 * Pad;
            }
            (ox, oy, width, height) = Pack(w, h);
            if (width <= MaxSide && height <= MaxSide) break;
            texel *= 2;
        }

        var uvs2 = new Vector2[count];
        for (var t = 0; t < triangles; t++)
        {
            var c = chartOf[t];
            for (var k = 0; k < 3; k++)
            {
                var p = Plane(v[idx[t * 3 + k]], axis[t]);
                uvs2[remapped[t * 3 + k]] = new Vector2(
                    (ox[c] + Pad + (p.X - lo[c].X) / texel) / width,
                    (oy[c] + Pad + (p.Y - lo[c].Y) / texel) / height);
            }
        }

        // What every texel stands for: the triangle of its chart it lies deepest inside (or nearest
        // outside, for the margin), its point and normal carried on past the edge.
        var best = new float[width * height];
        Array.Fill(best, float.NegativeInfinity);
        var points = new Vector3[width * height];
        var normals = new Vector3[width * height];
        for (var t = 0; t < triangles; t++)
        {
            var c = chartOf[t];
            int i0 = idx[t * 3], i1 = idx[t * 3 + 1], i2 = idx[t * 3 + 2];
            // In texel units of the chart, where texel i's centre is at i.
            var shift = new Vector2(Pad - 0.5f) - lo[c] / texel;
            var a = Plane(v[i0], axis[t]) / texel + shift;
            var b = Plane(v[i1], axis[t]) / texel + shift;
            var d = Plane(v[i2], axis[t]) / texel + shift;
            var area = Cross(b - a, d - a);
            if (MathF.Abs(area) < 1e-6f) continue;
            var min = Vector2.Min(a, Vector2.Min(b, d));
            var max = Vector2.Max(a, Vector2.Max(b, d));
            var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
            var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
            var x1 = Math.Min(w[c] - 1, (int)MathF.Ceiling(max.X) + 1);
            var y1 = Math.Min(h[c] - 1, (int)MathF.Ceiling(max.Y) + 1);
            Vector3 n0 = Normal(mesh, i0), n1 = Normal(mesh, i1), n2 = Normal(mesh, i2);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var q = new Vector2(x, y);
                    var l1 = Cross(q - a, d - a) / area;
                    var l2 = Cross(b - a, q - a) / area;
                    var l0 = 1 - l1 - l2;
                    var score = MathF.Min(l0, MathF.Min(l1, l2));
                    var at = (oy[c] + y) * width + ox[c] + x;
                    if (score <= best[at]) continue;
                    best[at] = score;
                    points[at] = v[i0] * l0 + v[i1] * l1 + v[i2] * l2;
                    normals[at] = n0 * l0 + n1 * l1 + n2 * l2;
                }
        }
        var used = 0;
        foreach (var s in best) if (s > float.NegativeInfinity) used++;
        var texels = new int[used];
        var texelPoints = new Vector3[used];
        var texelNormals = new Vector3[used];
        used = 0;
        for (var i = 0; i < best.Length; i++)
        {
            if (best[i] == float.NegativeInfinity) continue;
            texels[used] = i;
            texelPoints[used] = points[i];
            var n = normals[i];
            texelNormals[used++] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        if (extra.Count > 0)
        {
            mesh.Vertices = Grow(mesh.Vertices, extra);
            mesh.Normals = Grow(mesh.Normals, extra);
            mesh.Uvs = Grow(mesh.Uvs, extra);
            mesh.Colors = Grow(mesh.Colors, extra);
        }
        mesh.Indices = remapped;
        mesh.Uvs2 = uvs2;
        return new LightMapLayout(width, height, texels, texelPoints, texelNormals);
    }

    /// <summary>
    /// Fills <paramref name="rgba"/> (four floats a texel) with the light the lamps give each texel
    /// of the layout, by the lighting program's own formula, and in alpha the pulse of those with a
    /// share in <paramref name="pulses"/> (0 for steady ones); texels no triangle reaches stay black.
    /// </summary>
    public static void Bake(LightMapLayout layout, ReadOnlySpan<PackedLight> lamps, ReadOnlySpan<float> pulses, float[] rgba)
    {
        Array.Clear(rgba);
        for (var k = 0; k < layout.Texels.Length; k++)
        {
            var sum = Vector3.Zero;
            var pulse = 0f;
            for (var i = 0; i < lamps.Length; i++)
            {
                var p = layout.Points[k];
                var n = layout.Normals[k];
                sum += Light(lamps[i], p, n);
                // The lamp's pulse has its shape on the surface, at its share's strength.
                if (pulses[i] > 0) pulse += Light(lamps[i] with { Color = new Vector4(pulses[i], pulses[i], pulses[i], lamps[i].Color.W) }, p, n).X;
            }
            var at = layout.Texels[k] * 4;
            rgba[at] = sum.X;
            rgba[at + 1] = sum.Y;
            rgba[at + 2] = sum.Z;
            rgba[at + 3] = pulse;
        }
    }

    /// <summary>A lamp's light on a point with unit normal <paramref name="n"/>, as the lighting program works it out.</summary>
    public static Vector3 Light(in PackedLight lamp, Vector3 p, Vector3 n)
    {
        var pos = lamp.Position;
        var d = new Vector3(pos.X, pos.Y, pos.Z) - p;
        var dist2 = Vector3.Dot(d, d);
        var inv = 1 / MathF.Sqrt(MathF.Max(dist2, 1e-8f));
        var fade = MathF.Max(1 - dist2 * pos.W, 0);
        var diffuse = MathF.Max(Vector3.Dot(n, d) * inv * 0.8f + 0.2f, 0);
        var c = lamp.Color;
        var light = new Vector3(c.X, c.Y, c.Z) * (diffuse * fade * fade);
        if (c.W == 0) return light; // a point: its cone is open
        var dir = lamp.Direction;
        var toward = -Vector3.Dot(d, new Vector3(dir.X, dir.Y, dir.Z)) * inv;
        var s = Math.Clamp(toward * c.W + dir.W, 0, 1);
        return light * (s * s * (3 - 2 * s));
    }

    // 0/1 ±x, 2/3 ±y, 4/5 ±z, from the corners' normals (the geometric normal when they cancel).
    static byte AxisOf(Platform.Mesh mesh, int i0, int i1, int i2)
    {
        var n = Normal(mesh, i0) + Normal(mesh, i1) + Normal(mesh, i2);
        if (n.LengthSquared() < 1e-8f)
            n = Vector3.Cross(mesh.Vertices[i1] - mesh.Vertices[i0], mesh.Vertices[i2] - mesh.Vertices[i0]);
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return (byte)(n.Y >= 0 ? 2 : 3);
        if (a.X >= a.Z) return (byte)(n.X >= 0 ? 0 : 1);
        return (byte)(n.Z >= 0 ? 4 : 5);
    }

    static Vector3 Normal(Platform.Mesh mesh, int i) => i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;

    static Vector2 Plane(Vector3 p, byte axis) => axis switch
    {
        0 or 1 => new Vector2(p.Z, p.Y),
        2 or 3 => new Vector2(p.X, p.Z),
        _ => new Vector2(p.X, p.Y),
    };

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static int Find(int[] parent, int i)
    {
        while (parent[i] != i) i = parent[i] = parent[parent[i]];
        return i;
    }

    static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
    }

    // Shelves, tallest charts first, in a map about as wide as it is tall.
    static (int[] X, int[] Y, int Width, int Height) Pack(int[] w, int[] h)
    {
        var n = w.Length;
        long area = 0;
        var widest = 1;
        for (var i = 0; i < n; i++)
        {
            area += (long)w[i] * h[i];
            widest = Math.Max(widest, w[i]);
        }
        var width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.1f));
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => h[b] != h[a] ? h[b].CompareTo(h[a]) : a.CompareTo(b));
        var x = new int[n];
        var y = new int[n];
        int cx = 0, cy = 0, shelf = 0;
        foreach (var i in order)
        {
            if (cx + w[i] > width)
            {
                cy += shelf;
                cx = shelf = 0;
            }
            (x[i], y[i]) = (cx, cy);
            cx += w[i];
            shelf = Math.Max(shelf, h[i]);
        }
        return (x, y, width, Math.Max(1, cy + shelf));
    }

    static T[] Grow<T>(T[] values, List<int> copiesOf)
    {
        if (values.Length == 0) return values;
        var grown = new T[values.Length + copiesOf.Count];
        values.CopyTo(grown, 0);
        for (var i = 0; i < copiesOf.Count; i++) grown[values.Length + i] = values[copiesOf[i]];
        return grown;
    }
}
