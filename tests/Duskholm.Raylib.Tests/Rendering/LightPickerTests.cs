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
