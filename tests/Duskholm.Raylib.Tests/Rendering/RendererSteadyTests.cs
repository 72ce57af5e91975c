using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Raylib.Tests.Rendering;

// What a walk through a level does to the renderer: props walking into cells they were never drawn
// in and a door swinging must draw without allocating, and a static object going (the lift's cage
// leaves with the lift) must merge again only the materials it touches, not the whole level.
public sealed class RendererSteadyTests
{
    [WindowFact]
    public void Walking_props_and_a_moving_door_draw_without_allocating_and_a_static_going_remerges_only_its_material() =>
        RendererWindow.Run(320, 180, "renderer steady test", Build, (renderer, scene) =>
        {
            var (walkers, door, cage) = scene;
            void Step(int frame)
            {
                // The walkers cross a new 8 m cell every 40 frames, the door swings.
                for (var i = 0; i < walkers.Length; i++)
                    walkers[i].Position = new Vector3(-30 + frame * 0.2f, 0.5f, 6 + i * 3);
                door.LocalEulerAngles = new Vector3(0, frame % 90, 0);
                Engine.Frame(1 / 60f);
            }
            for (var f = 0; f < 30; f++) Step(f);
            var built = renderer.StaticBuilt;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 30; f < 300; f++) Step(f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{bytes} B allocated in 270 frames of walking props and a moving door");
            Assert.Equal(built, renderer.StaticBuilt);

            var stone = renderer.StaticBatches.Where(b => b.Material.Name == "stone").Select(b => b.Mesh).ToList();
            var iron = renderer.StaticBatches.Where(b => b.Material.Name == "iron").ToList();
            var ironVertices = iron.Sum(b => b.Mesh.Vertices.Length);
            // The upload cache frees what the game no longer holds when the static set changes:
            // after a collection, nothing of what is still drawn may be among it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            SceneObject.Destroy(cage);
            Step(300);
            Step(301);
            Assert.Equal(stone, renderer.StaticBatches.Where(b => b.Material.Name == "stone").Select(b => b.Mesh).ToList());
            var after = renderer.StaticBatches.Where(b => b.Material.Name == "iron").ToList();
            Assert.Equal(ironVertices - Cube.Vertices.Length, after.Sum(b => b.Mesh.Vertices.Length));
            Assert.DoesNotContain(after, b => iron.Contains(b));
            Assert.Equal(built + after.Count, renderer.StaticBuilt);

            // Red sparks over the dark floor still show red: their sprite was not freed with the rest.
            var sparks = new SceneObject("Sparks");
            sparks.Transform.Position = new Vector3(0, 8, -8);
            sparks.AddComponent(new ParticleSystem { EmissionRate = 600, StartSpeed = 0.3f, StartSize = 0.6f, StartLifetime = 2, StartColor = new Color(1, 0, 0), EndColor = new Color(1, 0, 0) });
            for (var f = 0; f < 10; f++) Engine.Frame(1 / 60f);
            var redCount = RedPixels(renderer);
            Assert.True(redCount > 20, $"the sparks do not show red ({redCount})");
        });

    // Slabs of forty colours in one place: each frame must pick the same one to show, or a floor
    // laid twice flickers while the player stands still.
    [WindowFact]
    public void Two_frames_of_one_view_draw_pieces_at_one_distance_in_the_same_order() =>
        RendererWindow.Run(160, 90, "renderer order test", () =>
        {
            for (var i = 0; i < 40; i++)
                Solid("Slab", new Vector3(0, -0.1f, 12), new Vector3(80, 0.2f, 30), new Material($"slab {i}") { Color = new Color(i / 40f, 1 - i / 40f, (i * 7 % 40) / 40f) }, isStatic: true);
            // Nearer than the slabs, so they are not the first of the order.
            Solid("Post", new Vector3(30, 3, 12), Vector3.One, new Material("post"), isStatic: true);
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 6, 12);
            cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 60 });
        }, renderer =>
        {
            for (var f = 0; f < 5; f++) Engine.Frame(1 / 60f);
            var first = Picture(renderer);
            for (var f = 0; f < 4; f++)
                Assert.True(first.AsSpan().SequenceEqual(Picture(renderer)), $"frame {f + 1} after the first shows another slab");
        });

    static byte[] Picture(Renderer renderer)
    {
        renderer.DrawWorld();
        var image = Rl.LoadImageFromScreen();
        try
        {
            unsafe { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        }
        finally
        {
            Rl.UnloadImage(image);
            renderer.DrawWidgetsAndPresent();
        }
    }

    static int RedPixels(Renderer renderer)
    {
        renderer.DrawWorld();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var red = 0;
            unsafe
            {
                var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                for (var i = 0; i < px.Length; i += 4)
                    if (px[i] > 150 && px[i] > 2 * px[i + 1] && px[i] > 2 * px[i + 2]) red++;
            }
            return red;
        }
        finally
        {
            Rl.UnloadImage(image);
            renderer.DrawWidgetsAndPresent();
        }
    }

    // A stone floor over several cells, iron posts with a cage among them (all merged), a swinging
    // iron door and five walking crates.
    static (Transform[] Walkers, Transform Door, SceneObject Cage) Build()
    {
        var stone = new Material("stone") { Color = new Color(0.7f, 0.7f, 0.7f) };
        var iron = new Material("iron") { Color = new Color(0.4f, 0.4f, 0.45f) };
        var crate = new Material("crate") { Color = new Color(0.8f, 0.6f, 0.4f) };
        Solid("Floor", new Vector3(0, -0.1f, 12), new Vector3(80, 0.2f, 30), stone, isStatic: true);
        for (var i = 0; i < 4; i++) Solid("Post", new Vector3(-12 + i * 8, 1, 16), new Vector3(0.3f, 2, 0.3f), iron, isStatic: true);
        var cage = Solid("Cage", new Vector3(4, 1, 18), new Vector3(2, 2, 2), iron, isStatic: true);
        var door = Solid("Door", new Vector3(-2, 1, 10), new Vector3(1.2f, 2, 0.1f), iron, isStatic: false);
        var walkers = new Transform[5];
        for (var i = 0; i < walkers.Length; i++) walkers[i] = Solid("Crate", Vector3.Zero, Vector3.One, crate, isStatic: false).Transform;

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 12, -14);
        cam.Transform.LocalEulerAngles = new Vector3(35, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 90, FarClip = 120 });
        var lamp = new SceneObject("Lamp") { IsStatic = true };
        lamp.Transform.Position = new Vector3(0, 4, 10);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = Color.White, Intensity = 1.5f, Range = 30 });
        return (walkers, door.Transform, cage);
    }

    static SceneObject Solid(string name, Vector3 at, Vector3 size, Material material, bool isStatic)
    {
        var o = new SceneObject(name) { IsStatic = isStatic };
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Cube, Material = material });
        return o;
    }

    // The test's own cube: a shared one would carry its upload from one test window to the next.
    static readonly Mesh Cube = MakeCube();

    static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("steady test cube");
    }
}
