using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>How a box's faces get texture coordinates.</summary>
public enum UvMode
{
    /// <summary>0 … 1 across every face: props with their own texture layout.</summary>
    PerFace,

    /// <summary>World metres along the face: merged level geometry tiles at one density.</summary>
    World,
}

/// <summary>Collects triangles from shape calls and turns them into a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uvs = [];
    readonly List<Color> _colors = [];
    readonly List<int> _indices = [];

    /// <summary>Tint given to the vertices added next.</summary>
    public Color Tint = Color.White;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Adds a quad from a corner and two edges; it faces <paramref name="normal"/> whatever the edge order.</summary>
    public void AddQuad(Vector3 corner, Vector3 du, Vector3 dv, Vector3 normal, Vector2 uv0, Vector2 uvSize)
    {
        var b = _vertices.Count;
        Add(corner, normal, uv0);
        Add(corner + dv, normal, uv0 + new Vector2(0, uvSize.Y));
        Add(corner + du + dv, normal, uv0 + uvSize);
        Add(corner + du, normal, uv0 + new Vector2(uvSize.X, 0));
        Triangle(b, b + 1, b + 2, normal);
        Triangle(b, b + 2, b + 3, normal);
    }

    /// <summary>Adds an axis-aligned box, optionally turned about its centre.</summary>
    public void AddBox(Vector3 center, Vector3 size, UvMode uv = UvMode.PerFace, Quaternion? rotation = null)
    {
        var h = size / 2;
        var q = rotation ?? Quaternion.Identity;
        // Each face: corner, the two edges across it, its outward normal; world UVs use the edge lengths.
        Face(new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, size.Y, 0), -Vector3.UnitZ);
        Face(new(h.X, -h.Y, h.Z), new(-size.X, 0, 0), new(0, size.Y, 0), Vector3.UnitZ);
        Face(new(h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0), Vector3.UnitX);
        Face(new(-h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0), -Vector3.UnitX);
        Face(new(-h.X, h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z), Vector3.UnitY);
        Face(new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z), -Vector3.UnitY);

        void Face(Vector3 local, Vector3 du, Vector3 dv, Vector3 n)
        {
            Vector2 uv0 = Vector2.Zero, uvSize = Vector2.One;
            if (uv == UvMode.World)
            {
                // Offsets from the world position keep neighbouring boxes' textures continuous.
                var corner = center + local;
                uv0 = new Vector2(Vector3.Dot(corner, Vector3.Normalize(du)), Vector3.Dot(corner, Vector3.Normalize(dv)));
                uvSize = new Vector2(du.Length(), dv.Length());
            }
            AddQuad(center + Vector3.Transform(local, q), Vector3.Transform(du, q), Vector3.Transform(dv, q),
                Vector3.Transform(n, q), uv0, uvSize);
        }
    }

    /// <summary>Adds a cylinder (or a cone frustum) standing on <paramref name="bottom"/> along Y, with caps.</summary>
    public void AddCylinder(Vector3 bottom, float radiusBottom, float radiusTop, float height, int segments = 12,
        Quaternion? rotation = null, bool caps = true)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float r, float a, float y) => bottom + Vector3.Transform(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), q);
        var slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-4f);
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) / 2;
            var n = Vector3.Normalize(Vector3.Transform(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)), q));
            var b = _vertices.Count;
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            Add(P(radiusBottom, a0, 0), n, new(u0, 0));
            Add(P(radiusTop, a0, height), n, new(u0, 1));
            Add(P(radiusTop, a1, height), n, new(u1, 1));
            Add(P(radiusBottom, a1, 0), n, new(u1, 0));
            Triangle(b, b + 1, b + 2, n);
            Triangle(b, b + 2, b + 3, n);
        }
        if (!caps) return;
        Cap(radiusTop, height, Vector3.Transform(Vector3.UnitY, q));
        Cap(radiusBottom, 0, Vector3.Transform(-Vector3.UnitY, q));

        void Cap(float r, float y, Vector3 n)
        {
            if (r <= 0) return;
            var c = _vertices.Count;
            Add(bottom + Vector3.Transform(new Vector3(0, y, 0), q), n, new(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                Add(P(r, a, y), n, new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (var i = 0; i < segments; i++) Triangle(c, c + 1 + i, c + 2 + i, n);
        }
    }

    /// <summary>Adds a low-poly UV sphere.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 10, int rings = 6)
    {
        var b = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI * r / rings - MathF.PI / 2;
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Add(center + n * radius, n, new((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = b + r * (segments + 1) + s, i1 = i0 + segments + 1;
                var mid = Vector3.Normalize(_normals[i0] + _normals[i1 + 1]);
                Triangle(i0, i1, i1 + 1, mid);
                Triangle(i0, i1 + 1, i0 + 1, mid);
            }
        }
    }

    /// <summary>The mesh of everything added so far.</summary>
    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = [.. _vertices],
        Normals = [.. _normals],
        Uvs = [.. _uvs],
        Colors = [.. _colors],
        Indices = [.. _indices],
    };

    void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(Tint);
    }

    // Orders the corners so the triangle is clockwise seen from the side it faces (left-handed world):
    // then cross(b − a, c − a) points along the outward normal.
    void Triangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }
}
