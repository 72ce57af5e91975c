using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>A light as the shader sees it, gathered once per frame.</summary>
internal struct LightInfo
{
    public LightKind Kind;
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Radiance; // colour × intensity
    public float Range;
    public float CosOuter;
    public Light? Source;
    // Already in the light maps of the merged static geometry it reaches.
    public bool Baked;
    // Under the camera: never baked.
    public bool Carried;

    public static LightInfo From(Light light, Matrix4x4 world)
    {
        var forward = Vector3.TransformNormal(Vector3.UnitZ, world);
        var c = light.Color;
        var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        return new LightInfo
        {
            Kind = light.Kind,
            Position = world.Translation,
            Direction = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ,
            Radiance = new Vector3(c.R, c.G, c.B) * Math.Max(0, light.Intensity),
            Range = Math.Max(0, light.Range),
            CosOuter = MathF.Cos(half),
            Source = light,
        };
    }

    /// <summary>
    /// The light as the shader reads it: position and 1/range², radiance and cone scale, forward and
    /// cone bias. A point light has an open cone; a directional one is a point far against its
    /// direction with no fall-off, so one formula serves all three.
    /// </summary>
    public readonly PackedLight Pack()
    {
        float scale = 0, bias = 1;
        if (Kind == LightKind.Spot)
        {
            // The cone softens over the outer 35 % of its angle's cosine range.
            var inner = CosOuter + (1 - CosOuter) * 0.35f;
            scale = 1 / Math.Max(inner - CosOuter, 1e-4f);
            bias = -CosOuter * scale;
        }
        var radiance = Range > 0 || Kind == LightKind.Directional ? Radiance : Vector3.Zero;
        var position = Kind == LightKind.Directional
            ? new Vector4(-Direction * 1e5f, 0)
            : new Vector4(Position, 1 / Math.Max(Range * Range, 1e-8f));
        return new PackedLight(position, new Vector4(radiance, scale), new Vector4(Direction, bias));
    }

    /// <summary>How much the light gives, ignoring distance.</summary>
    public readonly float Strength => Radiance.X * 0.3f + Radiance.Y * 0.59f + Radiance.Z * 0.11f;
}

/// <summary>A light in the shader's layout, packed once a frame.</summary>
internal readonly record struct PackedLight(Vector4 Position, Vector4 Color, Vector4 Direction)
{
    public unsafe void CopyTo(Vector4* position, Vector4* color, Vector4* direction, int slot)
    {
        position[slot] = Position;
        color[slot] = Color;
        direction[slot] = Direction;
    }
}

/// <summary>Chooses the few lights worth shading an object with.</summary>
internal static class LightPicker
{
    /// <summary>Most lights per draw, besides the flashlight.</summary>
    public const int MaxLights = 8;

    /// <summary>
    /// Fills <paramref name="chosen"/> with the indices of the strongest lights that reach the box
    /// [min, max], strongest first, and returns how many. Directional lights reach everything and
    /// come first; point and spot lights whose range ends before the box are left out, and baked
    /// ones when <paramref name="skipBaked"/> (the box has their light in its map). Where the box
    /// holds <paramref name="parts"/> (what a merged piece was made of), a light must reach one of
    /// them: one that reaches only the gaps between them gives the piece nothing.
    /// </summary>
    public static int Pick(ReadOnlySpan<LightInfo> lights, Vector3 min, Vector3 max, Span<int> chosen, bool skipBaked = false, ReadOnlySpan<Bounds> parts = default)
    {
        Span<float> scores = stackalloc float[chosen.Length];
        var n = 0;
        for (var i = 0; i < lights.Length; i++)
        {
            ref readonly var l = ref lights[i];
            var strength = l.Strength;
            if (strength <= 0 || (skipBaked && l.Baked)) continue;
            float score;
            if (l.Kind == LightKind.Directional)
            {
                score = 1e6f + strength;
            }
            else
            {
                var gap = Vector3.Distance(l.Position, Vector3.Clamp(l.Position, min, max));
                if (gap >= l.Range || !ReachesAny(l, parts)) continue;
                var fade = 1 - gap / l.Range;
                score = strength * fade * fade;
            }
            // Insertion into a short sorted list: n stays at most MaxLights.
            var at = n;
            while (at > 0 && scores[at - 1] < score) at--;
            if (at >= chosen.Length) continue;
            var last = Math.Min(n, chosen.Length - 1);
            for (var j = last; j > at; j--)
            {
                scores[j] = scores[j - 1];
                chosen[j] = chosen[j - 1];
            }
            scores[at] = score;
            chosen[at] = i;
            if (n < chosen.Length) n++;
        }
        return n;
    }

    /// <summary>True when the light's range reaches the box [min, max] (directional lights reach everything).</summary>
    public static bool Reaches(in LightInfo light, Vector3 min, Vector3 max) =>
        light.Kind == LightKind.Directional || Vector3.DistanceSquared(light.Position, Vector3.Clamp(light.Position, min, max)) < light.Range * light.Range;

    /// <summary>True when the light reaches one of the boxes, or there are none to tell.</summary>
    public static bool ReachesAny(in LightInfo light, ReadOnlySpan<Bounds> parts)
    {
        if (parts.IsEmpty) return true;
        foreach (var b in parts)
            if (Reaches(light, b.Min, b.Max)) return true;
        return false;
    }

    /// <summary>World bounds of a local box under a matrix.</summary>
    public static (Vector3 Min, Vector3 Max) TransformBounds(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        // Centre and half extents: |M| times the extents gives the enclosing box without 8 corners.
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var e = (max - min) * 0.5f;
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var half = new Vector3(ex, ey, ez);
        return (c - half, c + half);
    }
}
