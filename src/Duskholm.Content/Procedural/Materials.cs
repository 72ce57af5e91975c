using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The kit's materials by name, made once and shared (clone one before changing it per object).</summary>
public static class Materials
{
    static readonly Dictionary<string, Func<Material>> Recipes = new(StringComparer.Ordinal)
    {
        // Level geometry carries UVs in metres: the scale is repeats per metre.
        ["wall"] = () => Lit("wall", "brick", new(0.85f, 0.8f, 0.78f), 0.5f),
        ["floor"] = () => Lit("floor", "concrete", new(0.8f, 0.8f, 0.8f), 0.25f),
        ["ground"] = () => Lit("ground", "concrete", new(0.55f, 0.55f, 0.5f), 0.2f),
        ["ceiling"] = () => Lit("ceiling", "plaster", new(0.6f, 0.6f, 0.62f), 0.35f),
        ["lintel"] = () => Lit("lintel", "plaster", new(0.7f, 0.68f, 0.65f), 0.5f),
        // Props carry UVs 0 … 1 per face.
        ["crate"] = () => Lit("crate", "crate", Color.White, 1f),
        ["drum"] = () => Lit("drum", "rust", new(0.85f, 0.8f, 0.75f), 1f),
        ["metal"] = () => Lit("metal", "rust", new(0.7f, 0.7f, 0.7f), 1f),
        ["pipe"] = () => Lit("pipe", "rust", new(0.55f, 0.6f, 0.6f), 1f),
        ["wood"] = () => Lit("wood", "wood", Color.White, 1f),
        ["car"] = () => Lit("car", "rust", new(0.45f, 0.5f, 0.55f), 1f),
        ["rubber"] = () => Lit("rubber", null, new(0.06f, 0.06f, 0.06f), 1f),
        ["lampShade"] = () => Lit("lampShade", "rust", new(0.35f, 0.37f, 0.35f), 1f),
        ["bulbWarm"] = () => Glow("bulbWarm", LightColors.Warm),
        ["bulbCold"] = () => Glow("bulbCold", LightColors.Cold),
        // Set dressing: white, coloured by the meshes' vertex tints.
        ["stone"] = () => Lit("stone", "concrete", Color.White, 1f),
        ["cloth"] = () => Lit("cloth", "plaster", Color.White, 1f),
        ["painted"] = () => Lit("painted", "plaster", Color.White, 1f),
        ["glass"] = () => Lit("glass", null, Color.White, 1f),
        ["dial"] = () => Lit("dial", null, Color.White, 1f),
        ["glowFlame"] = () => Glow("glowFlame", new Color(1f, 0.78f, 0.4f)),
        ["glowWindow"] = () => Glow("glowWindow", new Color(0.42f, 0.5f, 0.62f)),
        ["decalBlood"] = () => Decal("decalBlood"),
        ["decalGrime"] = () => Decal("decalGrime"),
        ["decalCracks"] = () => Decal("decalCracks"),
        ["decalPoster"] = () => Decal("decalPoster"),
    };
    static readonly Dictionary<string, Material> Made = new(StringComparer.Ordinal);

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>The shared material of that name; null for an unknown name.</summary>
    public static Material? Get(string name)
    {
        if (Made.TryGetValue(name, out var m)) return m;
        if (!Recipes.TryGetValue(name, out var make)) return null;
        m = make();
        Made[name] = m;
        return m;
    }

    /// <summary>A glowing unlit material of a colour (bulbs, signs), shared per colour.</summary>
    public static Material Glowing(Color color)
    {
        if (color == LightColors.Warm) return Require("bulbWarm");
        if (color == LightColors.Cold) return Require("bulbCold");
        var key = $"glow{(int)(color.R * 255):x2}{(int)(color.G * 255):x2}{(int)(color.B * 255):x2}";
        if (!Made.TryGetValue(key, out var m)) Made[key] = m = Glow(key, color);
        return m;
    }

    /// <summary>The shared material of a name the kit itself uses; throws for a typo in code.</summary>
    internal static Material Require(string name) =>
        Get(name) ?? throw new InvalidOperationException($"no material '{name}'");

    static Material Lit(string name, string? texture, Color color, float scale) => new(name)
    {
        Shader = Shader.Find("Standard")!,
        Color = color,
        Texture = texture == null ? null : Textures.Get(texture),
        TextureScale = new Vector2(scale, scale),
    };

    // A picture with see-through edges laid over a surface, drawn after the solid world.
    static Material Decal(string name) => new(name)
    {
        Shader = Shader.Find("Standard")!,
        Color = Color.White,
        Texture = Textures.Decal(name),
        Transparent = true,
    };

    static Material Glow(string name, Color color) => new(name)
    {
        Shader = Shader.Find("Emissive")!,
        Color = color,
        Emission = color,
    };
}

/// <summary>The two lamp colours of the kit.</summary>
public static class LightColors
{
    /// <summary>Old tungsten bulbs.</summary>
    public static readonly Color Warm = new(1f, 0.72f, 0.42f);

    /// <summary>Failing fluorescent tubes and moonlight.</summary>
    public static readonly Color Cold = new(0.55f, 0.72f, 1f);
}
