using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

public class LightPickerTests
{
    static LightInfo Point(Vector3 at, float range, float intensity = 1) => new()
    {
        Kind = LightKind.Point,
        Position = at,
        Range = range,
        Radiance = new Vector3(intensity),
        Direction = Vector3.UnitZ,
    };

    static int[] Pick(LightInfo[] lights, Vector3 min, Vector3 max, int slots = LightPicker.MaxLights)
    {
        var chosen = new int[slots];
        var n = LightPicker.Pick(lights, min, max, chosen);
        return chosen[..n];
    }

    [Theory]
    [InlineData(4.9f, 5f, true)]   // range just reaches the box's face
    [InlineData(5.1f, 5f, false)]  // stops short
    [InlineData(-3f, 5f, true)]    // inside the box
    public void A_lamp_lights_an_object_only_when_its_range_reaches_the_bounds(float gap, float range, bool lit)
    {
        // Box spans x 0…10; the lamp stands off its +X face (or inside it for a negative gap).
        var lights = new[] { Point(new Vector3(10 + gap, 0, 0), range) };
        Assert.Equal(lit, Pick(lights, new Vector3(0, -1, -1), new Vector3(10, 1, 1)).Length == 1);
    }

    // Two walls meeting in a corner merge into one piece whose box holds the whole room between them:
    // a lamp in the room beyond the range of either wall gives the piece nothing and takes no slot.
    [Theory]
    [InlineData(6f, 6f, false)] // in the box, out of both walls' reach
    [InlineData(6f, 3f, true)]  // reaches the wall along x
    [InlineData(3f, 6f, true)]  // reaches the wall along z
    public void A_merged_piece_is_lit_only_by_lamps_that_reach_what_it_was_merged_from(float x, float z, bool lit)
    {
        var wall = new Mesh("wall") { Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 1, 0.5f)], Indices = [0, 1, 2] };
        var stone = new Material("stone");
        var piece = Assert.Single(StaticBatcher.Build([
            new StaticItem(wall, stone, Matrix4x4.CreateScale(10, 3, 0.4f) * Matrix4x4.CreateTranslation(5, 0, 0.2f)),
            new StaticItem(wall, stone, Matrix4x4.CreateScale(0.4f, 3, 10) * Matrix4x4.CreateTranslation(0.2f, 0, 5)),
        ]));
        var lights = new[] { Point(new Vector3(x, 1.5f, z), 4) };
        var chosen = new int[LightPicker.MaxLights];
        Assert.Equal(1, LightPicker.Pick(lights, piece.Min, piece.Max, chosen));
        Assert.Equal(lit, LightPicker.Pick(lights, piece.Min, piece.Max, chosen, parts: piece.Parts) == 1);
    }

    [Fact]
    public void A_big_object_is_lit_by_a_lamp_near_its_far_end_not_only_near_its_centre()
    {
        var lights = new[] { Point(new Vector3(48, 0, 0), 3) };
        Assert.Single(Pick(lights, new Vector3(-50, 0, -1), new Vector3(50, 1, 1)));
    }

    [Fact]
    public void Only_the_strongest_lamps_are_kept_strongest_first_and_directional_light_always()
    {
        var lights = new List<LightInfo>();
        for (var i = 0; i < 12; i++) lights.Add(Point(new Vector3(0.5f), 20, intensity: 0.1f + i * 0.1f));
        lights.Add(new LightInfo { Kind = LightKind.Directional, Radiance = new Vector3(0.05f), Direction = -Vector3.UnitY });
        lights.Add(Point(new Vector3(0, 0, 0), 20, intensity: 0)); // dark: never worth a slot

        var chosen = Pick([.. lights], Vector3.Zero, Vector3.One, slots: 4);

        Assert.Equal([12, 11, 10, 9], chosen);
    }
}
