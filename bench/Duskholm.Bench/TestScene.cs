/*
 * Builds the benchmark room by creating scene objects, attaching components and setting the shared
 * render settings. Build first makes the materials, then the floor, walls, crates, marker, lamps
 * and camera, and adds the moving and interface objects only when effects is true. The box-shaped
 * objects share one mesh from MakeBox and get their shape from their scale, while Checker paints
 * the stone texture in memory. Orbit and Crosshair are small components that Build attaches and
 * that then work from their own frame and GUI callbacks.
 */
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Bench;

/// <summary>A lit room of boxes: the scene both renderers draw.</summary>
internal static class TestScene
{
    public const int BoxCount = 300;
    public const int LightCount = 8;

    public static Mesh Box { get; } = MakeBox();

    public static void Build(bool effects)
    {
        var stone = new Material("stone") { Shader = Shader.Find("Mobile/Diffuse")!, Color = new Color(0.75f, 0.72f, 0.68f), Texture = Checker(), TextureScale = new Vector2(0.25f) };
        var crate = new Material("crate") { Shader = Shader.Find("Mobile/Diffuse")!, Color = new Color(0.8f, 0.6f, 0.4f) };
        var red = new Material("marker") { Shader = Shader.Find("Unlit")!, Color = new Color(1, 0.1f, 0.1f) };

        var floor = new SceneObject("Floor") { IsStatic = true };
        floor.Transform.LocalScale = new Vector3(44, 0.2f, 44);
        floor.Transform.Position = new Vector3(0, -0.1f, 10);
        floor.AddComponent(new MeshRenderer { Mesh = Box, Material = stone });
        // The step of 2 gives side the values -1 and 1 only, so the walls stand at x = -22 and 22,
        // on the edges of the 44-wide floor. Their height of 4 around y = 2 puts their feet at y =
        // 0, the floor's top.
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = new SceneObject("Wall") { IsStatic = true };
            wall.Transform.LocalScale = new Vector3(0.5f, 4, 44);
            wall.Transform.Position = new Vector3(22 * side, 2, 10);
            wall.AddComponent(new MeshRenderer { Mesh = Box, Material = stone });
        }

        // 15 × 20 boxes, one mesh and material: the renderer's instancing case.
        for (var i = 0; i < BoxCount; i++)
        {
            var o = new SceneObject("Crate");
            // The integer division i / 15 runs before the multiplication by 2f, so it yields a
            // whole row number. Crate 47 is column 2, row 3, at x = -10 and z = -2; the last, 299,
            // lands at x = 14, z = 30, just inside the floor's far edge at 32.
            o.Transform.Position = new Vector3(-14 + (i % 15) * 2f, 0.5f, -8 + i / 15 * 2f);
            o.Transform.LocalEulerAngles = new Vector3(0, i * 17 % 90, 0);
            o.AddComponent(new MeshRenderer { Mesh = Box, Material = crate });
        }

        // Red marker on +X: it must show on the right of the screen.
        var marker = new SceneObject("PlusX");
        marker.Transform.Position = new Vector3(17, 1.5f, 2);
        marker.Transform.LocalScale = new Vector3(1, 3, 1);
        marker.AddComponent(new MeshRenderer { Mesh = Box, Material = red });

        Color[] tints = [new(1, 0.6f, 0.3f), new(0.4f, 0.6f, 1), new(1, 0.9f, 0.7f), new(0.5f, 1, 0.5f)];
        for (var i = 0; i < LightCount; i++)
        {
            var l = new SceneObject("Lamp");
            // Two rows of four: lamp 5 has column 1 and row 1, so x = -4 and z = 12. The tints
            // repeat with the column, so both rows carry the same four colours.
            l.Transform.Position = new Vector3(-12 + i % 4 * 8f, 2.5f, -4 + i / 4 * 16f);
            l.AddComponent(new Light { Kind = LightKind.Point, Color = tints[i % 4], Intensity = 1.6f, Range = 9 });
        }

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 7, -16);
        cam.Transform.LocalEulerAngles = new Vector3(22, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 120 });
        // A child of the camera with no transform of its own set, so the beam follows the view.
        var flash = new SceneObject("Flashlight", cam);
        flash.AddComponent(new Light { Kind = LightKind.Spot, Intensity = 1.2f, Range = 30, SpotAngle = 30 });

        RenderSettings.Ambient = new Color(0.08f, 0.08f, 0.1f);
        RenderSettings.FogColor = new Color(0.05f, 0.05f, 0.07f);
        RenderSettings.FogDensity = 0.03f;

        // The render settings above apply either way; everything below is left out of the plain
        // scene.
        if (!effects) return;
        var fountain = new SceneObject("Sparks");
        fountain.Transform.Position = new Vector3(-4, 1, 2);
        fountain.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        fountain.AddComponent(new ParticleSystem
        {
            EmissionRate = 120,
            StartSpeed = 5,
            StartLifetime = 1.2f,
            StartSize = 0.25f,
            GravityModifier = 0.6f,
            StartColor = new Color(1, 0.8f, 0.3f),
            EndColor = new Color(1, 0.2f, 0, 0),
            ConeAngle = 30,
            Additive = true,
        });
        var comet = new SceneObject("Comet");
        comet.AddComponent(new MeshRenderer { Mesh = Box, Material = red });
        comet.Transform.LocalScale = new Vector3(0.3f);
        // No position is set on the comet here because Orbit overwrites it on each frame; the
        // trail needs that movement to have any length.
        comet.AddComponent(new Orbit { Centre = new Vector3(4, 2, 4), Radius = 3 });
        comet.AddComponent(new TrailRenderer { StartWidth = 0.3f, EndWidth = 0, Time = 0.6f, Color = new Color(0.6f, 0.8f, 1) });

        var canvas = new SceneObject("Button");
        var button = canvas.AddComponent(new Button { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), Position = new Vector2(0, 40), Size = new Vector2(520, 70) });
        button.OnClick(() => Log.Info("clicked"));
        var label = new SceneObject("Label", canvas);
        // Anchors from zero to one with a zero size stretch the label over its parent button, so
        // resizing the button is enough. The text mixes Cyrillic with accented Latin letters, so
        // the font has to supply both.
        label.AddComponent(new Label { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = Vector2.Zero, Text = "Новая игра · Größe · Ёж", FontSize = 34 });
        var title = new SceneObject("Title");
        title.AddComponent(new Label { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), Size = new Vector2(0, 80), Text = "DUSKHOLM", FontSize = 72, Color = new Color(0.9f, 0.85f, 0.8f) });
        new SceneObject("Crosshair").AddComponent(new Crosshair());
    }

    /// <summary>
    /// Makes a unit cube centred on the origin, with 24 vertices and 36 indices. Corners are not
    /// shared between faces, since each face needs its own normal and texture coordinates.
    /// </summary>
    static Mesh MakeBox()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // Seen from outside: u to the viewer's right, v up; corners go clockwise.
            var look = -n;
            // On the top and bottom faces the look direction is parallel to Y, so a Y up vector
            // would give a zero cross product and normalizing it would yield NaN. Z stands in
            // there.
            var up = MathF.Abs(look.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Normalize(Vector3.Cross(up, look));
            var v = Vector3.Cross(look, u);
            // Taken before this face's corners are added, so it is the index of the first one: 4
            // for the second face, whose triangles are 4, 5, 6 and 4, 6, 7.
            var b = vertices.Count;
            Vector2[] corners = [new(-1, 1), new(1, 1), new(1, -1), new(-1, -1)];
            foreach (var c in corners)
            {
                vertices.Add((n + u * c.X + v * c.Y) * 0.5f);
                normals.Add(n);
                // V is flipped so that the top left corner (-1, 1) maps to (0, 0) and the bottom
                // right (1, -1) to (1, 1).
                uvs.Add(new Vector2((c.X + 1) * 0.5f, (1 - c.Y) * 0.5f));
            }
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("box") { Vertices = [.. vertices], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. indices] };
    }

    static Texture Checker()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // Squares are 8 pixels wide and alternate by the parity of column plus row: pixel
                // (9, 0) gives 1 + 0, so it is dark. Eight squares a side is an even count, so the
                // pattern continues unbroken when repeated.
                var light = ((x / 8) + (y / 8)) % 2 == 0;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)(light ? 200 : 140);
                rgba[i + 3] = 255;
            }
        return new Texture("checker", size, size, rgba);
    }

    sealed class Orbit : Component
    {
        public Vector3 Centre;
        public float Radius = 1;

        protected override void OnFrame()
        {
            // The angle comes from the game time itself, not from added-up steps, so the path does
            // not depend on the frame rate.
            var a = Time.GameTime * 2.5f;
            // Height swings twice per lap by 0.3 of the radius: with radius 3 around y = 2 it runs
            // between 1.1 and 2.9.
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0.3f * MathF.Sin(a * 2), MathF.Sin(a)) * Radius;
        }
    }

    sealed class Crosshair : Component
    {
        protected override void OnGui()
        {
            Gui.Color = new Color(1, 1, 1, 0.7f);
            // Each bar is shifted back by half its width and height, so both cross at the exact
            // screen centre.
            Gui.DrawTexture(Gui.ScreenWidth / 2f - 1, Gui.ScreenHeight / 2f - 8, 2, 16, null);
            Gui.DrawTexture(Gui.ScreenWidth / 2f - 8, Gui.ScreenHeight / 2f - 1, 16, 2, null);
        }
    }
}
