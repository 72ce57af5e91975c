using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Raylib.Tests.Rendering;

// The lighting programs compiled per count of lights must draw what the one general program draws:
// a wrong count, a frame value not sent to a program first used late in the frame, or a surface
// remembered by the wrong program would each show as pixels that differ. Likewise our own mesh
// submission, which keeps state bound between draws, must draw what raylib's mesh draw does: a
// matrix kept for the wrong draw or a stale binding would move, shade or texture a surface wrongly.
// And props a wall hides are left out only where that changes no pixel.
public sealed class LitProgramTests
{
    const int Width = 320, Height = 180;

    // One window for both brightness settings: every window is a new GL context.
    [WindowFact]
    public void The_faster_draw_paths_draw_what_the_plain_ones_draw() =>
        RendererWindow.Run(Width, Height, "lit program test", Build, renderer =>
        {
            // The light maps in before anything is compared: the programs that read them are compared too.
            renderer.LightMaps.Finish(() => Engine.Frame(1 / 60f));
            // A depth pass ahead of the lit one must change no pixel: its depths must be the lit pass's to the bit.
            (string Plain, Action Set, int Tolerance)[] plainPaths =
            [
                ("the general program", () => renderer.GeneralProgramOnly = true, 2),
                ("raylib's mesh draw", () => Renderer.SubmitThroughRaylib = true, 2),
                ("props behind walls sent too", () => renderer.DrawHidden = true, 2),
                ("lamps reaching a merged piece's box lit on all of it", () => renderer.WholePieceReach = true, 2),
                ("every opaque draw's depth first", () => renderer.PrePass = Renderer.DepthFirst.All, 0),
                ("the merged pieces' depth first", () => renderer.PrePass = Renderer.DepthFirst.Static, 0),
                ("the nearest two pieces' depth first", () => (renderer.PrePass, renderer.PrePassPieces) = (Renderer.DepthFirst.Static, 2), 0),
            ];
            foreach (var brightness in new[] { 1f, 1.4f }) // the brightness curve off, then on
            foreach (var (plain, set, tolerance) in plainPaths)
            {
                Options.Set(Options.Brightness, brightness);
                var fast = Draw(renderer, () => { });
                Assert.True(renderer.HiddenProps > 0 && renderer.HiddenPieces > 0, "the crate or the pillar behind the far wall was sent");
                var general = Draw(renderer, set);
                var (worst, at) = Worst(fast, general);
                Assert.True(worst <= tolerance, $"brightness {brightness}, against {plain}: channel {at % 4} of pixel ({at / 4 % Width}, {at / 4 / Width}) differs by {worst}");
                var lit = Lit(general);
                Assert.True(lit > Width * Height / 10, $"only {lit} lit pixels: the scene is not in view");
            }
            // One program for each count the scene uses, besides the two general ones.
            Assert.True(renderer.ProgramsCompiled > 4, $"{renderer.ProgramsCompiled} programs");
            HalfScaleShowsTheSameView(renderer);
        });

    // From a scene's first frames on, every lighting program it can ask for is compiled: lamps and the
    // flashlight first reaching a wall mid-walk then compile nothing, which would be a hitch and garbage.
    [WindowFact]
    public void Lamps_first_reaching_a_wall_mid_walk_compile_no_program() =>
        RendererWindow.Run(Width, Height, "compile ahead test", () =>
        {
            var stone = new Material("stone") { Color = new Color(0.8f, 0.75f, 0.7f) };
            Solid(new Vector3(0, -0.1f, 12), new Vector3(40, 0.2f, 40), stone, isStatic: true);
            Solid(new Vector3(0, 2, 14), new Vector3(12, 4, 0.4f), stone, isStatic: true);
            Lamp(LightKind.Point, new Vector3(0, 2.5f, 10), Vector3.Zero, new Color(1, 0.8f, 0.6f), range: 6);
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 2, 0);
            cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 80 });
            var flash = new SceneObject("Flashlight", cam);
            return flash.AddComponent(new Light { Kind = LightKind.Spot, Intensity = 1.2f, Range = 25, SpotAngle = 35, Enabled = false });
        }, (renderer, flash) =>
        {
            for (var i = 0; i < 60; i++) Engine.Frame(1 / 60f);
            var compiled = renderer.ProgramsCompiled;
            var lit = renderer.LightsPerDraw;
            for (var i = 0; i < 7; i++) Lamp(LightKind.Point, new Vector3(-5 + i * 1.6f, 1 + i % 3, 13), Vector3.Zero, new Color(0.4f, 0.6f, 1), range: 4);
            flash.Enabled = true;
            for (var i = 0; i < 3; i++) Engine.Frame(1 / 60f);
            Assert.True(renderer.LightsPerDraw > lit + 4, $"{lit} then {renderer.LightsPerDraw} lights a frame: the new lamps were not drawn");
            Assert.Equal(compiled, renderer.ProgramsCompiled);
        });

    // A surface's colour is its vertices' colour times its material's, whichever of the two carries
    // it; a lit one with no lamp on it shows that in the ambient light through the fog, an unlit one
    // as it is; and an opaque surface covers what is behind it whatever its alpha (it is drawn
    // unblended). A program that dropped the vertex colour, lit an unlit surface or the other way
    // round, or blended opaque surfaces, would differ.
    const float Ambient = 0.6f, FogDensity = 0.2f;
    static readonly Color Fog = new(0.1f, 0.2f, 0.3f);

    [WindowFact]
    public void Surfaces_take_their_vertex_colour_times_their_material_colour_and_opaque_ones_cover_the_background()
    {
        var tint = new Color(0.5f, 0.8f, 0.3f);
        (string Name, Color Vertices, Color Material, Color Expected)[] cases =
        [
            ("coloured vertices, white material", tint, Color.White, tint),
            ("white vertices, coloured material", Color.White, tint, tint),
            ("both coloured", tint, new Color(0.5f, 0.5f, 1), new Color(0.25f, 0.4f, 0.3f)),
            ("opaque with alpha 0.5", Color.White, new Color(0.5f, 0.8f, 0.3f, 0.5f), tint),
        ];
        var surfaces = new[] { true, false }.SelectMany(lit => cases.Select(c => (Lit: lit, c.Name, c.Vertices, c.Material, c.Expected))).ToArray();
        RendererWindow.Run(Width, Height, "surface colour test", () =>
        {
            var objects = surfaces.Select(c =>
            {
                var b = new MeshBuilder { Tint = c.Vertices };
                b.AddBox(Vector3.Zero, Vector3.One);
                var o = new SceneObject(c.Name);
                o.Transform.Position = new Vector3(0, 0, 3);
                o.Transform.LocalScale = new Vector3(4, 4, 1);
                var shader = Shader.Find(c.Lit ? "Standard" : "Unlit")!;
                o.AddComponent(new MeshRenderer { Mesh = b.ToMesh(c.Name), Material = new Material(c.Name) { Shader = shader, Color = c.Material } });
                o.SetActive(false);
                return o;
            }).ToArray();
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 50, Background = new Color(0.9f, 0.1f, 0.9f) });
            RenderSettings.Ambient = new Color(Ambient, Ambient, Ambient);
            RenderSettings.FogColor = Fog;
            RenderSettings.FogDensity = FogDensity;
            return objects;
        }, (renderer, objects) =>
        {
            for (var i = 0; i < surfaces.Length; i++)
            {
                foreach (var o in objects) o.SetActive(o == objects[i]);
                var picture = Draw(renderer, () => { });
                var at = (Height / 2 * Width + Width / 2) * 4;
                var e = surfaces[i].Expected;
                // The box's near face stands 2.5 m from the eye.
                var fog = MathF.Exp(-FogDensity * 2.5f);
                var want = new[] { (e.R, Fog.R), (e.G, Fog.G), (e.B, Fog.B) }
                    .Select(v => (int)MathF.Round(255 * (surfaces[i].Lit ? v.Item2 + (v.Item1 * Ambient - v.Item2) * fog : v.Item1))).ToArray();
                for (var k = 0; k < 3; k++)
                    Assert.True(Math.Abs(picture[at + k] - want[k]) <= 2,
                        $"{(surfaces[i].Lit ? "lit" : "unlit")}, {surfaces[i].Name}: ({picture[at]}, {picture[at + 1]}, {picture[at + 2]}) where ({want[0]}, {want[1]}, {want[2]}) was expected");
            }
        });
    }

    // Light maps hold what the lamps would give each texel, so a lit room drawn with them must look
    // like the room lit per pixel. Lamps that flicker or move from the start are never baked; a baked
    // lamp that starts to must leave the maps at once, or they would show its old light.
    [WindowFact]
    public void Baked_lamps_draw_what_lighting_every_pixel_draws_and_changing_lamps_leave_the_maps() =>
        RendererWindow.Run(Width, Height, "light map test", BuildRoom, (renderer, room) =>
        {
            var (flickers, moves, carried, torch) = room;
            var maps = renderer.LightMaps;
            maps.Finish(() => Engine.Frame(1 / 60f));
            Assert.True(maps.Maps > 0, "no piece was drawn with a light map");
            Assert.True(maps.Holds(flickers) && maps.Holds(moves), "the steady lamps were not baked");
            Assert.False(maps.Holds(carried), "a lamp carried about was baked");
            Assert.False(maps.Holds(torch), "a flickering lamp was baked");
            AssertLikePerPixel(renderer, "steady lamps");

            flickers.Intensity *= 1.6f;
            moves.Transform.Position += new Vector3(1.5f, 0, 0);
            Engine.Frame(1 / 60f);
            Assert.False(maps.Holds(flickers), "a lamp that flickered stayed baked");
            Assert.False(maps.Holds(moves), "a lamp that moved stayed baked");
            AssertLikePerPixel(renderer, "the frame a lamp flickered and one moved");
            maps.Finish(() => Engine.Frame(1 / 60f));
            Assert.True(maps.Maps > 0 && maps.BakedLamps > 0, "the lamps that stayed the same were not baked again");
            Assert.False(maps.Holds(flickers) || maps.Holds(moves), "a lamp that changed was baked again");
            AssertLikePerPixel(renderer, "baked again without them");

            // A static object of another material merges that material again; the walls keep their maps.
            var before = maps.Maps;
            Solid(new Vector3(4, 0.5f, 12), Vector3.One, new Material("plinth") { Color = new Color(0.5f, 0.5f, 0.5f) }, isStatic: true);
            Engine.Frame(1 / 60f);
            Assert.True(maps.Maps == before, $"{maps.Maps} of {before} maps left after merging another material");
            AssertLikePerPixel(renderer, "after merging another material");
        });

    // A lamp going out mid-play (a bulb shot, a switch) has the maps holding it baked again on the
    // workers; the main thread must make nothing for it, or every such moment would be garbage.
    [WindowFact]
    public void Lamps_going_out_have_their_maps_baked_again_without_garbage() =>
        RendererWindow.Run(Width, Height, "light map rebake test", BuildRoom, (renderer, _) =>
        {
            var maps = renderer.LightMaps;
            var frame = () => Engine.Frame(1 / 60f);
            maps.Finish(frame);
            var lamps = new List<Light>();
            SceneObject.FindComponents(lamps);
            lamps.RemoveAll(l => !maps.Holds(l));
            Assert.True(lamps.Count >= 4, $"{lamps.Count} lamps baked");
            // Looking away, so no piece drawn per pixel asks for a program not compiled yet: this is about the maps.
            Camera.Main!.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            for (var i = 0; i < 60; i++) frame();
            // The first goes as anything first does; the second is measured.
            for (var i = 0; i < 2; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                lamps[i].Enabled = false;
                maps.Finish(frame);
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(maps.Holds(lamps[i]), "a lamp that went out stayed baked");
                Assert.True(maps.Maps > 0 && maps.BakedLamps > 0, "the lamps left were not baked again");
                if (i > 0) Assert.True(made == 0, $"the second lamp going out made {made} B");
            }
        });

    // Torches flickering to one clock are baked as their low light plus a pulse the map scales by
    // the beat: drawn so, the room must look as if lit per pixel whatever the beat. A torch that
    // stops flickering, or is destroyed, must leave the maps the frame it is off the beat or gone.
    [WindowFact]
    public void Torches_on_one_beat_draw_what_lighting_every_pixel_draws_and_leave_the_maps_when_off_it_or_gone() =>
        RendererWindow.Run(Width, Height, "torch map test", BuildTorchRoom, (renderer, torches) =>
        {
            var maps = renderer.LightMaps;
            maps.Finish(() => Engine.Frame(1 / 60f));
            foreach (var t in torches) Assert.True(maps.Holds(t.Light), "a torch on the beat was not baked");
            // Low, rising and high points of the beat.
            for (var i = 0; i < 4; i++)
            {
                AssertLikePerPixel(renderer, $"torches baked, beat frame {Flicker.Frame}");
                Engine.Frame(1 / 60f);
            }

            var (stopped, destroyed) = (torches[0], torches[1]);
            stopped.Stopped = true;
            var left = false;
            for (var i = 0; i < 16 && !left; i++)
            {
                Engine.Frame(1 / 60f);
                // While the beat is at its low point a stopped torch is still what the map says.
                left = stopped.Light.Intensity != stopped.OnBeat;
                Assert.True(maps.Holds(stopped.Light) != left, left ? "a torch off the beat stayed baked" : "a torch still on the beat left the maps");
            }
            Assert.True(left, "the beat never moved");
            AssertLikePerPixel(renderer, "the frame a torch stopped flickering");
            maps.Finish(() => Engine.Frame(1 / 60f));
            Assert.True(maps.Holds(destroyed.Light) && maps.Holds(torches[2].Light), "the torches still on the beat were not baked again");
            Assert.False(maps.Holds(stopped.Light), "a torch off the beat was baked again");
            AssertLikePerPixel(renderer, "baked again without the stopped torch");

            var gone = destroyed.Light;
            SceneObject.Destroy(destroyed.SceneObject);
            // Still drawn in this frame; gone at its end.
            Engine.Frame(1 / 60f);
            Engine.Frame(1 / 60f);
            Assert.False(maps.Holds(gone), "a destroyed torch stayed baked");
            AssertLikePerPixel(renderer, "the frame a torch was destroyed");
            maps.Finish(() => Engine.Frame(1 / 60f));
            Assert.True(maps.Holds(torches[2].Light), "the torch left on the beat was not baked again");
            AssertLikePerPixel(renderer, "baked again with one torch");
        });

    // The room lit by three wall torches of different strengths flickering to one clock, and one steady lamp.
    static Flicker[] BuildTorchRoom()
    {
        Walls();
        Lamp(LightKind.Point, new Vector3(-4, 3, 4), Vector3.Zero, new Color(0.5f, 0.7f, 1), range: 12);
        Flicker.Frame = 0;
        new SceneObject("Clock").AddComponent(new FlickerClock());
        Flicker Torch(Vector3 at, float strength)
        {
            var o = new SceneObject("Torch") { IsStatic = true };
            o.Transform.Position = at;
            o.AddComponent(new Light { Color = new Color(0.9f, 0.675f, 0), Intensity = strength, Range = 7.5f });
            return o.AddComponent(new Flicker { Strength = strength });
        }
        return [Torch(new Vector3(-4.8f, 2, 11), 1.1f), Torch(new Vector3(4.8f, 2, 5), 1.3f), Torch(new Vector3(2, 2.5f, 12.6f), 1.5f)];
    }

    // A torch's light: its strength plus a pulse clamped to the bright half of one clock shared by all.
    sealed class Flicker : Component
    {
        public static int Frame;
        public float Strength;
        public bool Stopped;

        public Light Light => GetComponent<Light>()!;

        public float OnBeat => Strength + 0.2f * Math.Clamp(MathF.Cos(0.5f * Frame), 0f, 1f);

        protected override void OnFrame()
        {
            if (!Stopped) Light.Intensity = OnBeat;
        }
    }

    // The torches' clock, made before them so it moves first each frame; still while two pictures are compared.
    sealed class FlickerClock : Component
    {
        protected override void OnFrame()
        {
            if (!Wobble.Held) Flicker.Frame++;
        }
    }

    static void AssertLikePerPixel(Renderer renderer, string when)
    {
        Wobble.Held = true;
        renderer.BakeStaticLights = true;
        var baked = Draw(renderer, () => { });
        renderer.BakeStaticLights = false;
        var perPixel = Draw(renderer, () => { });
        renderer.BakeStaticLights = true;
        Wobble.Held = false;
        var (worst, at) = Worst(baked, perPixel);
        var lit = Lit(perPixel);
        Assert.True(lit > Width * Height / 10, $"only {lit} lit pixels: the room is not in view");
        // The map's filtering and its 8-bit steps: a few levels, far below a visible change.
        Assert.True(worst <= 3, $"{when}: channel {at % 4} of pixel ({at / 4 % Width}, {at / 4 / Width}) differs by {worst} from lighting every pixel");
    }

    // A floor and three walls, merged; steady lamps, one of which will flicker and one move later;
    // a lamp carried about and one flickering from the start; props, a spot, and the flashlight.
    static (Light Flickers, Light Moves, Light Carried, Light Torch) BuildRoom()
    {
        Walls();
        for (var i = 0; i < 3; i++) Solid(new Vector3(-3 + i * 3, 0.5f, 6), Vector3.One, new Material("crate") { Color = new Color(0.8f, 0.6f, 0.4f) }, isStatic: false);
        Lamp(LightKind.Point, new Vector3(-4, 3, 4), Vector3.Zero, new Color(1, 0.6f, 0.3f), range: 12);
        Lamp(LightKind.Point, new Vector3(3, 2.5f, 11), Vector3.Zero, new Color(0.5f, 0.7f, 1), range: 10);
        Lamp(LightKind.Spot, new Vector3(4, 3.5f, 6), new Vector3(70, -30, 0), new Color(1, 0.95f, 0.8f), range: 14);
        var flickers = Lamp(LightKind.Point, new Vector3(0, 1.2f, 12.5f), Vector3.Zero, new Color(1, 0.8f, 0.5f), range: 8);
        var moves = Lamp(LightKind.Point, new Vector3(-4.5f, 0.8f, 9), Vector3.Zero, new Color(0.6f, 1, 0.6f), range: 7);
        var carrier = new SceneObject("Carried");
        carrier.Transform.Position = new Vector3(2, 1.5f, 3);
        var carried = carrier.AddComponent(new Light { Color = new Color(1, 0.5f, 0.2f), Intensity = 1.2f, Range = 6 });
        carrier.AddComponent(new Wobble { Move = true });
        var torch = new SceneObject("Torch");
        torch.Transform.Position = new Vector3(-2, 1.5f, 10);
        var flame = torch.AddComponent(new Light { Color = new Color(1, 0.6f, 0.2f), Intensity = 1.2f, Range = 6 });
        torch.AddComponent(new Wobble());
        return (flickers.GetComponent<Light>()!, moves.GetComponent<Light>()!, carried, flame);
    }

    // A floor and three walls, merged, seen from the open side; the flashlight, ambient and fog.
    static void Walls()
    {
        var stone = new Material("stone") { Color = new Color(0.8f, 0.75f, 0.7f), Texture = Checker(), TextureScale = new Vector2(0.5f) };
        Solid(new Vector3(0, -0.1f, 8), new Vector3(16, 0.2f, 16), stone, isStatic: true);
        Solid(new Vector3(-6, 2, 8), new Vector3(0.4f, 4, 16), stone, isStatic: true);
        Solid(new Vector3(6, 2, 8), new Vector3(0.4f, 4, 16), stone, isStatic: true);
        Solid(new Vector3(0, 2, 14), new Vector3(12, 4, 0.4f), stone, isStatic: true);
        FlashlitView(new Vector3(0, 3, -3), pitch: 15, farClip: 60);
    }

    // The channel that differs most between two pictures, and by how much.
    static (int Worst, int At) Worst(byte[] a, byte[] b)
    {
        var (worst, at) = (0, -1);
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            if (d > worst) (worst, at) = (d, i);
        }
        return (worst, at);
    }

    // Pixels bright enough to show the scene is in view.
    static int Lit(byte[] picture)
    {
        var lit = 0;
        for (var i = 0; i < picture.Length; i += 4) if (picture[i] + picture[i + 1] + picture[i + 2] > 60) lit++;
        return lit;
    }

    // Moves its object, or changes its light, a little every frame.
    sealed class Wobble : Component
    {
        // Held still while two pictures are compared, which are drawn a frame apart.
        public static bool Held;
        public bool Move;
        int _frame;

        protected override void OnFrame()
        {
            if (Held) return;
            _frame++;
            if (Move) Transform.Position += new Vector3(MathF.Sin(_frame) * 0.01f, 0, 0);
            else
            {
                // A flame that wavers in colour as well as strength: no beat says what it is.
                var light = GetComponent<Light>()!;
                light.Intensity = 1.2f + 0.1f * MathF.Sin(_frame);
                light.Color = new Color(1, 0.6f + 0.05f * MathF.Cos(_frame), 0.2f);
            }
        }
    }

    // At half scale the view goes through a smaller texture and is scaled up: it must cover the whole
    // window upright, like the full view (blocks compared, as the smaller view is blurrier), and what
    // is drawn after it must land on the window, not in that texture, at the window's own sharpness:
    // a line one pixel wide stays one pixel wide.
    static void HalfScaleShowsTheSameView(Renderer renderer)
    {
        Options.Set(Options.Brightness, 1f);
        var full = Draw(renderer, () => { });
        renderer.RenderScale = 0.5f;
        byte[] half;
        const int line = 11;
        try
        {
            half = Draw(renderer, () => { }, after: () =>
            {
                Rl.DrawRectangle(0, 0, 8, 8, Raylib_cs.Color.Magenta);
                Rl.DrawRectangle(line, 0, 1, 8, Raylib_cs.Color.Magenta);
            });
        }
        finally
        {
            renderer.RenderScale = 1f;
        }
        const int block = 16;
        var worst = 0.0;
        for (var by = 0; by + block <= Height; by += block)
            for (var bx = 0; bx + block <= Width; bx += block)
            {
                if (bx == 0 && by == 0) continue; // the mark
                double a = 0, b = 0;
                for (var y = by; y < by + block; y++)
                    for (var x = bx; x < bx + block; x++)
                        for (var c = 0; c < 3; c++)
                        {
                            a += full[(y * Width + x) * 4 + c];
                            b += half[(y * Width + x) * 4 + c];
                        }
                worst = Math.Max(worst, Math.Abs(a - b) / (block * block * 3));
            }
        Assert.True(worst < 12, $"a block of the half-scale view differs from the full view by {worst:F1} of 255 on average");
        Assert.True(half[0] > 200 && half[1] < 50 && half[2] > 200, $"what is drawn after the half-scale view is not on the window: ({half[0]}, {half[1]}, {half[2]})");
        bool Magenta(int x, int y) => half[(y * Width + x) * 4] > 200 && half[(y * Width + x) * 4 + 1] < 50 && half[(y * Width + x) * 4 + 2] > 200;
        for (var y = 0; y < 8; y++)
            Assert.True(Magenta(line, y) && !Magenta(line - 1, y) && !Magenta(line + 1, y), $"a line one pixel wide drawn after the half-scale view is not sharp at row {y}");
        HalfScaleShowsTheLatestFinishedView(renderer);
    }

    // At half scale a frame shows the view finished the frame before (this frame's is drawn after the
    // interface): never an older one, and never one from before a load or a change of scale or size,
    // where the frame draws its own view and waits for it. The camera turns between two headings every
    // frame, so a view a frame too old or too new shows the wrong heading.
    static void HalfScaleShowsTheLatestFinishedView(Renderer renderer)
    {
        var camera = Camera.Main!.Transform;
        var ahead = camera.LocalEulerAngles;
        var turned = ahead + new Vector3(0, 30, 0);
        var reader = new SceneObject("reader").AddComponent(new ShownView());
        byte[] Frame(Vector3 heading)
        {
            camera.LocalEulerAngles = heading;
            Engine.Frame(1 / 60f);
            return reader.Picture!;
        }
        renderer.RenderScale = 0.5f;
        try
        {
            renderer.ViewTiming = Renderer.Timing.OwnFrame;
            var views = new[] { Frame(ahead), Frame(turned) };
            Assert.True(Apart(views[0], views[1]) > 8, $"the two headings look alike ({Apart(views[0], views[1]):F1} of 255 apart)");
            renderer.ViewTiming = Renderer.Timing.NextFrame;
            for (var i = 0; i < 4; i++)
            {
                var shown = Frame(i % 2 == 0 ? ahead : turned);
                Assert.True(Apart(shown, views[(i + 1) % 2]) < 2 && renderer.ShownViewAge == 1, $"frame {i}: not the view finished the frame before ({Apart(shown, views[(i + 1) % 2]):F1} of 255 from it, age {renderer.ShownViewAge})");
            }
            // A frame at full scale between: the half-scale view kept from before it is stale.
            renderer.RenderScale = 1f;
            Frame(turned);
            renderer.RenderScale = 0.5f;
            Assert.True(Apart(Frame(ahead), views[0]) < 2, "after a frame at full scale, the half-scale view from before it was shown");
            // Another size (a new scale, or the window resized): its textures are new, and hold no view yet.
            renderer.RenderScale = 0.4f;
            var resized = Frame(turned);
            Assert.True(Apart(resized, views[1]) * 2 < Apart(resized, views[0]) && Lit(resized) > Width * Height / 10,
                $"the first frame at another size is {Apart(resized, views[1]):F1} of 255 from its own view and {Apart(resized, views[0]):F1} from the last one, {Lit(resized)} pixels lit");
        }
        finally
        {
            renderer.RenderScale = 1f;
            camera.LocalEulerAngles = ahead;
            SceneObject.DestroyNow(reader.SceneObject);
        }
        ShownAsMeasured(renderer);
        renderer.ViewTiming = Renderer.Timing.NextFrame;
        // A load: its first frame shows the new scene, though the old one's last view is finished.
        Scenes.Register("lit test, another scene", () =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent(new Camera { Background = new Color(0, 1, 0) });
            new SceneObject("reader").AddComponent(new ShownView());
        });
        renderer.RenderScale = 0.5f;
        try
        {
            for (var i = 0; i < 2; i++) Engine.Frame(1 / 60f);
            Scenes.Load("lit test, another scene");
            Engine.Frame(1 / 60f);
            var first = SceneObject.FindComponent<ShownView>()!.Picture!;
            Assert.True(first[1] > 200 && first[0] < 50 && first[(Width * Height / 2 + Width / 2) * 4 + 1] > 200, $"the first frame after a load shows ({first[0]}, {first[1]}, {first[2]}), not the new scene's green");
        }
        finally
        {
            renderer.RenderScale = 1f;
            renderer.ViewTiming = Renderer.Timing.Measured;
        }
    }

    // As the game runs it: each view in its own frame while the rule measures, then as it decided, and
    // measured again after a change of scale. Any wait counts here, so unpaced frames go late.
    static void ShownAsMeasured(Renderer renderer)
    {
        var rule = renderer.Pacing;
        renderer.ViewTiming = Renderer.Timing.Measured;
        renderer.Pacing = new ViewPacing(littleWaitMs: 0);
        renderer.RenderScale = 0.5f;
        try
        {
            for (var i = 0; i < ViewPacing.Skipped + ViewPacing.Measured; i++)
            {
                Engine.Frame(1 / 60f);
                Assert.True(renderer.ShownViewAge == 0, $"frame {i} showed last frame's view before the rule decided");
            }
            Assert.True(renderer.Pacing.Decided && renderer.Pacing.Late, $"decided {renderer.Pacing.Decided}, late {renderer.Pacing.Late}");
            Engine.Frame(1 / 60f);
            Assert.Equal(1, renderer.ShownViewAge);
            renderer.RenderScale = 0.4f;
            Engine.Frame(1 / 60f);
            Engine.Frame(1 / 60f);
            Assert.True(renderer.ShownViewAge == 0 && !renderer.Pacing.Decided, "a change of scale did not measure again");
        }
        finally
        {
            renderer.RenderScale = 1f;
            renderer.Pacing = rule;
        }
    }

    // Mean difference of two pictures' colours, of 255.
    static double Apart(byte[] a, byte[] b)
    {
        var sum = 0L;
        for (var i = 0; i < a.Length; i++) if (i % 4 != 3) sum += Math.Abs(a[i] - b[i]);
        return sum / (a.Length * 0.75);
    }

    // What the window holds when the interface is drawn: the view the frame shows.
    sealed class ShownView : Component
    {
        public byte[]? Picture;

        protected override void OnGui()
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            try
            {
                Picture = new byte[Width * Height * 4];
                unsafe
                {
                    new ReadOnlySpan<byte>(image.Data, Picture.Length).CopyTo(Picture);
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
    }

    static byte[] Draw(Renderer renderer, Action plainPath, Action? after = null)
    {
        renderer.GeneralProgramOnly = false;
        Renderer.SubmitThroughRaylib = false;
        renderer.DrawHidden = false;
        renderer.WholePieceReach = false;
        (renderer.PrePass, renderer.PrePassPieces) = (Renderer.DepthFirst.None, int.MaxValue);
        plainPath();
        Engine.Frame(1 / 60f);
        renderer.DrawWorld();
        if (after != null)
        {
            after();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
        }
        var image = Rl.LoadImageFromScreen();
        try
        {
            var bytes = new byte[Width * Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            }
            return bytes;
        }
        finally
        {
            Rl.UnloadImage(image);
            renderer.DrawWidgetsAndPresent();
        }
    }

    // A floor and walls (merged), a far wall hiding a crate and a pillar, a merged glass pane (drawn after the props), instanced crates, single props in three surfaces (textured,
    // glowing and turned, unlit), lamps of every kind at different distances so draws take different counts,
    // and the flashlight.
    static void Build()
    {
        var stone = new Material("stone") { Color = new Color(0.8f, 0.75f, 0.7f), Texture = Checker(), TextureScale = new Vector2(0.5f) };
        var crate = new Material("crate") { Color = new Color(0.8f, 0.6f, 0.4f) };
        var glow = new Material("glow") { Color = new Color(0.3f, 0.3f, 0.3f), Emission = new Color(0.4f, 0.1f, 0) };
        var unlit = new Material("marker") { Shader = Shader.Find("Unlit")!, Color = new Color(0.1f, 0.9f, 0.2f) };
        Solid(new Vector3(0, -0.1f, 12), new Vector3(40, 0.2f, 40), stone, isStatic: true);
        Solid(new Vector3(-8, 2, 12), new Vector3(0.4f, 4, 40), stone, isStatic: true);
        Solid(new Vector3(8, 2, 12), new Vector3(0.4f, 4, 40), stone, isStatic: true);
        var glass = new Material("glass") { Color = new Color(0.6f, 0.8f, 1f, 0.5f), Transparent = true };
        Solid(new Vector3(1, 1.5f, 6), new Vector3(3, 3, 0.1f), glass, isStatic: true);
        for (var i = 0; i < 12; i++) Solid(new Vector3(-5 + i % 4 * 3.3f, 0.5f, 2 + i / 4 * 6f), Vector3.One, crate, isStatic: false);
        Solid(new Vector3(-2, 1.5f, 8), new Vector3(1, 3, 1), glow, isStatic: false, angles: new Vector3(10, 35, 0));
        Solid(new Vector3(3, 1, 5), new Vector3(0.5f, 2, 0.5f), unlit, isStatic: false);
        // A far wall, higher than the eye, with a crate and a merged pillar behind it and a crate peeking out past its end.
        Solid(new Vector3(0, 2.5f, 22), new Vector3(8, 5, 0.4f), stone, isStatic: true);
        Solid(new Vector3(-1, 1.5f, 27), new Vector3(1, 3, 1), stone, isStatic: true);
        Solid(new Vector3(0, 0.5f, 25), Vector3.One, glow, isStatic: false);
        Solid(new Vector3(4.6f, 0.5f, 24), Vector3.One, glow, isStatic: false);

        Color[] tints = [new(1, 0.6f, 0.3f), new(0.4f, 0.6f, 1), new(1, 0.9f, 0.7f), new(0.5f, 1, 0.5f)];
        for (var i = 0; i < 11; i++)
            Lamp(LightKind.Point, new Vector3(-6 + i % 3 * 6f, 2.5f, i * 3f), Vector3.Zero, tints[i % 4], range: 5 + i % 4 * 2);
        Lamp(LightKind.Spot, new Vector3(4, 3.5f, 10), new Vector3(70, -30, 0), new Color(1, 0.95f, 0.8f), range: 14);
        Lamp(LightKind.Directional, Vector3.Zero, new Vector3(50, 30, 0), new Color(0.15f, 0.15f, 0.2f), range: 0);

        FlashlitView(new Vector3(0, 4, -6), pitch: 18, farClip: 80);
    }

    // The camera with the flashlight on, in a dark fogged night.
    static void FlashlitView(Vector3 at, float pitch, float farClip)
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = at;
        cam.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = farClip });
        var flash = new SceneObject("Flashlight", cam);
        flash.AddComponent(new Light { Kind = LightKind.Spot, Intensity = 1.2f, Range = 25, SpotAngle = 35 });

        RenderSettings.Ambient = new Color(0.08f, 0.08f, 0.1f);
        RenderSettings.FogColor = new Color(0.05f, 0.05f, 0.07f);
        RenderSettings.FogDensity = 0.04f;
    }

    static void Solid(Vector3 at, Vector3 size, Material material, bool isStatic, Vector3 angles = default)
    {
        var o = new SceneObject("Solid") { IsStatic = isStatic };
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = angles;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Cube, Material = material });
    }

    static SceneObject Lamp(LightKind kind, Vector3 at, Vector3 angles, Color color, float range)
    {
        var o = new SceneObject("Lamp") { IsStatic = true };
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = angles;
        o.AddComponent(new Light { Kind = kind, Color = color, Intensity = 1.5f, Range = range, SpotAngle = 50 });
        return o;
    }

    // The scene's own cube: the shared one would carry its upload from one test window to the next.
    static readonly Mesh Cube = MakeCube();

    static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("test cube");
    }

    static Texture Checker()
    {
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var v = (byte)(((i % size / 4) + (i / size / 4)) % 2 == 0 ? 230 : 120);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = v;
            rgba[i * 4 + 3] = 255;
        }
        return new Texture("checker", size, size, rgba);
    }
}

// A window test is reported as skipped, not as passed, when there is no X server to open it on.
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X server (DISPLAY is not set): run the tests under xvfb-run";
    }
}
