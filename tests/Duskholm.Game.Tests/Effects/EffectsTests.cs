/*
 * Checks small scene effects: lights that jump or glide between their own colour and distortColor,
 * a spinner, and a random choice of material. Each test attaches one component to a fresh object,
 * lets the headless host run, and reads the result from the light, transform or renderer. The
 * constructor resets the engine and seeds Rand, so the random waits and choices repeat.
 */
using System.Numerics;
using Duskholm.Game.Effects;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Effects;

public sealed class EffectsTests
{
    static readonly Color Warm = new(1, 0.6f, 0.3f);
    static readonly Color Red = new(1, 0, 0);
    readonly HeadlessHost _host = new();

    public EffectsTests()
    {
        Engine.Reset();
        Rand.Seed(3);
    }

    static Light Lamp(Color color) => new SceneObject("lamp").AddComponent(new Light { Color = color });

    [Fact]
    public void A_distorted_light_first_jumps_after_its_frequency_then_after_half_to_all_of_it()
    {
        var light = Lamp(Warm);
        light.SceneObject.AddComponent(new HE_H_distortedLight { distortColor = Red, blinkFrequency = 1f });
        var jumps = new List<int>();
        var last = light.Color;
        for (var f = 1; f <= 600; f++)
        {
            _host.Step();
            if (light.Color != last) jumps.Add(f);
            last = light.Color;
        }
        // The first wait is the full blinkFrequency of 1 s, or 60 frames, with one frame to spare.
        Assert.InRange(jumps[0], 60, 61);
        // Each jump is paired with the one after it, so jumps at 60 and 95 give a gap of 35. Half
        // to all of a second is 30 to 60 frames, with one frame of slack at either end.
        Assert.All(jumps.Zip(jumps.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 29, 61));
        Assert.Contains(light.Color, new[] { Warm, Red });
    }

    [Fact]
    public void A_blinking_light_already_at_the_distort_colour_stays_there()
    {
        var light = Lamp(Red);
        // The lamp's own colour and the distort colour are the same red, so there is no second
        // colour to change to.
        light.SceneObject.AddComponent(new BlinkingLight { distortColor = Red, blinkFrequency = 0.2f });
        _host.RunSeconds(3f);
        Assert.Equal(Red, light.Color);
    }

    [Fact]
    public void A_pulsing_light_takes_about_two_seconds_each_way_at_frequency_one_half()
    {
        var light = Lamp(Color.Black);
        light.SceneObject.AddComponent(new PulsingLight { distortColor = Color.White, blinkFrequency = 0.5f });
        _host.RunSeconds(1f);
        // Red moves by about blinkFrequency a second: 0.5 after 1 s, nearly 1 after 2 s, and back
        // near 0 after 4 s.
        Assert.Equal(0.5f, light.Color.R, 1);
        _host.RunSeconds(1.02f);
        Assert.InRange(light.Color.R, 0.97f, 1f);
        _host.RunSeconds(2f);
        Assert.True(light.Color.R < 0.05f);
    }

    [Fact]
    public void A_spinner_turns_a_quarter_turn_a_second_and_drops_its_collider()
    {
        var fan = new SceneObject("fan");
        fan.AddComponent<BoxCollider>();
        fan.AddComponent(new Spinner { rotationSpeed = new Vector3(0, 90, 0) });
        _host.RunSeconds(1f);
        Assert.Null(fan.GetComponent<Collider>());
        // Forward starts at +Z, and 90 degrees about Y brings it to +X. One frame turns 1.5
        // degrees, which moves the tip by about 0.026, so the tolerance allows for being one frame
        // off.
        Assert.True(Vector3.Distance(Vector3.UnitX, fan.Transform.Forward) < 0.03f);
    }

    [Fact]
    public void A_spinner_on_a_static_object_never_turns()
    {
        var post = new SceneObject("post") { IsStatic = true };
        post.AddComponent<BoxCollider>();
        post.AddComponent(new Spinner { rotationSpeed = new Vector3(0, 90, 0) });
        _host.RunSeconds(1f);
        Assert.Null(post.GetComponent<Collider>());
        // On a static object the spinner removes itself along with the collider, so nothing is
        // left to turn it.
        Assert.Null(post.GetComponent<Spinner>());
        Assert.Equal(Vector3.UnitZ, post.Transform.Forward);
    }

    [Fact]
    public void Random_material_chooses_among_all_entries_including_the_last()
    {
        var looks = new List<Material> { new("a"), new("b"), new("c") };
        var seen = new HashSet<string>();
        var crate = new SceneObject("crate");
        crate.AddComponent<MeshRenderer>();
        var random = crate.AddComponent(new RandomMaterial { m = looks });
        for (var i = 0; i < 60; i++)
        {
            // The material is chosen when the component is enabled, so switching it off and on
            // draws again. Sixty draws among three leave almost no chance of missing one.
            random.Enabled = false;
            random.Enabled = true;
            seen.Add(crate.GetComponent<MeshRenderer>()!.Material!.Name);
        }
        // Sorted because a hash set promises no order.
        Assert.Equal(["a", "b", "c"], seen.Order());
    }
}
