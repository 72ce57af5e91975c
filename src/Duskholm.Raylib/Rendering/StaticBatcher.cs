using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>A static mesh renderer as the batcher sees it.</summary>
internal readonly record struct StaticItem(Mesh Mesh, Material Material, Matrix4x4 World);

/// <summary>
/// Merged world-space geometry of one material in one cell of the level; <paramref name="Parts"/> are
/// the bounds of what was merged, every triangle inside one of them (null: the whole box is one).
/// </summary>
internal sealed record StaticBatch(Material Material, Mesh Mesh, Vector3 Min, Vector3 Max, Bounds[]? Parts = null);

/// <summary>An axis-aligned box.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max);

/// <summary>
/// Merges static geometry into a few big meshes: one per material per cell of the floor plan,
/// split further where a mesh would pass the 16-bit index limit. Cells keep each batch small
/// enough that it is lit by the lamps near it rather than by every lamp of the level.
/// Merged geometry is textured in world units (a material's texture scale is repeats per unit),
/// projected along each face's main axis, so a long wall and a short one show the same brick size.
/// </summary>
internal static class StaticBatcher
{
    /// <summary>Edge of a floor-plan cell in world units.</summary>
    public const float CellSize = 8f;

    /// <summary>Most vertices a batch may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>Groups and merges the items, in the order first seen.</summary>
    public static List<StaticBatch> Build(IReadOnlyList<StaticItem> items, float cellSize = CellSize, int maxVertices = MaxVertices)
    {
        var groups = new Dictionary<(Material, int, int), List<StaticItem>>();
        var order = new List<(Material, int, int)>();
        foreach (var item in items)
        {
            if (item.Mesh.Vertices.Length == 0 || item.Mesh.Indices.Length < 3) continue;
            var (lo, hi) = item.Mesh.Bounds();
            var (min, max) = LightPicker.TransformBounds(lo, hi, item.World);
            var centre = (min + max) * 0.5f;
            var key = (item.Material, (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(item);
        }
        var batches = new List<StaticBatch>();
        foreach (var key in order)
        {
            var list = groups[key];
            var start = 0;
            while (start < list.Count)
            {
                var end = start;
                var vertices = 0;
                // A single mesh over the limit goes alone; the uploader copes with it.
                while (end < list.Count && (end == start || vertices + list[end].Mesh.Vertices.Length <= maxVertices))
                    vertices += list[end++].Mesh.Vertices.Length;
                batches.Add(Merge(key.Item1, list, start, end, $"static {key.Item1.Name} {key.Item2},{key.Item3} #{batches.Count}"));
                start = end;
            }
        }
        return batches;
    }

    /// <summary>Texture coordinates in world units, seen along the axis the face mostly looks down.</summary>
    internal static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        // u runs to the right of someone facing the wall and v down it, so textures stand upright and unmirrored.
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(n.X >= 0 ? p.Z : -p.Z, -p.Y);
        return new Vector2(n.Z >= 0 ? -p.X : p.X, -p.Y);
    }

    static StaticBatch Merge(Material material, List<StaticItem> items, int start, int end, string name)
    {
        int vertexCount = 0, indexCount = 0;
        var anyColors = false;
        for (var i = start; i < end; i++)
        {
            vertexCount += items[i].Mesh.Vertices.Length;
            indexCount += items[i].Mesh.Indices.Length / 3 * 3;
            anyColors |= items[i].Mesh.Colors.Length > 0;
        }
        var mesh = new Mesh(name)
        {
            Vertices = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Colors = anyColors ? new Color[vertexCount] : [],
            Indices = new int[indexCount],
        };
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var parts = new Bounds[end - start];
        int v0 = 0, i0 = 0;
        for (var k = start; k < end; k++)
        {
            var src = items[k].Mesh;
            var m = items[k].World;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var partMin = new Vector3(float.MaxValue);
            var partMax = new Vector3(float.MinValue);
            for (var v = 0; v < src.Vertices.Length; v++)
            {
                var p = Vector3.Transform(src.Vertices[v], m);
                mesh.Vertices[v0 + v] = p;
                partMin = Vector3.Min(partMin, p);
                partMax = Vector3.Max(partMax, p);
                var n = v < src.Normals.Length ? Vector3.TransformNormal(src.Normals[v], normalMatrix) : Vector3.UnitY;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                mesh.Normals[v0 + v] = n;
                mesh.Uvs[v0 + v] = WorldUv(p, n);
                if (anyColors) mesh.Colors[v0 + v] = v < src.Colors.Length ? src.Colors[v] : Color.White;
            }
            // A mirroring scale turns the faces inside out; swap two corners to keep them facing out.
            var mirrored = m.GetDeterminant() < 0;
            var triangles = src.Indices.Length / 3 * 3;
            for (var t = 0; t < triangles; t += 3)
            {
                mesh.Indices[i0 + t] = v0 + src.Indices[t];
                mesh.Indices[i0 + t + 1] = v0 + src.Indices[mirrored ? t + 2 : t + 1];
                mesh.Indices[i0 + t + 2] = v0 + src.Indices[mirrored ? t + 1 : t + 2];
            }
            v0 += src.Vertices.Length;
            i0 += triangles;
            parts[k - start] = new Bounds(partMin, partMax);
            min = Vector3.Min(min, partMin);
            max = Vector3.Max(max, partMax);
        }
        return new StaticBatch(material, mesh, min, max, parts);
    }
}
