/*
 * Checks the generated art and sound kit: meshes, props, decals, textures, materials and clips.
 * Mesh and prop tests share AssertWellFormed, and the prop tests also join the bounds of a model's
 * parts to compare them with its collider. Textures, materials and clips come from static caches,
 * so several tests ask twice and expect the same object back. Clips can be loaded once their kit's
 * Register has run, and the last test swaps the shared recipes and must put them back.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Procedural;

public class KitTests
{
    /// <summary>
    /// Each name becomes its own test case and must have an arm in MeshNamed, which throws on a
    /// name it does not know.
    /// </summary>
    public static TheoryData<string> MeshNames => ["cube", "cylinder", "sphere", "crate", "drum", "table", "pipes", "carBody", "carWheels", "lampShade", "lampPost", "bulb"];

    static Mesh MeshNamed(string name) => name switch
    {
        "cube" => Meshes.Cube,
        "cylinder" => Meshes.Cylinder,
        "sphere" => Meshes.Sphere,
        "crate" => Meshes.Crate,
        "drum" => Meshes.Drum,
        "table" => Meshes.Table,
        "pipes" => Meshes.Pipes,
        "carBody" => Meshes.CarBody,
        "carWheels" => Meshes.CarWheels,
        "lampShade" => Meshes.LampShade,
        "lampPost" => Meshes.LampPost,
        "bulb" => Meshes.Bulb,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Meshes_are_well_formed_and_every_triangle_faces_out(string name) => AssertWellFormed(MeshNamed(name));

    static void AssertWellFormed(Mesh m)
    {
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        // Normals and UVs run parallel to the vertices, one of each per vertex, so a single index
        // reads all three arrays.
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Clockwise seen from the front in our left-handed world: cross(b − a, c − a) points outwards.
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            // Only the sign of the dot product matters, so the three normals are summed without
            // averaging. With a = (0,0,0), b = (0,0,1), c = (1,0,0) the cross product is (0,1,0);
            // normals pointing up sum to (0,3,0) and the dot is 3, so it passes. A triangle with
            // no area gives 0 and fails too.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t / 3} faces in");
        }
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("drum")]
    [InlineData("table")]
    [InlineData("pipes")]
    [InlineData("car")]
    public void Props_stand_on_their_origin_inside_their_collider(string name)
    {
        var model = Props.Model(name);
        // Starting from the opposite extremes lets the first part's bounds replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, material) in model.Parts)
        {
            var (lo, hi) = mesh().Bounds();
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            Assert.NotNull(Materials.Get(material));
        }
        Assert.Equal(0f, min.Y, 2);
        // The collider is grown by 5 cm on each side before the test, so small trim may stick out.
        // Taking the minimum of both corners and getting cmin back means the mesh's low corner is
        // inside on all three axes; the maximum does the same for the high corner.
        var cmin = model.ColliderCenter - model.ColliderSize / 2 - new Vector3(0.05f);
        var cmax = model.ColliderCenter + model.ColliderSize / 2 + new Vector3(0.05f);
        Assert.True(Vector3.Min(min, cmin) == cmin && Vector3.Max(max, cmax) == cmax, $"mesh {min}…{max} outside collider {cmin}…{cmax}");
    }

    /// <summary>
    /// Taken from the prop table itself, so a newly added prop is tested without a change here.
    /// </summary>
    public static TheoryData<string> PropNames => [.. Props.Names];

    // Dressing may hang on a wall or lie flat, but never pokes through the floor, and what blocks walking
    // is drawn inside the box that blocks it.
    [Theory]
    [MemberData(nameof(PropNames))]
    public void Every_prop_is_well_formed_above_the_floor_and_inside_what_blocks(string name)
    {
        var model = Props.Model(name);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, material) in model.Parts)
        {
            var m = mesh();
            AssertWellFormed(m);
            Assert.NotNull(Materials.Get(material));
            var (lo, hi) = m.Bounds();
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        Assert.True(min.Y >= -0.01f, $"{name} reaches {min.Y} below the floor");
        // Max(max, -min) is the farthest reach from the origin along each axis. A prop from
        // (-3,0,-1) to (2,2,1) gives (3,2,1), length about 3.7, within the 6.5 limit.
        Assert.True(Vector3.Max(max, -min).Length() < 6.5f, $"{name} spans {min}…{max}");
        // A prop that does not block has no collider to fit, so the checks end here for it.
        if (!model.Blocks) return;
        var cmin = model.ColliderCenter - model.ColliderSize / 2 - new Vector3(0.06f);
        var cmax = model.ColliderCenter + model.ColliderSize / 2 + new Vector3(0.06f);
        Assert.True(Vector3.Min(min, cmin) == cmin && Vector3.Max(max, cmax) == cmax, $"{name}: mesh {min}…{max} outside collider {cmin}…{cmax}");
    }

    [Theory]
    [InlineData("decalBlood")]
    [InlineData("decalGrime")]
    [InlineData("decalCracks")]
    [InlineData("decalPoster")]
    public void A_decal_is_see_through_at_its_edges_and_painted_somewhere(string name)
    {
        var m = Materials.Get(name)!;
        Assert.True(m.Transparent);
        var t = m.Texture!;
        // Four bytes per pixel with alpha last: in a texture 64 wide, pixel (2, 1) has its alpha
        // at (64 + 2) * 4 + 3 = 267.
        byte Alpha(int x, int y) => t.Rgba[(y * t.Width + x) * 4 + 3];
        for (var i = 0; i < t.Width; i++)
        {
            // One index walks all four borders, which relies on the texture being square.
            Assert.True(Alpha(i, 0) < 16 && Alpha(i, t.Height - 1) < 16 && Alpha(0, i) < 16 && Alpha(t.Width - 1, i) < 16, $"{name} shows a frame");
        }
        var painted = Enumerable.Range(0, t.Width * t.Height).Count(i => t.Rgba[i * 4 + 3] > 64);
        // Between 2% and 90% of the pixels must be clearly painted. For 128 by 128 that is 327 to
        // 14745 pixels, so neither an empty decal nor a full sheet passes.
        Assert.InRange(painted, t.Width * t.Height / 50, t.Width * t.Height * 9 / 10);
        // The names in Textures.Names must tile across their edges, which a decal that fades out
        // at its border is not made to do.
        Assert.DoesNotContain(name, Textures.Names);
    }

    // Merged static geometry is given world-metre UVs, which tile a decal's picture across it.
    [Theory]
    [InlineData("blood", false)]
    [InlineData("poster", false)]
    [InlineData("pew", true)]
    [InlineData("crate", true)]
    public void Decals_keep_their_own_uvs_while_solid_props_merge(string name, bool merged)
    {
        Engine.Reset();
        // IsStatic is what marks a prop for merging, so a decal has to be spawned without it.
        Assert.Equal(merged, Props.Spawn(name, Vector3.Zero, 0).IsStatic);
    }

    [Fact]
    public void World_uvs_follow_world_metres_so_merged_boxes_tile_seamlessly()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(3, 1, 5), new Vector3(2, 2, 4), UvMode.World);
        var m = b.ToMesh("box");
        for (var i = 0; i < m.Vertices.Length; i++)
        {
            if (m.Normals[i] != Vector3.UnitY) continue;
            // A top vertex at x = 4, z = 7 must carry UV (4, 7) exactly. A neighbouring box with a
            // vertex there gets the same UV, so the picture runs on across the join.
            Assert.Equal(new Vector2(m.Vertices[i].X, m.Vertices[i].Z), m.Uvs[i]);
        }
    }

    [Fact]
    public void Textures_are_square_rgba_varied_and_tile_across_their_edges()
    {
        foreach (var name in Textures.Names)
        {
            var t = Textures.Get(name)!;
            Assert.Same(t, Textures.Get(name));
            Assert.Equal(t.Width * t.Height * 4, t.Rgba.Length);
            float Luma(int x, int y)
            {
                // The modulo wraps coordinates past the edge. The result is the plain sum of red,
                // green and blue, from 0 to 765.
                var i = ((y % t.Height) * t.Width + (x % t.Width)) * 4;
                return t.Rgba[i] + t.Rgba[i + 1] + t.Rgba[i + 2];
            }
            // Across each wrap the step should be no rougher than the picture's own steps that way.
            float acrossX = 0, acrossY = 0, seamX = 0, seamY = 0;
            for (var y = 0; y < t.Height; y++)
            {
                seamX += Math.Abs(Luma(t.Width - 1, y) - Luma(0, y));
                // Here y serves as the column, and the inner loop swaps its arguments likewise, so
                // one pass measures both directions. This needs Width and Height to be equal.
                seamY += Math.Abs(Luma(y, t.Height - 1) - Luma(y, 0));
                for (var x = 1; x < t.Width; x++)
                {
                    acrossX += Math.Abs(Luma(x, y) - Luma(x - 1, y));
                    acrossY += Math.Abs(Luma(y, x) - Luma(y, x - 1));
                }
            }
            // acrossX adds up Width - 1 column steps, so dividing gives the total of an average
            // step, comparable with the single step at the seam. If that average is 1000, the seam
            // must stay under 2500.
            Assert.True(seamX < acrossX / (t.Width - 1) * 2.5f, $"{name}: seam across X {seamX}");
            Assert.True(seamY < acrossY / (t.Height - 1) * 2.5f, $"{name}: seam across Y {seamY}");
            var inside = acrossX + acrossY;
            // The steps in both directions must average more than 1 per pixel on the 0 to 765
            // scale, or the picture counts as a single flat colour.
            Assert.True(inside / (t.Width * t.Height) > 1, $"{name} is flat");
        }
        Assert.Null(Textures.Get("nope"));
    }

    [Fact]
    public void Materials_are_shared_and_lit_unless_they_glow()
    {
        foreach (var name in Materials.Names)
        {
            var m = Materials.Get(name)!;
            Assert.Same(m, Materials.Get(name));
            // The name prefix decides the lighting: a new material called bulb or glow something
            // must be unlit, and any other must be lit.
            Assert.Equal(!name.StartsWith("bulb", StringComparison.Ordinal) && !name.StartsWith("glow", StringComparison.Ordinal), m.Shader.Lit);
        }
        Assert.Same(Materials.Glowing(LightColors.Warm), Materials.Get("bulbWarm"));
        // Glowing materials are shared by colour value, so two separately made equal colours must
        // return one material.
        Assert.Same(Materials.Glowing(new Color(0, 1, 0)), Materials.Glowing(new Color(0, 1, 0)));
    }

    [Fact]
    public void Footsteps_are_short_thumps_and_the_ambience_loops_without_a_click()
    {
        Sounds.Register();
        var step = AudioClips.Load("footstep")!;
        Assert.InRange(step.Length, 0.1f, 0.4f);
        Assert.InRange(step.Samples.Max(MathF.Abs), 0.5f, 1f);
        Assert.True(MathF.Abs(step.Samples[0]) < 0.05f && MathF.Abs(step.Samples[^1]) < 0.05f, "footstep clicks at its ends");

        var amb = AudioClips.Load("ambience")!;
        Assert.True(amb.Length >= 4f);
        Assert.InRange(amb.Samples.Max(MathF.Abs), 0.2f, 1f);
        var typical = 0f;
        // Despite its name, typical ends up as the largest step between neighbouring samples. The
        // jump from the last sample to the first may be as big as that, but no bigger.
        for (var i = 1; i < amb.Samples.Length; i++) typical = MathF.Max(typical, MathF.Abs(amb.Samples[i] - amb.Samples[i - 1]));
        Assert.True(MathF.Abs(amb.Samples[0] - amb.Samples[^1]) <= typical, "ambience jumps where it wraps");
        Sounds.Register();
        // Registering again must keep the clip already made, so holders of the old one and new
        // callers share it.
        Assert.Same(step, AudioClips.Load("footstep"));
    }

    public static TheoryData<string> SoundKits => ["player", "atmosphere", "weapons", "zombies", "machines", "ui"];

    /// <summary>
    /// Pairs a kit's Register with the clip names it provides. Names written out here must be
    /// extended by hand when such a kit gains a clip; the others follow the kit's own list.
    /// </summary>
    static (Action Register, string[] Names) SoundKit(string kit) => kit switch
    {
        "player" => (Sounds.Register, ["footstep", "ambience", "playerHurt", "playerDie"]),
        "atmosphere" => (AtmosphereSounds.Register, AtmosphereSounds.Names),
        "weapons" => (WeaponSounds.Register, WeaponSounds.Names),
        "zombies" => (ZombieSounds.Register, ["zombieGroan0", "zombieGroan1", "zombieGroan2", "zombieHurt", "zombieAttack", "zombieDeath", "barrelBoom", "fireCrackle", "steamHiss"]),
        "machines" => (MachineSounds.Register, MachineSounds.Names),
        "ui" => (UiSounds.Register, ["buttonsound"]),
        _ => throw new ArgumentException(kit),
    };

    [Theory]
    [MemberData(nameof(SoundKits))]
    public void Registering_a_sound_kit_again_synthesises_none_of_its_clips(string kit)
    {
        // Every zombie, weapon and door built registers its kit: asking whether a name was known
        // once made the clip, so each level build synthesised every clip of every kit.
        var (register, names) = SoundKit(kit);
        // Nothing made ahead may ask for a clip while the recipes are swapped below.
        AssetPreload.MakeAllAhead();
        // MakeAllAhead can return before the work is done, so the flag is polled, and the test
        // fails after 60 seconds.
        Assert.True(SpinWait.SpinUntil(() => AssetPreload.AllMadeAhead, TimeSpan.FromSeconds(60)));
        register();
        // The real clips are loaded before the swap, so the counting recipes can hand them back
        // instead of making new ones.
        var real = names.ToDictionary(n => n, n => AudioClips.Load(n)!);
        var asked = 0;
        foreach (var n in names) AudioClips.Register(n, () => { asked++; return real[n]; });
        try
        {
            register();
            register();
            Assert.Equal(0, asked);
        }
        finally
        {
            // The clip table is static and outlives this test, so even after a failure the names
            // get recipes that return the real clips and no longer count.
            foreach (var n in names) AudioClips.Register(n, () => real[n]);
        }
    }
}
