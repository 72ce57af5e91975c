using System.Diagnostics;
using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The light maps of the merged static geometry: the light of lamps on static objects baked per
/// texel, so the lighting program need not work it out per pixel. A lamp stays baked only while
/// it is exactly as baked: one seen to change (a flicker, a move, a new colour) is lit per pixel
/// from then on and the maps are baked again without it; one that goes away is baked out.
/// Everything that moves, the flashlight and lamps on objects that are not static are never baked.
/// </summary>
internal sealed unsafe class StaticLightMaps
{
    sealed class Map
    {
        public LightMapLayout? Layout;
        public bool Laid;
        public uint Texture;
        public float[]? Rgb;
    }

    // By merged mesh, which the draw order does not move.
    readonly Dictionary<Platform.Mesh, Map> _maps = new(ReferenceEqualityComparer.Instance);
    // What each baked lamp was when baked.
    readonly Dictionary<Light, PackedLight> _baked = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Light> _varying = new(ReferenceEqualityComparer.Instance);
    readonly List<PackedLight> _reach = [];
    readonly List<Light> _reachSources = [];
    List<StaticBatch> _batches = [];
    int _seen;
    bool _changed, _bakedEnabled;

    /// <summary>False lights every lamp per pixel (tests and the bench compare the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lamps whose light is in the maps now.</summary>
    public int BakedLamps => _baked.Count;

    /// <summary>Milliseconds the last bake took, laying out included (for the bench).</summary>
    public double LastBakeMs { get; private set; }

    /// <summary>Texels of all maps now in use (for the bench).</summary>
    public int Texels { get; private set; }

    /// <summary>The light map to draw a merged piece with; 0 for none.</summary>
    public uint Of(StaticBatch batch) => _maps.TryGetValue(batch.Mesh, out var m) ? m.Texture : 0;

    /// <summary>Starts a frame's check of the lamps against what was baked.</summary>
    public void BeginFrame() => (_seen, _changed) = (0, false);

    /// <summary>Marks a lamp of this frame baked when its light is in the maps exactly as it is now.</summary>
    public void Check(ref LightInfo info)
    {
        if (info.Source is not { } light || !_baked.TryGetValue(light, out var was)) return;
        if (was == info.Pack())
        {
            info.Baked = true;
            _seen++;
        }
        else
        {
            _varying.Add(light);
            _changed = true;
        }
    }

    /// <summary>
    /// Bakes again when the static geometry was merged anew (<paramref name="rebuilt"/>: new pieces
    /// are laid out before they are first uploaded) or a baked lamp changed or went away, and marks
    /// this frame's lamps baked or not accordingly.
    /// </summary>
    public void EndFrame(List<StaticBatch> batches, Span<LightInfo> lights, bool rebuilt, bool canBake)
    {
        var enabled = Enabled && canBake;
        if (!rebuilt && !_changed && _seen == _baked.Count && enabled == _bakedEnabled) return;
        var watch = Stopwatch.StartNew();
        // A baked lamp that went away stays out of the maps if it comes back: a lamp switched on
        // and off would otherwise have them baked again each time.
        if (_seen < _baked.Count)
            foreach (var l in _baked.Keys)
                if (!l.IsActiveAndEnabled) _varying.Add(l);
        if (rebuilt)
        {
            Free();
            _batches = batches;
        }
        Bake(lights, enabled, rebuilt);
        _bakedEnabled = enabled;
        foreach (ref var l in lights)
            l.Baked = l.Source != null && _baked.TryGetValue(l.Source, out var was) && was == l.Pack();
        LastBakeMs = watch.Elapsed.TotalMilliseconds;
    }

    void Bake(Span<LightInfo> lights, bool enabled, bool rebuilt)
    {
        _baked.Clear();
        Texels = 0;
        foreach (var batch in _batches)
        {
            if (!batch.Material.Shader.Lit) continue;
            _reach.Clear();
            _reachSources.Clear();
            foreach (ref readonly var l in lights)
            {
                if (l.Source is not { } source || !source.SceneObject.IsStatic || _varying.Contains(source)) continue;
                if (l.Strength <= 0 || !LightPicker.Reaches(l, batch.Min, batch.Max)) continue;
                _reach.Add(l.Pack());
                _reachSources.Add(source);
            }
            if (!_maps.TryGetValue(batch.Mesh, out var map)) _maps[batch.Mesh] = map = new Map();
            // Only before the piece is first uploaded: laying out adds corners and coordinates.
            if (!map.Laid && rebuilt && _reach.Count > 0)
            {
                map.Layout = LightBaker.Lay(batch.Mesh);
                map.Laid = true;
            }
            if (!enabled || _reach.Count == 0 || map.Layout is not { } layout)
            {
                FreeTexture(map);
                continue;
            }
            map.Rgb ??= new float[layout.Width * layout.Height * 3];
            LightBaker.Bake(layout, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_reach), map.Rgb);
            Upload(map, layout);
            Texels += layout.Width * layout.Height;
            for (var i = 0; i < _reach.Count; i++) _baked[_reachSources[i]] = _reach[i];
        }
    }

    static void Upload(Map map, LightMapLayout layout)
    {
        const int format = (int)PixelFormat.UncompressedR32G32B32;
        fixed (float* data = map.Rgb)
        {
            if (map.Texture != 0)
            {
                Rlgl.UpdateTexture(map.Texture, 0, 0, layout.Width, layout.Height, (PixelFormat)format, data);
                return;
            }
            map.Texture = Rlgl.LoadTexture(data, layout.Width, layout.Height, (PixelFormat)format, 1);
        }
        var texture = new Texture2D { Id = map.Texture, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    static void FreeTexture(Map map)
    {
        if (map.Texture == 0) return;
        LitShader.ForgetLightMap();
        Rlgl.UnloadTexture(map.Texture);
        map.Texture = 0;
    }

    /// <summary>Frees every map (the static geometry they belong to is gone).</summary>
    public void Free()
    {
        foreach (var m in _maps.Values) FreeTexture(m);
        _maps.Clear();
        _baked.Clear();
        // Lamps of scenes now gone need not be remembered.
        _varying.RemoveWhere(l => !l.IsActiveAndEnabled);
    }
}
