using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

// A prop may be left out only when a wall hides all of it: one left out while any of it shows
// would vanish from the picture.
public class OccludersTests
{
    static readonly Material Stone = new("stone");
    static readonly Mesh Cube = MakeCube();

    static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("unit cube");
    }

    static StaticItem Box(Vector3 min, Vector3 max, Material? material = null, Quaternion? turn = null) =>
        new(Cube, material ?? Stone, Matrix4x4.CreateScale(max - min) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation((min + max) / 2));

    // A wall 4 m wide and 3 m high, 4–5 m in front of an eye at 1.6 m; seen from above the wall's
    // shadow is bounded by the lines from the eye (2, 0) through its near corners (0, 4) and (4, 4):
    // x = 2 ± z / 2.
    [Theory]
    [InlineData(2, 1.6f, 0, 1.8f, 0, 7, 2.2f, 1.8f, 7.4f, true)]     // behind the middle of the wall
    [InlineData(2, 1.6f, 0, 0.9f, 0, 9, 3.1f, 2.9f, 9.4f, true)]     // wide, but within the shadow
    [InlineData(2, 1.6f, 0, 4.5f, 0, 7, 5.2f, 1.8f, 7.4f, true)]     // off to the side, still in the shadow
    [InlineData(2, 1.6f, 0, 4.5f, 0, 7, 6f, 1.8f, 7.4f, false)]      // sticks out past the shadow's edge
    [InlineData(2, 1.6f, 0, 5.5f, 0, 8, 6f, 1.8f, 8.5f, false)]      // one corner seen exactly past the wall's corner
    [InlineData(2, 1.6f, 0, 5.5f, 0, 8, 5.98f, 1.8f, 8.5f, true)]    // the same, 2 cm further in
    [InlineData(2, 1.6f, 0, 1.8f, 0, 7, 2.2f, 3.5f, 7.4f, false)]    // taller than the wall: its top shows over it
    [InlineData(2, 3.5f, 0, 1.8f, 0, 7, 2.2f, 1.8f, 7.4f, false)]    // the eye looks over the wall
    [InlineData(2, 1.6f, 0, 1.8f, 0, 2, 2.2f, 1.8f, 2.4f, false)]    // in front of the wall
    [InlineData(2, 1.6f, 3.8f, 1.8f, 0, 7, 2.2f, 1.8f, 7.4f, false)] // the eye almost touches the wall
    [InlineData(2, 1.6f, 0, 1.8f, 0, 4.4f, 2.2f, 1.8f, 4.6f, true)]  // inside the wall
    public void A_prop_is_hidden_only_when_the_wall_covers_all_of_it(float ex, float ey, float ez, float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var occluders = Occluders.From([Box(new(0, 0, 4), new(4, 3, 5))]);
        occluders.SetEye(new Vector3(ex, ey, ez), nearClip: 0.05f);
        Assert.Equal(hidden, occluders.Hides(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void Only_opaque_closed_boxes_square_to_the_axes_hide_anything()
    {
        var glass = new Material("glass") { Transparent = true };
        var open = new Mesh("open box") { Vertices = Cube.Vertices, Normals = Cube.Normals, Indices = Cube.Indices[..30] };
        var bent = new Mesh("bent") { Vertices = [.. Cube.Vertices.Select(v => v.Y > 0 && v.X > 0 ? v * 0.5f : v)], Indices = Cube.Indices };
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var wall = Matrix4x4.CreateScale(4, 3, 1) * Matrix4x4.CreateTranslation(2, 1.5f, 4.5f);

        Assert.Equal(1, Occluders.From([Box(new(0, 0, 4), new(4, 3, 5))]).Count);
        Assert.Equal(1, Occluders.From([Box(new(0, 0, 4), new(4, 3, 5), turn: quarter)]).Count);
        Assert.Equal(0, Occluders.From([Box(new(0, 0, 4), new(4, 3, 5), glass)]).Count);
        Assert.Equal(0, Occluders.From([Box(new(0, 0, 4), new(4, 3, 5), turn: turned)]).Count);
        Assert.Equal(0, Occluders.From([new StaticItem(open, Stone, wall)]).Count);
        Assert.Equal(0, Occluders.From([new StaticItem(bent, Stone, wall)]).Count);
    }
}
