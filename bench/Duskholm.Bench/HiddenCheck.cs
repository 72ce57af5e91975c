using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>
/// Draws a level from many viewpoints twice each, once with what walls hide left out and once with
/// everything sent, and counts the pixels that differ: there must be none.
/// </summary>
internal static class HiddenCheck
{
    public static int Run(Renderer renderer, string scene, float scale)
    {
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow(scene);
        Engine.Renderer = renderer;
        renderer.RenderScale = scale;
        for (var i = 0; i < 30; i++) Engine.Frame(1 / 60f);
        // The light maps in first: one arriving between two draws of a view makes it unsteady.
        renderer.LightMaps.Finish(() => Engine.Frame(1 / 60f));
        var camera = Camera.Main;
        if (camera == null) return 1;
        // Eye height over every moving object (zombies, pickups, doors), looking twelve ways.
        var spots = RenderRegistry.Renderers.Where(r => !r.SceneObject.IsStatic).Select(r => r.SceneObject.Transform.Position).Distinct().Take(60).ToList();
        spots.Insert(0, camera.Transform.Position);
        int views = 0, differing = 0, hidden = 0, unsteady = 0;
        var pictures = new HashSet<int>();
        long worst = 0;
        foreach (var spot in spots)
            for (var yaw = 0; yaw < 360; yaw += 30)
            {
                camera.Transform.Position = spot == spots[0] ? spot : spot + new Vector3(0, 1.6f, 0);
                camera.Transform.EulerAngles = new Vector3(5, yaw, 0);
                var all = Draw(renderer, drawHidden: true);
                var again = Draw(renderer, drawHidden: true);
                var some = Draw(renderer, drawHidden: false);
                var left = renderer.HiddenProps + renderer.HiddenPieces;
                // A picture that changes between frames of the same setting (something made on a
                // background thread turning up, or one that flips every other frame) says nothing
                // about the culling: two in a row before and one after must agree.
                var after = Draw(renderer, drawHidden: true);
                if (!again.AsSpan().SequenceEqual(all) || !after.AsSpan().SequenceEqual(all))
                {
                    if (unsteady++ == 0)
                    {
                        Console.WriteLine($"first unsteady view: eye {camera.Transform.Position}, yaw {yaw}");
                        if (Environment.GetEnvironmentVariable("HIDDEN_CHECK_OUT") is { } unsteadyPrefix)
                        {
                            Save(all, unsteadyPrefix + "-unsteady-1.png");
                            Save(again, unsteadyPrefix + "-unsteady-2.png");
                        }
                    }
                    continue;
                }
                hidden += left;
                long pixels = 0;
                for (var i = 0; i < all.Length; i += 4)
                    if (all[i] != some[i] || all[i + 1] != some[i + 1] || all[i + 2] != some[i + 2]) pixels++;
                views++;
                pictures.Add(Hash(some));
                if (pixels > 0 && differing++ == 0 && Environment.GetEnvironmentVariable("HIDDEN_CHECK_OUT") is { } outPrefix)
                {
                    Save(all, outPrefix + "-all.png");
                    Save(some, outPrefix + "-some.png");
                    Console.WriteLine($"first differing view: eye {camera.Transform.Position}, yaw {yaw}");
                }
                worst = Math.Max(worst, pixels);
            }
        renderer.DrawHidden = false;
        Engine.Renderer = null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} at scale {scale}: {views} views ({pictures.Count} different pictures, {unsteady} more left out as unsteady), {hidden} props and pieces left out in all, views that differ {differing}, most pixels differing in one view {worst}"));
        return differing == 0 ? 0 : 1;
    }

    static unsafe void Save(byte[] rgba, string path)
    {
        fixed (byte* p = rgba)
        {
            var w = Rl.GetScreenWidth();
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = rgba.Length / 4 / w, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            Rl.ExportImage(image, path);
        }
    }

    static int Hash(byte[] rgba)
    {
        var h = new HashCode();
        h.AddBytes(rgba);
        return h.ToHashCode();
    }

    static unsafe byte[] Draw(Renderer renderer, bool drawHidden)
    {
        renderer.DrawHidden = drawHidden;
        renderer.DrawWorld();
        var image = Rl.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Rl.UnloadImage(image);
            renderer.DrawWidgetsAndPresent();
        }
    }
}
