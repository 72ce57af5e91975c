/*
 * Checks how StaticBatcher merges placed meshes into world-space batches and maps walls to texture
 * coordinates. Three tests pass copies of one small triangle, each with its own world matrix,
 * through Build and read the resulting batches, whose order matters because they are picked by
 * index. The last calls WorldUv directly. No window is opened.
 */
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

public class StaticBatcherTests
{
    // One triangle in the XY plane facing −Z (clockwise seen from −Z), normal −Z.
    static Mesh Tri() => new("tri")
    {
        Vertices = [new(0, 1, 0), new(1, -1, 0), new(-1, -1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Indices = [0, 1, 2],
    };

    /// <summary>
    /// Shared instances, since the merging test compares a batch's material by reference.
    /// </summary>
    static readonly Material Stone = new("stone");
    static readonly Material Wood = new("wood");

    [Fact]
    public void Items_merge_per_material_and_floor_cell_into_world_space()
    {
        var tri = Tri();
        var items = new List<StaticItem>
        {
            new(tri, Stone, Matrix4x4.CreateTranslation(1, 0, 1)),
            new(tri, Wood, Matrix4x4.CreateTranslation(2, 0, 2)),
            new(tri, Stone, Matrix4x4.CreateTranslation(3, 0, 3)),
            new(tri, Stone, Matrix4x4.CreateTranslation(40, 0, 3)), // another cell
        };

        var batches = StaticBatcher.Build(items);

        Assert.Equal(3, batches.Count);
        Assert.Same(Stone, batches[0].Material);
        Assert.Equal(6, batches[0].Mesh.Vertices.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5], batches[0].Mesh.Indices);
        // The second Stone triangle starts at vertex 3, so vertex 4 is its corner (1, -1, 0) moved
        // by (3, 0, 3).
        Assert.Equal(new Vector3(4, -1, 3), batches[0].Mesh.Vertices[4]);
        Assert.Equal(new Vector3(0, -1, 1), batches[0].Min);
        Assert.Same(Wood, batches[1].Material);
        Assert.Equal(new Vector3(40, 1, 3), batches[2].Mesh.Vertices[0]);
    }

    [Fact]
    public void A_batch_never_passes_the_vertex_limit()
    {
        var items = Enumerable.Range(0, 10).Select(i => new StaticItem(Tri(), Stone, Matrix4x4.CreateTranslation(i * 0.1f, 0, 0))).ToList();

        var batches = StaticBatcher.Build(items, maxVertices: 7);

        // Seven vertices hold two whole triangles (6) but not a third (9), so ten triangles make
        // five batches; the sum of 30 shows none was lost.
        Assert.Equal(5, batches.Count);
        Assert.All(batches, b => Assert.True(b.Mesh.Vertices.Length <= 7));
        Assert.Equal(30, batches.Sum(b => b.Mesh.Vertices.Length));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]   // mirrored: corners swap so the face still points where its normal does
    [InlineData(2f, 90f)]
    public void Normals_turn_with_the_object_and_faces_stay_on_their_normal_side(float scaleX, float yaw)
    {
        // Row vectors: the scale applies first, then the yaw.
        var world = Matrix4x4.CreateScale(scaleX, 1, 1) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));

        var mesh = StaticBatcher.Build([new StaticItem(Tri(), Stone, world)])[0].Mesh;

        var v = mesh.Vertices;
        var i = mesh.Indices;
        // Our fronts are clockwise, so the left-handed face normal is (b − a) × (c − a).
        var face = Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]);
        // With x mirrored and the corners left in order, the cross product would point to +Z
        // against a normal of −Z, giving a dot of −1.
        Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.Normals[0]) > 0.99f);
        Assert.Equal(1, mesh.Normals[0].Length(), 4);
        Assert.Equal(Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world)).X, mesh.Normals[0].X, 4);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]  // a wall seen looking down +Z
    [InlineData(0f, 0f, 1f)]   // seen looking down −Z
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Merged_walls_are_textured_in_world_units_upright_and_unmirrored(float nx, float ny, float nz)
    {
        var n = new Vector3(nx, ny, nz);
        var viewerForward = -n;
        // Left-handed: looking down +Z, Y × Z gives +X as the viewer's right.
        var viewerRight = Vector3.Cross(Vector3.UnitY, viewerForward);
        var p = new Vector3(3, 2, 5);

        var here = StaticBatcher.WorldUv(p, n);
        // One unit sideways must move u by exactly +1; a mirrored wall would give −1.
        var right = StaticBatcher.WorldUv(p + viewerRight, n) - here;
        var up = StaticBatcher.WorldUv(p + Vector3.UnitY, n) - here;

        Assert.Equal(new Vector2(1, 0), right);
        Assert.Equal(new Vector2(0, -1), up); // texture rows run top to bottom
    }
}
