/*
 * Builds an explosive barrel whose mesh and paint are made on the first spawn and reused by later
 * ones. Spawn gives the object its drum, collider and sound, then creates the fire and blast
 * effects under it and hands both to the ExplosiveBarrel component, which goes on last. The origin
 * lies at the drum's foot, so mesh and collider rise from it.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>An explosive barrel "Barrel" tagged "Bochka": red drum, collider, blast sound, fire and blast effects.</summary>
public static class BarrelPrefab
{
    /// <summary>Drum radius.</summary>
    public const float Radius = 0.32f;

    /// <summary>Drum height.</summary>
    public const float Height = 0.95f;

    static Mesh? _mesh;
    static Material? _paint;

    /// <summary>Places a barrel standing on <paramref name="feet"/>; <paramref name="tune"/> sets the barrel's fields.</summary>
    public static SceneObject Spawn(Vector3 feet, float yaw, Action<ExplosiveBarrel>? tune = null, Transform? parent = null)
    {
        ZombieSounds.Register();
        var barrel = new SceneObject("Barrel") { Tag = "Bochka" };
        if (parent != null) barrel.Transform.SetParent(parent, keepWorld: false);
        // Set after parenting, so feet and yaw hold as world values whatever the parent's own
        // placement.
        barrel.Transform.Position = feet;
        barrel.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        barrel.AddComponent(new MeshRenderer { Mesh = _mesh ??= Drum(), Material = _paint ??= Paint() });
        barrel.AddComponent(new CapsuleCollider { Center = new Vector3(0, Height / 2, 0), Radius = Radius, Height = Height });
        barrel.AddComponent(new AudioSource { Clip = AudioClips.Load("barrelBoom"), SpatialBlend = 1f });
        var fire = HazardEffects.FireSmoke(barrel.Transform);
        var boo = HazardEffects.Explosion(barrel.Transform);
        var component = new ExplosiveBarrel { booEffect = boo, small_fire_smoke = fire };
        // Runs once the effects are assigned but before the component is attached, so tune may
        // replace them but can't reach the barrel through it.
        tune?.Invoke(component);
        barrel.AddComponent(component);
        return barrel;
    }

    // A red drum with two yellow hazard bands and a dark lid.
    static Mesh Drum()
    {
        var b = new MeshBuilder { Tint = new Color(0.75f, 0.12f, 0.08f) };
        b.AddCylinder(Vector3.Zero, Radius, Radius, Height, 16);
        b.Tint = new Color(0.95f, 0.75f, 0.1f);
        // Stands 0.012 proud of the drum so the two surfaces don't coincide; the drum hides the
        // open ends.
        b.AddCylinder(new Vector3(0, 0.25f, 0), Radius + 0.012f, Radius + 0.012f, 0.07f, 16, caps: false);
        b.AddCylinder(new Vector3(0, 0.66f, 0), Radius + 0.012f, Radius + 0.012f, 0.07f, 16, caps: false);
        b.Tint = new Color(0.2f, 0.2f, 0.2f);
        // Only 0.05 in radius and 0.13 off the axis, so it stays inside the 0.32 rim.
        b.AddCylinder(new Vector3(0.12f, Height, 0.05f), 0.05f, 0.05f, 0.025f, 8);
        return b.ToMesh("barrel");
    }

    static Material Paint() => new("barrel")
    {
        Shader = Shader.Find("Standard")!,
        Color = Color.White,
        Texture = Textures.Get("rust"),
    };
}
