using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>A prop of the kit: its drawn parts and the box that blocks walking.</summary>
public sealed record PropModel(string Name, (Func<Mesh> Mesh, string Material)[] Parts, Vector3 ColliderCenter, Vector3 ColliderSize)
{
    /// <summary>A light the prop gives off (candles, a window), or null.</summary>
    internal Dressing.Glow? Light { get; init; }

    /// <summary>False for props walked over or through (track, decals, sawdust): no collider, the walk grid keeps the ground.</summary>
    public bool Blocks => ColliderSize != Vector3.Zero;
}

/// <summary>The dressing of an abandoned town: crates, drums, tables, pipes, a wrecked car, and the pieces of each place.</summary>
public static class Props
{
    static readonly Dictionary<string, PropModel> Models = new(StringComparer.Ordinal)
    {
        ["crate"] = new("crate", [(() => Meshes.Crate, "crate")], new(0, 0.45f, 0), new(0.9f, 0.9f, 0.9f)),
        ["drum"] = new("drum", [(() => Meshes.Drum, "drum")], new(0, 0.45f, 0), new(0.6f, 0.9f, 0.6f)),
        ["table"] = new("table", [(() => Meshes.Table, "wood")], new(0, 0.39f, 0), new(1.4f, 0.78f, 0.8f)),
        ["pipes"] = new("pipes", [(() => Meshes.Pipes, "pipe")], new(0, 0.45f, 0.2f), new(1.8f, 0.9f, 0.4f)),
        ["car"] = new("car", [(() => Meshes.CarBody, "car"), (() => Meshes.CarWheels, "rubber")], new(0, 0.7f, 0), new(2f, 1.4f, 4.1f)),
    };

    static Props()
    {
        foreach (var m in Dressing.Models()) Models[m.Name] = m;
    }

    /// <summary>The prop names the level files may use.</summary>
    public static IEnumerable<string> Names => Models.Keys;

    /// <summary>The model of a prop name the kit has.</summary>
    public static PropModel Model(string name) => Models[name];

    /// <summary>True when the kit has a prop of that name.</summary>
    public static bool Has(string name) => Models.ContainsKey(name);

    /// <summary>Places a static prop standing at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Spawn(string name, Vector3 position, float yaw, Transform? parent = null)
    {
        var model = Models[name];
        // Merged static geometry takes world-metre UVs, which would tile a decal's picture; decals are
        // drawn as they are, instanced when several share a look.
        var merge = !model.Parts.Any(p => Materials.Require(p.Material).Transparent);
        var root = new SceneObject(name) { IsStatic = merge };
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        var first = true;
        foreach (var (mesh, material) in model.Parts)
        {
            // The first part sits on the root so a ray hit on the prop names it; the rest are children.
            var holder = first ? root : new SceneObject(name + "Part", root) { IsStatic = merge };
            holder.AddComponent(new MeshRenderer { Mesh = mesh(), Material = Materials.Require(material) });
            first = false;
        }
        if (model.Blocks) root.AddComponent(new BoxCollider { Center = model.ColliderCenter, Size = model.ColliderSize });
        if (model.Light is { } glow)
        {
            var light = new SceneObject(name + "Light", root);
            light.Transform.LocalPosition = glow.At;
            light.AddComponent(new Light { Color = glow.Color, Intensity = glow.Intensity, Range = glow.Range });
        }
        return root;
    }
}
