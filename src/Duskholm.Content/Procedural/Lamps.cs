using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>Hanging lamps and street lamps: a shade, a glowing bulb and a point light.</summary>
public static class Lamps
{
    /// <summary>How far below the ceiling a hanging bulb sits (the cord's length).</summary>
    public const float Drop = 0.55f;

    /// <summary>A placed lamp's light (and a floor's lamp group's) where its file names none.</summary>
    public const float Intensity = 1.4f, Range = 8f;

    /// <summary>
    /// The light of a lamp written into the grid ('L', 'C'), which can name none: stronger and further
    /// than a placed lamp's default, because the levels' rooms were lit and tuned with these.
    /// </summary>
    public const float CellIntensity = 2.2f, CellRange = 11f;

    /// <summary>
    /// How far past its <c>range</c> a lamp's light fades to nothing. The light falls off smoothly to
    /// zero, so the range named is the radius of the pool it lights well, not where it ends.
    /// </summary>
    public const float Reach = 1.35f;

    /// <summary>A lamp hanging with its bulb at <paramref name="bulb"/>, lighting a pool of <paramref name="range"/>; the light lives on the returned object.</summary>
    public static SceneObject Hanging(Vector3 bulb, Color color, float intensity, float range, Transform? parent = null)
    {
        var lamp = new SceneObject("Lamp") { IsStatic = true };
        if (parent != null) lamp.Transform.SetParent(parent, keepWorld: false);
        lamp.Transform.Position = bulb;
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = color, Intensity = intensity, Range = range * Reach });
        lamp.AddComponent(new MeshRenderer { Mesh = Meshes.LampShade, Material = Materials.Require("lampShade") });
        var glow = new SceneObject("Bulb", lamp) { IsStatic = true };
        glow.AddComponent(new MeshRenderer { Mesh = Meshes.Bulb, Material = Materials.Glowing(color) });
        return lamp;
    }

    /// <summary>A street lamp whose post stands at <paramref name="foot"/>, arm turned by <paramref name="yaw"/>.</summary>
    public static SceneObject OnPost(Vector3 foot, float yaw, Color color, float intensity, float range, Transform? parent = null)
    {
        var post = new SceneObject("LampPost") { IsStatic = true };
        if (parent != null) post.Transform.SetParent(parent, keepWorld: false);
        post.Transform.Position = foot;
        post.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        post.AddComponent(new MeshRenderer { Mesh = Meshes.LampPost, Material = Materials.Require("metal") });
        post.AddComponent(new CapsuleCollider { Center = new(0, 1.8f, 0), Radius = 0.12f, Height = 3.6f });
        var lamp = Hanging(Vector3.Zero, color, intensity, range, post.Transform);
        lamp.Transform.LocalPosition = Meshes.LampPostBulb;
        return lamp;
    }
}
