/*
 * Builds the scenery behind the main menu: four sets in a row along x, one shared camera, and a
 * camera path for each set. Build calls one method per set, which fills the given stage object and
 * returns its path with mood settings; Build then aims the path at the camera and puts it on an
 * object of its own. Two coordinate habits meet here: Box takes positions local to the stage,
 * while props, lamps and camera points are in world space and need the set's origin added. Random
 * layouts use fixed seeds, so they come out the same on each run.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Content.Builders;

/// <summary>
/// The four sets behind the main menu, each with its slow camera move: a foggy street of lamps, a yard with a
/// wrecked car, a service corridor, a graveyard by moonlight. They stand far apart so only the live one is seen;
/// all start hidden and the menu turns one on.
/// </summary>
public static class MenuStages
{
    /// <summary>
    /// Origins fall at x = 0, 200, 400 and 600. The widest set reaches 20 to either side, so a
    /// neighbour begins well past the camera's far clip of 90.
    /// </summary>
    const float Spacing = 200;

    /// <summary>Builds the camera, the sets and their camera moves, entries parallel; every set and move but the first move starts inactive.</summary>
    public static (List<SceneObject> Anims, List<SceneObject> Stages) Build()
    {
        var camera = new SceneObject("MenuCamera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { FieldOfView = 55, FarClip = 90 });
        // The order here fixes each set's index in both returned lists, so a new set needs nothing
        // more than its method added.
        var builders = new Func<SceneObject, Vector3, MenuCameraPath>[] { Street, Yard, Corridor, Graveyard };
        var anims = new List<SceneObject>();
        var stages = new List<SceneObject>();
        for (var i = 0; i < builders.Length; i++)
        {
            var stage = new SceneObject("Stage" + i);
            var origin = new Vector3(i * Spacing, 0, 0);
            // Set before the builder runs, since the builder adds parts by local and by world
            // position, and the two agree only when the stage already stands at its origin.
            stage.Transform.Position = origin;
            var path = builders[i](stage, origin);
            // The paths share one camera, so they sit on separate objects that can be switched on
            // one at a time.
            path.target = camera.Transform;
            var anim = new SceneObject("CameraAnim" + i);
            anim.AddComponent(path);
            // The scene leaves the first move on; the menu switches it off before it draws a set.
            if (i > 0) anim.SetActive(false);
            stage.SetActive(false);
            anims.Add(anim);
            stages.Add(stage);
        }
        return (anims, stages);
    }

    /// <summary>
    /// The centre is local to the stage, the yaw in degrees. The size is built into the mesh and
    /// not set as a scale. A floor centred at -0.1 and 0.2 thick therefore has its top at 0, where
    /// everything stands.
    /// </summary>
    static void Box(SceneObject stage, Vector3 centre, Vector3 size, string material, float yaw = 0)
    {
        var obj = new SceneObject("Box", stage) { IsStatic = true };
        obj.Transform.LocalPosition = centre;
        if (yaw != 0) obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        obj.AddComponent(new MeshRenderer { Mesh = Meshes.WorldBox("menuBox", Vector3.Zero, size), Material = Materials.Get(material) });
    }

    /// <summary>
    /// Unlike Box this spawns at a world position, so the origin is added here and the caller still
    /// passes a place within the set.
    /// </summary>
    static void Prop(SceneObject stage, Vector3 origin, string name, Vector3 at, float yaw) =>
        Props.Spawn(name, origin + at, yaw, stage.Transform);

    static MenuCameraPath Street(SceneObject s, Vector3 o)
    {
        // Covers x from -7 to 7, exactly up to the house fronts: those boxes are 5 wide and
        // centred 9.5 out.
        Box(s, new(0, -0.1f, 20), new(14, 0.2f, 60), "ground");
        var rng = new Random(11);
        // The step is taken in the body, by the random depth of each pair of houses. That depth is
        // at least 5, so the loop ends, after 11 rounds at the most.
        for (var z = -4f; z < 50; z += 0)
        {
            // One depth serves both sides, so facing houses line up while their heights differ. An
            // extra random draw anywhere in the loop would change the rest of the street.
            var depth = 5f + (float)rng.NextDouble() * 4;
            foreach (var side in new[] { -1f, 1f })
            {
                var h = 5f + (float)rng.NextDouble() * 6;
                // Raised by half its height to stand on the ground, and cut 0.3 short to leave a
                // gap before the next house.
                Box(s, new(side * 9.5f, h / 2, z + depth / 2), new(5, h, depth - 0.3f), "wall");
            }
            z += depth;
        }
        for (var k = 0; k < 6; k++)
        {
            // Lamps alternate, even ones left and odd ones right, with the yaw mirrored to match.
            // They stand 8 apart, from z = 0 to 40.
            var side = k % 2 == 0 ? -1f : 1f;
            Lamps.OnPost(o + new Vector3(side * 5.6f, 0, k * 8), side < 0 ? 90 : -90, LightColors.Warm, 2.2f, 11, s.Transform);
        }
        Prop(s, o, "car", new(3.2f, 0, 14), 8);
        Prop(s, o, "drum", new(-4.5f, 0, 6), 0);
        Prop(s, o, "crate", new(4.8f, 0, 22), 20);
        return new MenuCameraPath
        {
            points = [o + new Vector3(-1, 1.7f, -2), o + new Vector3(0.5f, 1.8f, 8), o + new Vector3(-0.5f, 1.7f, 18)],
            lookFrom = o + new Vector3(1, 1.5f, 30),
            lookTo = o + new Vector3(-2, 1.8f, 40),
            seconds = 40,
            ambient = new(0.07f, 0.07f, 0.09f),
            fogColor = new(0.16f, 0.17f, 0.2f),
            fogDensity = 0.075f,
        };
    }

    /// <summary>
    /// Walls close the back, left and right, and the side towards negative z stays open. The camera
    /// passes there, from x = -7 to 6, while its gaze barely leaves the car, so the move reads as a
    /// slow swing around it.
    /// </summary>
    static MenuCameraPath Yard(SceneObject s, Vector3 o)
    {
        Box(s, new(0, -0.1f, 0), new(30, 0.2f, 30), "ground");
        Box(s, new(0, 2, 12), new(30, 4, 0.6f), "wall");
        Box(s, new(-12, 2, 0), new(0.6f, 4, 24), "wall");
        Box(s, new(12, 3.5f, 4), new(6, 7, 16), "wall");
        Prop(s, o, "car", new(0, 0, 2), 28);
        Prop(s, o, "crate", new(-8, 0, 9), 10);
        Prop(s, o, "crate", new(-7, 0, 10.2f), 35);
        // Set 0.9 up and roughly midway between the two crates before it, so it reads as stacked
        // on them.
        Prop(s, o, "crate", new(-7.6f, 0.9f, 9.6f), 5);
        Prop(s, o, "drum", new(7, 0, 9), 0);
        Prop(s, o, "drum", new(7.8f, 0, 8.2f), 0);
        Prop(s, o, "pipes", new(9.2f, 0, 0), 90);
        Lamps.OnPost(o + new Vector3(-6, 0, 6), 45, LightColors.Warm, 3.2f, 14, s.Transform);
        // Hangs 0.2 in front of the building on the right, whose face is at x = 9.
        Lamps.Hanging(o + new Vector3(8.8f, 3.2f, -2), LightColors.Cold, 2.6f, 11, s.Transform);
        return new MenuCameraPath
        {
            points = [o + new Vector3(-7, 2.2f, -8), o + new Vector3(-1, 2f, -9), o + new Vector3(6, 2.4f, -7)],
            lookFrom = o + new Vector3(0, 0.8f, 2),
            lookTo = o + new Vector3(1, 0.8f, 3),
            seconds = 36,
            ambient = new(0.06f, 0.06f, 0.07f),
            fogColor = new(0.12f, 0.13f, 0.14f),
            fogDensity = 0.06f,
        };
    }

    /// <summary>
    /// The walls' inner faces are at x = -2 and 2 and the ceiling's underside at 3, matching the
    /// 4-wide floor. The near end has no wall; the camera starts at z = -1 and looks the other way,
    /// so a path that turned round would show the opening.
    /// </summary>
    static MenuCameraPath Corridor(SceneObject s, Vector3 o)
    {
        Box(s, new(0, -0.1f, 15), new(4, 0.2f, 40), "floor");
        Box(s, new(0, 3.1f, 15), new(4, 0.2f, 40), "ceiling");
        Box(s, new(-2.2f, 1.5f, 15), new(0.4f, 3, 40), "wall");
        Box(s, new(2.2f, 1.5f, 15), new(0.4f, 3, 40), "wall");
        Box(s, new(0, 1.5f, 35), new(4, 3, 0.4f), "wall");
        for (var k = 0; k < 8; k++)
        {
            // One tube failing cold among the warm bulbs.
            var colour = k == 3 ? LightColors.Cold : LightColors.Warm;
            // Lowered by Lamps.Drop from the ceiling at 3. Lamp 3 hangs at z = 13.6, just beyond
            // the last camera point at 12, so the odd cold one stays ahead through the move.
            Lamps.Hanging(o + new Vector3(0, 3 - Lamps.Drop, 1 + k * 4.2f), colour, k == 3 ? 1.2f : 1.6f, 6, s.Transform);
        }
        Prop(s, o, "pipes", new(1.7f, 0, 8), -90);
        Prop(s, o, "pipes", new(1.7f, 0, 20), -90);
        Prop(s, o, "crate", new(-1.4f, 0, 12), 12);
        Prop(s, o, "drum", new(-1.5f, 0, 24), 0);
        Prop(s, o, "table", new(-1.2f, 0, 4), 90);
        return new MenuCameraPath
        {
            points = [o + new Vector3(0.4f, 1.65f, -1), o + new Vector3(-0.3f, 1.7f, 6), o + new Vector3(0.2f, 1.6f, 12)],
            lookFrom = o + new Vector3(0.6f, 1.4f, 30),
            lookTo = o + new Vector3(-0.6f, 1.6f, 30),
            seconds = 34,
            ambient = new(0.05f, 0.05f, 0.05f),
            fogColor = new(0.07f, 0.06f, 0.05f),
            fogDensity = 0.07f,
        };
    }

    static MenuCameraPath Graveyard(SceneObject s, Vector3 o)
    {
        Box(s, new(0, -0.1f, 10), new(40, 0.2f, 40), "ground");
        var rng = new Random(7);
        for (var row = 0; row < 5; row++)
            for (var k = 0; k < 7; k++)
            {
                // Graves form a grid 3 by 3.5 with up to 1 of random shift each way. Neighbours in
                // a row thus stay at least 2 apart, more than their 0.7 width, and the last row
                // ends before the fence at z = 22.
                var at = new Vector3(-9 + k * 3 + (float)rng.NextDouble(), 0, 3 + row * 3.5f + (float)rng.NextDouble());
                // Between -10 and 10 degrees. Box uses it as yaw, so the stones turn about the
                // upright axis and do not lean.
                var tilt = ((float)rng.NextDouble() - 0.5f) * 20;
                // Every third grave along a row is a cross, and the start shifts with the row:
                // columns 0, 3, 6 in row 0, then 2, 5 in row 1. That makes 12 crosses among 35
                // graves.
                if ((row + k) % 3 == 0)
                {
                    Box(s, at + new Vector3(0, 0.7f, 0), new(0.15f, 1.4f, 0.15f), "metal", tilt);
                    // Shares the post's place and yaw, so the two boxes stay one cross.
                    Box(s, at + new Vector3(0, 1.05f, 0), new(0.7f, 0.12f, 0.12f), "metal", tilt);
                }
                else Box(s, at + new Vector3(0, 0.45f, 0), new(0.7f, 0.9f, 0.18f), "lintel", tilt);
            }
        // Gives 24 bars, from -14 to about 13.6; the rail below runs on to 14.
        for (var x = -14f; x <= 14; x += 1.2f) Box(s, new(x, 0.7f, 22), new(0.08f, 1.4f, 0.08f), "metal");
        Box(s, new(0, 1.25f, 22), new(28, 0.06f, 0.06f), "metal");
        Box(s, new(6, 4, 30), new(6, 8, 8), "wall");
        // Starts at height 7, one unit inside the 8-high block beneath it, so no gap can show
        // between them.
        Box(s, new(6, 10, 30), new(2.5f, 6, 2.5f), "wall");
        // A child of the stage, so it goes off with it; a directional light has no range and would
        // otherwise fall on the other sets too.
        var moon = new SceneObject("Moon", s);
        moon.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(35, 160, 0));
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = LightColors.Cold, Intensity = 0.35f });
        Lamps.OnPost(o + new Vector3(-3, 0, 1), 30, LightColors.Warm, 2.2f, 10, s.Transform);
        // Hangs 0.1 in front of the large block, whose near face is at z = 26.
        Lamps.Hanging(o + new Vector3(6, 2.6f, 25.9f), LightColors.Warm, 1.5f, 7, s.Transform);
        // The camera slides from left to right in front of the first row of graves, which starts
        // at z = 3, so it does not pass through a stone.
        return new MenuCameraPath
        {
            points = [o + new Vector3(-8, 1.6f, -3), o + new Vector3(-2, 1.9f, -4), o + new Vector3(5, 1.7f, -3)],
            lookFrom = o + new Vector3(-1, 1, 12),
            lookTo = o + new Vector3(3, 1.4f, 14),
            seconds = 42,
            ambient = new(0.06f, 0.07f, 0.09f),
            fogColor = new(0.13f, 0.15f, 0.19f),
            fogDensity = 0.065f,
        };
    }
}
