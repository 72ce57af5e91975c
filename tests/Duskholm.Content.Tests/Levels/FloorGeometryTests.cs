using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

public sealed class FloorGeometryTests
{
    // A yard (open ground) east of a roofed room; a drum stands in each.
    const string Yard = """
        name: T
        floors:
          - base: 0
            height: 3.2
            grid: |
              ##########
              #.P.#,,,,#
              #.d.D,,d,#
              #...#,,,,#
              ##########
        """;

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(7, 2, false)]
    [InlineData(6, 1, false)]
    [InlineData(2, 1, true)]
    public void Props_and_the_start_take_their_roof_from_their_neighbours(int column, int row, bool roofed)
    {
        Engine.Reset();
        Scenes.Register("T", () => LevelBuilder.Build(LevelReader.Read("T.yaml", Yard)));
        Scenes.LoadNow("T");
        new HeadlessHost().Run(1);
        var above = new Vector3(column * 2 + 1, 2.5f, (5 - row - 1) * 2 + 1);
        Assert.Equal(roofed, Physics.Raycast(above, Vector3.UnitY, out _, 5f));
    }

    [Fact]
    public void An_upper_floor_stands_on_the_ceiling_slab_below_unless_its_base_is_given()
    {
        const string twoFloors = """
            name: T
            floors:
              - height: 3.2
                grid: |
                  ###
                  #P#
                  ###
              - grid: |
                  ###
                  #.#
                  ###
              - base: 9
                grid: |
                  ###
                  #.#
                  ###
            """;
        var floors = LevelReader.Read("T.yaml", twoFloors).Level.Floors;
        Assert.Equal([0f, 3.4f, 9f], floors.Select(f => MathF.Round(f.Base, 3)));
    }

    // A room with a loft standing on its ceiling, the loft's floor partly over open ground.
    const string Loft = """
        name: T
        floors:
          - height: 3.2
            grid: |
              #####,,
              #.P.#,,
              #...D,,
              #####,,
          - grid: |
              #######
              #.....#
              #.....#
              #######
        """;

    public static TheoryData<string> Levels => [.. LevelLibrary.Names];

    [Theory]
    [InlineData("loft")]
    [MemberData(nameof(Levels))]
    public void No_two_boxes_show_a_face_in_the_same_place(string scene)
    {
        Engine.Reset();
        Scenes.Register(scene, () =>
        {
            if (scene == "loft") LevelBuilder.Build(LevelReader.Read("T.yaml", Loft));
            else LevelLibrary.Build(scene);
        });
        Assert.True(Scenes.LoadNow(scene));
        var looks = new List<(Vector3 Min, Vector3 Max, string Name)>();
        foreach (var t in SceneObject.Find("Colliders")!.Transform.Children)
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            {
                var (lo, hi) = mesh.Bounds();
                looks.Add((lo + t.Position, hi + t.Position, t.SceneObject.Name));
            }
        var (outerMin, outerMax) = (looks.Select(l => l.Min).Aggregate(Vector3.Min), looks.Select(l => l.Max).Aggregate(Vector3.Max));
        // Two faces facing the same way in one plane and overlapping: the depth test cannot choose
        // between them, and what shows flips with the order they are drawn in. Faces on the level's
        // outer bounds, facing out, are never seen.
        static bool Same(float p, float q, float outer) => MathF.Abs(p - q) < 1e-4f && MathF.Abs(p - outer) >= 1e-4f;
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
                for (var axis = 0; axis < 3; axis++)
                {
                    var (a, b) = (looks[i], looks[j]);
                    if (Overlap(a, b, (axis + 1) % 3) < 1e-3f || Overlap(a, b, (axis + 2) % 3) < 1e-3f) continue;
                    Assert.False(Same(Get(a.Min, axis), Get(b.Min, axis), Get(outerMin, axis)), $"{a} and {b} share a face facing -{"xyz"[axis]}");
                    Assert.False(Same(Get(a.Max, axis), Get(b.Max, axis), Get(outerMax, axis)), $"{a} and {b} share a face facing +{"xyz"[axis]}");
                }
    }

    [Fact]
    public void A_loft_on_the_ceiling_shares_the_slab_each_showing_its_half_over_a_whole_collider()
    {
        Engine.Reset();
        Scenes.Register("T", () => LevelBuilder.Build(LevelReader.Read("T.yaml", Loft)));
        Scenes.LoadNow("T");
        var slabs = SceneObject.Find("Colliders")!.Transform.Children.Select(t => t.SceneObject)
            .Where(o => o.Name is "Floor" or "Ground" or "Ceiling").ToList();
        // Physics is as before: every slab collider is the whole slab.
        Assert.All(slabs, o => Assert.Equal(0.2f, o.GetComponent<BoxCollider>()!.Size.Y, 4));
        (float, float) Look(SceneObject o)
        {
            var (lo, hi) = o.GetComponent<MeshRenderer>()!.Mesh!.Bounds();
            return (MathF.Round(lo.Y + o.Transform.Position.Y, 3), MathF.Round(hi.Y + o.Transform.Position.Y, 3));
        }
        var looks = slabs.Select(o => (o.Name, Look(o))).Distinct().ToList();
        // The room's ceiling, all under the loft, shows its lower half and the loft's floor over it
        // its upper half; the loft's floor over the open ground and the slabs at the bottom are whole.
        Assert.Contains(("Ceiling", (3.2f, 3.3f)), looks);
        Assert.DoesNotContain(("Ceiling", (3.2f, 3.4f)), looks);
        Assert.Contains(("Floor", (3.3f, 3.4f)), looks);
        Assert.Contains(("Floor", (3.2f, 3.4f)), looks);
        Assert.Contains(("Floor", (-0.2f, 0f)), looks);
        Assert.Contains(("Ground", (-0.2f, 0f)), looks);
    }

    static float Overlap((Vector3 Min, Vector3 Max, string) a, (Vector3 Min, Vector3 Max, string) b, int axis) =>
        MathF.Max(0, MathF.Min(Get(a.Max, axis), Get(b.Max, axis)) - MathF.Max(Get(a.Min, axis), Get(b.Min, axis)));

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
