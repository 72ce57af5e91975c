/*
 * Tests how light maps are laid out and what happens when a layout fails. The theory calls
 * LightBaker.Lay, then follows each corner's Uvs2 back through the layout's Texels and Points to
 * see whether the point found there is the corner's own. The other test takes StaticLightMaps
 * through its frame cycle with a mesh that has a bad index, and expects a warning, no map and no
 * baked lamp. It works on the static engine and log, so finally blocks undo what it did to them.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

// Laying out light maps runs on worker threads from the meshes the levels hand over; a mistake
// there must cost a piece its map, never the game.
public sealed class LightBakerTests
{
    // Every corner's map coordinate must land on a texel that stands for that corner's point:
    // a wrong projection, chart or split corner would light the surface from somewhere else.
    [Theory]
    [InlineData("a box, one chart a face", 0)]
    [InlineData("a floor and a wall sharing an edge's corners", 1)]
    [InlineData("a long slab, its texels made coarser to fit", 2)]
    public void Each_corner_is_mapped_to_a_texel_standing_for_its_own_point(string what, int shape)
    {
        var b = new MeshBuilder();
        if (shape == 0) b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 0.4f));
        else if (shape == 2) b.AddBox(Vector3.Zero, new Vector3(600, 0.2f, 1));
        var mesh = shape == 1 ? Corner() : b.ToMesh(what);
        var layout = LightBaker.Lay(mesh);
        Assert.NotNull(layout);
        // Lay writes the map coordinates onto the mesh itself and may split corners, so the mesh's
        // arrays are read only after the call.
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs2.Length);
        Assert.True(layout.Width <= LightBaker.MaxSide && layout.Height <= LightBaker.MaxSide, $"{what}: a {layout.Width}x{layout.Height} map");
        var pointOf = new Dictionary<int, Vector3>();
        // Turns the layout round: from a texel's index, counted row by row, to the surface point
        // it stands for.
        for (var i = 0; i < layout.Texels.Length; i++) pointOf[layout.Texels[i]] = layout.Points[i];
        // The allowed error is one texel, so it has to grow with the texels: for the 600 long slab
        // the size doubles until the length in texels, plus two, fits MaxSide.
        var texel = LightBaker.Texel;
        while (shape == 2 && 600 / texel + 2 > LightBaker.MaxSide) texel *= 2;
        // Each corner, and each triangle's middle: a corner split wrongly still lands on its own
        // point, but the triangle between its corners then spans two charts.
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            Near(mesh.Uvs2[i0], mesh.Vertices[i0], $"corner {i0}");
            Near((mesh.Uvs2[i0] + mesh.Uvs2[i1] + mesh.Uvs2[i2]) / 3, (mesh.Vertices[i0] + mesh.Vertices[i1] + mesh.Vertices[i2]) / 3, $"the middle of triangle {t / 3}");
        }

        void Near(Vector2 uv, Vector3 point, string which)
        {
            Assert.InRange(uv.X, 0, 1);
            Assert.InRange(uv.Y, 0, 1);
            // A coordinate of exactly 1 would index one past the end: at width 64 it gives 64,
            // which is held to 63.
            var x = Math.Min(layout.Width - 1, (int)(uv.X * layout.Width));
            var y = Math.Min(layout.Height - 1, (int)(uv.Y * layout.Height));
            Assert.True(pointOf.TryGetValue(y * layout.Width + x, out var p), $"{what}: {which} maps to a texel nothing stands for");
            var off = Vector3.Distance(p, point);
            Assert.True(off <= texel, $"{what}: {which} at {point} maps to a texel standing for {p}, {off:F2} away");
        }
    }

    // Smooth normals along the shared edge, so the two faces meet in the same corners.
    static Mesh Corner()
    {
        // Halfway between the floor's up and the wall's -x, so the normals of corners 1 and 2
        // favour neither face. Both faces use these corners, yet each needs its own place in the
        // map.
        var edge = Vector3.Normalize(new Vector3(-1, 1, 0));
        return new Mesh("corner")
        {
            Vertices = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2), new(2, 2, 0), new(2, 2, 2)],
            Normals = [Vector3.UnitY, edge, edge, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitX],
            Indices = [0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2],
        };
    }

    [Fact]
    public void A_piece_that_cannot_be_laid_out_is_lit_per_pixel_and_the_game_goes_on()
    {
        Engine.Reset();
        try
        {
            // Index 7 points past the three vertices, so the triangle cannot be read.
            var broken = new Mesh("broken")
            {
                Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
                Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                Indices = [0, 1, 7],
            };
            // The box runs from -1 to 2 on each axis and both lamps stand at its top or inside it,
            // well within their range of 8, so a missing map cannot be put down to lamps out of
            // reach.
            List<StaticBatch> batches = [new StaticBatch(new Material("stone"), broken, new Vector3(-1), new Vector3(2))];
            var lights = new LightInfo[2];
            for (var i = 0; i < lights.Length; i++)
            {
                var o = new SceneObject("Lamp") { IsStatic = true };
                o.Transform.Position = new Vector3(i, 2, 0);
                var light = o.AddComponent(new Light { Range = 8 });
                lights[i] = LightInfo.From(light, o.Transform.LocalToWorld);
            }
            var warnings = new List<string>();
            void Heard(LogLevel level, string message)
            {
                if (level == LogLevel.Warning) warnings.Add(message);
            }
            // The event is static: a handler left on it would go on collecting messages from later
            // tests, so the same method is taken off in the finally block.
            Log.Written += Heard;
            try
            {
                var maps = new StaticLightMaps();
                maps.EndFrame(batches, lights, rebuilt: true);
                // The lamps are shown unchanged for longer than WatchedFrames, each frame in the
                // order BeginFrame, Check, EndFrame. Waiting inside the loop lets the workers'
                // failure come back while frames are still running, so the later frames also show
                // that the game goes on.
                for (var frame = 0; frame < StaticLightMaps.WatchedFrames + 5; frame++)
                {
                    maps.BeginFrame();
                    for (var i = 0; i < lights.Length; i++) maps.Check(ref lights[i]);
                    maps.EndFrame(batches, lights, rebuilt: false);
                    maps.Wait();
                }
                Assert.Equal(0, maps.Maps);
                Assert.Equal(0, maps.BakedLamps);
                // Texture 0 with scale 0 is what a piece without a map gets.
                Assert.Equal((0u, 0f), (maps.Of(batches[0]).Texture, maps.Of(batches[0]).Scale));
                Assert.Contains(warnings, w => w.Contains("light maps not made"));
            }
            finally
            {
                Log.Written -= Heard;
            }
        }
        finally
        {
            Engine.Reset();
        }
    }
}
