using System.Numerics;

namespace Duskholm.Platform;

/// <summary>Triangle mesh data made by code; the backend uploads it once on first draw.</summary>
public sealed class Mesh(string name)
{
    /// <summary>A name for logs and caches.</summary>
    public string Name { get; } = name;

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices = [];

    /// <summary>Vertex normals, one per vertex.</summary>
    public Vector3[] Normals = [];

    /// <summary>Texture coordinates, one per vertex (may be empty).</summary>
    public Vector2[] Uvs = [];

    /// <summary>Second texture coordinates, into a light map, one per vertex (may be empty).</summary>
    public Vector2[] Uvs2 = [];

    /// <summary>Vertex colours, one per vertex (may be empty: white).</summary>
    public Color[] Colors = [];

    /// <summary>Triangle corner indices, three per triangle, clockwise seen from the front.</summary>
    public int[] Indices = [];

    /// <summary>The backend's handle once uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Axis-aligned bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}

/// <summary>A named shader program the renderer knows.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    Shader(string name, bool lit, bool emits)
    {
        Name = name;
        Lit = lit;
        Emits = emits;
    }

    static Shader()
    {
        Register("Standard", lit: true);
        // The plain diffuse shader has no glow: a lit-up part switched to it goes dark.
        Register("Mobile/Diffuse", lit: true, emits: false);
        Register("Unlit", lit: false);
        Register("Emissive", lit: false);
    }

    /// <summary>The registry name.</summary>
    public string Name { get; }

    /// <summary>Lit by the scene's lights and fog; an unlit shader shows its colour as is.</summary>
    public bool Lit { get; }

    /// <summary>Whether the material's emission is drawn.</summary>
    public bool Emits { get; }

    /// <summary>Adds a shader to the registry.</summary>
    public static Shader Register(string name, bool lit, bool emits = true)
    {
        var s = new Shader(name, lit, emits);
        Registry[name] = s;
        return s;
    }

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string name) => Registry.GetValueOrDefault(name);
}

/// <summary>How a surface looks: a shader, a colour, an optional generated texture and glow.</summary>
public sealed class Material(string name)
{
    /// <summary>A name for logs, caches and mesh merging.</summary>
    public string Name { get; } = name;

    /// <summary>The shader that draws it.</summary>
    public Shader Shader = Shader.Find("Standard")!;

    /// <summary>Base colour, multiplied with the texture.</summary>
    public Color Color = Color.White;

    /// <summary>Generated texture, or null for plain colour.</summary>
    public Texture? Texture;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission = Color.Black;

    /// <summary>Texture repeats per world unit (merged level geometry) or per mesh UV (props).</summary>
    public Vector2 TextureScale = Vector2.One;

    /// <summary>Drawn blended after opaque geometry.</summary>
    public bool Transparent;

    /// <summary>A copy with its own colour and texture, for per-object changes.</summary>
    public Material Clone(string? newName = null) => new(newName ?? Name)
    {
        Shader = Shader,
        Color = Color,
        Texture = Texture,
        Emission = Emission,
        TextureScale = TextureScale,
        Transparent = Transparent,
    };
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh;

    /// <summary>The material it is drawn with.</summary>
    public Material? Material;

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>The view the 3D scene is drawn from. The first live camera tagged "MainCamera" is the main one.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Set on the player's view: the player's field-of-view option is drawn instead of <see cref="FieldOfView"/>.</summary>
    public bool UsesFieldOfViewOption;

    /// <summary>The vertical field of view the renderer draws with.</summary>
    public float DrawnFieldOfView => UsesFieldOfViewOption ? VerticalFromHorizontal43(Options.Get(Options.FieldOfView)) : FieldOfView;

    /// <summary>
    /// The vertical angle whose view across a 4:3 screen is <paramref name="horizontalDegrees"/>: players know
    /// field of view as that horizontal figure, and a wider window then shows more at the sides.
    /// </summary>
    public static float VerticalFromHorizontal43(float horizontalDegrees)
    {
        var half = Math.Clamp(horizontalDegrees, 1f, 179f) * MathF.PI / 360f;
        return 2f * MathF.Atan(MathF.Tan(half) * 3f / 4f) * 180f / MathF.PI;
    }

    /// <summary>Near clipping distance.</summary>
    public float NearClip = 0.05f;

    /// <summary>Far clipping distance.</summary>
    public float FarClip = 150f;

    /// <summary>Colour behind everything.</summary>
    public Color Background = new(0.02f, 0.02f, 0.03f);

    /// <summary>The main camera, or null when the scene has none live.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].Tag == "MainCamera") return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Kinds of light.</summary>
public enum LightKind
{
    /// <summary>Shines in all directions up to its range.</summary>
    Point,

    /// <summary>Shines in a cone along the object's forward axis.</summary>
    Spot,

    /// <summary>Shines along the object's forward axis everywhere.</summary>
    Directional,
}

/// <summary>A light source; disabled lights give no light.</summary>
public sealed class Light : Component
{
    /// <summary>What kind of light.</summary>
    public LightKind Kind = LightKind.Point;

    /// <summary>Light colour.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity = 1f;

    /// <summary>Distance at which point and spot lights fade to nothing.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 40f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Scene-wide look: ambient light and exponential fog.</summary>
public static class RenderSettings
{
    /// <summary>Light everywhere, before lamps.</summary>
    public static Color Ambient = new(0.08f, 0.08f, 0.1f);

    /// <summary>Fog colour.</summary>
    public static Color FogColor = new(0.03f, 0.03f, 0.04f);

    /// <summary>Exponential fog density per unit; 0 is no fog.</summary>
    public static float FogDensity = 0.06f;

    internal static void Reset()
    {
        Ambient = new(0.08f, 0.08f, 0.1f);
        FogColor = new(0.03f, 0.03f, 0.04f);
        FogDensity = 0.06f;
    }
}
