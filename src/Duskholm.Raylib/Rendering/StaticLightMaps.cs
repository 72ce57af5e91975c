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
/// Everything that moves, the flashlight, spot lamps and lamps on objects that are not static are never baked.
/// Pieces are laid out and first baked beside the game, on worker threads: until their maps are
/// in, they are lit per pixel, which draws the same picture.
/// </summary>
internal sealed unsafe class StaticLightMaps
{
    sealed class Map(StaticBatch batch)
    {
        public readonly StaticBatch Merged = batch;
        // The piece as drawn: once laid out, its mesh carries the map's coordinates.
        public StaticBatch Batch = batch;
        public LightMapLayout? Layout;
        public uint Texture;
        public float Scale;
        public float[]? Rgb;
        public byte[]? Bytes;
        // The lamps baked into it and whose they are.
        public readonly List<PackedLight> Lamps = [];
        public readonly List<Light> Sources = [];
    }

    // By the laid-out mesh, which the draw order does not move.
    readonly Dictionary<Platform.Mesh, Map> _maps = new(ReferenceEqualityComparer.Instance);
    // What each baked lamp was when baked.
    readonly Dictionary<Light, PackedLight> _baked = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Light> _varying = new(ReferenceEqualityComparer.Instance);
    readonly List<PackedLight> _lamps = [];
    readonly List<Light> _sources = [];
    List<StaticBatch> _batches = [];
    Task<List<Map>>? _pending;
    int _seen;
    bool _changed;

    /// <summary>Fewest lamps a map must take off a piece's per-pixel list: the map is one more texture read a pixel.</summary>
    public const int MinLampsSaved = 2;

    /// <summary>False draws without the maps, every lamp lit per pixel (tests and the bench compare the two); the maps are kept.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Lamps whose light is in the maps now.</summary>
    public int BakedLamps => _baked.Count;

    /// <summary>True when the lamp's light is in the maps now.</summary>
    public bool Holds(Light light) => _baked.ContainsKey(light);

    /// <summary>Pieces drawn with a map now.</summary>
    public int Maps { get; private set; }

    /// <summary>Milliseconds the last layout and first bake took on the workers (for the bench).</summary>
    public double LastLayoutMs { get; private set; }

    /// <summary>Texels of all maps now in use (for the bench).</summary>
    public int Texels { get; private set; }

    /// <summary>The light map to draw a merged piece with (0 for none) and the light its full texel stands for.</summary>
    public (uint Texture, float Scale) Of(StaticBatch batch) =>
        Enabled && _maps.TryGetValue(batch.Mesh, out var m) ? (m.Texture, m.Scale) : (0, 0);

    /// <summary>Waits for the pieces being laid out (tests and the bench); the next frame puts them in.</summary>
    public void Finish() => _pending?.Wait();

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
    /// After the frame's lamps were checked: starts laying out the pieces when the static geometry
    /// was merged anew (<paramref name="batches"/>, the renderer's list, whose pieces are swapped
    /// for laid-out ones as they come in), puts finished pieces in, bakes again the maps whose lamps
    /// changed or went away, and marks this frame's lamps baked or not accordingly.
    /// </summary>
    public void EndFrame(List<StaticBatch> batches, Span<LightInfo> lights, bool rebuilt, bool canBake)
    {
        var dirty = _changed || _seen != _baked.Count;
        // A baked lamp that went away stays out of the maps if it comes back: a lamp switched on
        // and off would otherwise have them baked again each time.
        if (_seen < _baked.Count)
            foreach (var l in _baked.Keys)
                if (!l.IsActiveAndEnabled) _varying.Add(l);
        if (rebuilt)
        {
            Free();
            _batches = batches;
            if (canBake) Start(lights);
            dirty = true;
        }
        else if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            PutIn(done);
            dirty = true;
        }
        if (!dirty) return;
        _baked.Clear();
        Texels = Maps = 0;
        foreach (var map in _maps.Values) Refresh(map, lights);
        foreach (ref var l in lights)
            l.Baked = l.Source != null && _baked.TryGetValue(l.Source, out var was) && was == l.Pack();
    }

    // The lamps worth baking into a piece: on static objects, unchanged so far, reaching it, and
    // enough of them to take lamps off its per-pixel list, which other lamps in reach would
    // otherwise fill up again; none when not.
    void Wanted(StaticBatch batch, Span<LightInfo> lights)
    {
        _lamps.Clear();
        _sources.Clear();
        if (!batch.Material.Shader.Lit) return;
        var reaching = 0;
        foreach (ref readonly var l in lights)
        {
            if (l.Strength <= 0 || !LightPicker.Reaches(l, batch.Min, batch.Max)) continue;
            reaching++;
            // A spot's cone edge is sharper than a texel: spots stay per pixel.
            if (l.Kind == LightKind.Spot || l.Source is not { } source || !source.SceneObject.IsStatic || _varying.Contains(source)) continue;
            _lamps.Add(l.Pack());
            _sources.Add(source);
        }
        var saved = Math.Min(LightPicker.MaxLights, reaching) - Math.Min(LightPicker.MaxLights, reaching - _lamps.Count);
        if (saved >= MinLampsSaved) return;
        _lamps.Clear();
        _sources.Clear();
    }

    // Lays out and bakes, on workers, every piece that has lamps worth baking now.
    void Start(Span<LightInfo> lights)
    {
        var work = new List<Map>();
        foreach (var batch in _batches)
        {
            Wanted(batch, lights);
            if (_lamps.Count == 0) continue;
            var map = new Map(batch);
            map.Lamps.AddRange(_lamps);
            map.Sources.AddRange(_sources);
            work.Add(map);
        }
        if (work.Count == 0) return;
        _pending = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            Parallel.ForEach(work, static map =>
            {
                var m = map.Batch.Mesh;
                // A copy: the piece as it is may be drawn meanwhile.
                var laid = new Platform.Mesh(m.Name) { Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Colors = m.Colors, Indices = m.Indices };
                if (LightBaker.Lay(laid) is not { } layout) return;
                map.Layout = layout;
                map.Batch = map.Batch with { Mesh = laid };
                Bake(map, layout);
            });
            LastLayoutMs = watch.Elapsed.TotalMilliseconds;
            return work;
        });
    }

    // Swaps the laid-out pieces into the renderer's list; their meshes go up at their next draw.
    void PutIn(Task<List<Map>> done)
    {
        foreach (var map in done.Result)
        {
            if (map.Layout == null) continue;
            var at = _batches.FindIndex(b => ReferenceEquals(b, map.Merged));
            if (at < 0) continue;
            GpuCache.Release(_batches[at].Mesh);
            _batches[at] = map.Batch;
            _maps[map.Batch.Mesh] = map;
        }
    }

    // Bakes the map again if its lamps are not what it holds, then uploads it if it is not up.
    void Refresh(Map map, Span<LightInfo> lights)
    {
        if (map.Layout is not { } layout) return;
        Wanted(map.Batch, lights);
        var same = _lamps.Count == map.Lamps.Count;
        for (var i = 0; same && i < _lamps.Count; i++) same = _lamps[i] == map.Lamps[i] && ReferenceEquals(_sources[i], map.Sources[i]);
        if (!same)
        {
            map.Lamps.Clear();
            map.Lamps.AddRange(_lamps);
            map.Sources.Clear();
            map.Sources.AddRange(_sources);
            if (map.Lamps.Count > 0)
            {
                Bake(map, layout);
                if (map.Texture != 0) Upload(map, layout);
            }
        }
        if (map.Lamps.Count == 0)
        {
            FreeTexture(map);
            return;
        }
        if (map.Texture == 0) Upload(map, layout);
        Maps++;
        Texels += layout.Width * layout.Height;
        for (var i = 0; i < map.Lamps.Count; i++) _baked[map.Sources[i]] = map.Lamps[i];
    }

    static void Bake(Map map, LightMapLayout layout)
    {
        map.Rgb ??= new float[layout.Width * layout.Height * 3];
        LightBaker.Bake(layout, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(map.Lamps), map.Rgb);
        Encode(map, layout);
    }

    // Eight bits a channel, scaled to the map's brightest texel: a quarter of the memory of floats,
    // and a step of the scale is below what the screen shows.
    static void Encode(Map map, LightMapLayout layout)
    {
        var rgb = map.Rgb!;
        var top = 1e-6f;
        foreach (var v in rgb) top = MathF.Max(top, v);
        map.Scale = top;
        var bytes = map.Bytes ??= new byte[layout.Width * layout.Height * 4];
        var k = 255 / top;
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            bytes[j] = (byte)(rgb[i] * k + 0.5f);
            bytes[j + 1] = (byte)(rgb[i + 1] * k + 0.5f);
            bytes[j + 2] = (byte)(rgb[i + 2] * k + 0.5f);
            bytes[j + 3] = 255;
        }
    }

    static void Upload(Map map, LightMapLayout layout)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        fixed (byte* data = map.Bytes)
        {
            if (map.Texture != 0)
            {
                Rlgl.UpdateTexture(map.Texture, 0, 0, layout.Width, layout.Height, format, data);
                return;
            }
            map.Texture = Rlgl.LoadTexture(data, layout.Width, layout.Height, format, 1);
        }
        var texture = new Texture2D { Id = map.Texture, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = format };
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

    /// <summary>Frees every map (the static geometry they belong to is gone); pieces still being laid out are dropped.</summary>
    public void Free()
    {
        foreach (var m in _maps.Values) FreeTexture(m);
        _maps.Clear();
        _baked.Clear();
        _pending = null;
        Texels = Maps = 0;
        // Lamps of scenes now gone need not be remembered.
        _varying.RemoveWhere(l => !l.IsActiveAndEnabled);
    }
}
