using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>Gives its object one of several looks each time it is enabled.</summary>
public sealed class RandomMaterial : Component
{
    public List<Material> m = [];

    protected override void OnEnable()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || m.Count == 0) return;
        // Every entry takes part, the last one included.
        renderer.Material = m[Rand.Range(0, m.Count)];
    }
}
