using System.Diagnostics;
using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The light maps of the merged static geometry: the light of lamps that neither move nor change,
/// baked per texel, so the lighting program need not work it out per pixel. After each merge every
/// point lamp is watched for a few frames; those that stayed exactly the same are baked (a torch's
/// flicker or a swaying lamp shows at once). A baked lamp is compared with what was baked every
/// frame: when it changes or goes away, the pieces holding it are lit per pixel at once and baked
/// again without it, and it is never baked again. Spot lamps (the flashlight among them), lamps
/// under the camera and lamps that appear later stay per pixel. Laying out and baking run on worker threads; until a piece's
/// map is in, the piece is lit per pixel, which draws the same picture.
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
        // Holds a lamp that changed: drawn per pixel until baked again.
        public bool Stale;
        // The lamps baked into it and whose they are.
        public readonly List<PackedLight> Lamps = [];
        public readonly List<Light> Sources = [];
    }

    /// <summary>Most finished pieces put in a frame.</summary>
    public const int PutInPerFrame = 8;

    /// <summary>Frames a lamp must stay exactly the same after a merge to be baked.</summary>
    public const int WatchedFrames = 10;

    /// <summary>Fewest lamps a map must take off a piece's per-pixel list: the map is one more texture read a pixel.</summary>
    public const int MinLampsSaved = 2;

    // By the laid-out mesh, which the draw order does not move.
    readonly Dictionary<Platform.Mesh, Map> _maps = new(ReferenceEqualityComparer.Instance);
    // What each lamp in a map in use was when baked.
    readonly Dictionary<Light, PackedLight> _baked = new(ReferenceEqualityComparer.Instance);
    // The lamps as they were at the merge, while they are watched; then those that stayed the same.
    readonly Dictionary<Light, PackedLight> _watched = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Light> _steady = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Light> _varying = new(ReferenceEqualityComparer.Instance);
    readonly List<PackedLight> _lamps = [];
    readonly List<Light> _sources = [];
    List<StaticBatch> _batches = [];
    Task<(List<Map> Done, Exception? Fault)>? _pending;
    // Finished work not yet put in: a few pieces a frame, so uploads and new programs do not pile on one frame.
    readonly Queue<Map> _arriving = new();
    int _watchFrames = -1, _seen;
    bool _changed;

    /// <summary>False draws without the maps, every lamp lit per pixel (tests and the bench compare the two); the maps are kept.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the lamp's light is in the maps in use now.</summary>
    public bool Holds(Light light) => _baked.ContainsKey(light);

    /// <summary>Lamps whose light is in the maps in use now.</summary>
    public int BakedLamps => _baked.Count;

    /// <summary>Pieces drawn with a map now.</summary>
    public int Maps { get; private set; }

    /// <summary>Milliseconds the workers last took to lay out and bake (for the bench).</summary>
    public double LastBakeMs { get; private set; }

    /// <summary>Texels of all maps in use now (for the bench).</summary>
    public int Texels { get; private set; }

    /// <summary>The light map to draw a merged piece with (0 for none) and the light its full texel stands for.</summary>
    public (uint Texture, float Scale) Of(StaticBatch batch) =>
        Enabled && _maps.TryGetValue(batch.Mesh, out var m) && !m.Stale ? (m.Texture, m.Scale) : (0, 0);

    /// <summary>
    /// Runs the frames until the maps are in and nothing is being baked (tests and the bench; in the
    /// game they come in a few frames after a merge).
    /// </summary>
    public void Finish(Action frame)
    {
        for (var i = 0; i < WatchedFrames + 2 || _pending != null || _watchFrames >= 0 || _arriving.Count > 0; i++)
        {
            _pending?.Wait();
            frame();
            if (i > 1000) break;
        }
    }

    /// <summary>Waits for the work on the workers, if any, so it is put in at the next frame (the bench's pictures, frame for frame).</summary>
    public void Wait() => _pending?.Wait();

    /// <summary>Starts a frame's check of the lamps against what was watched and baked.</summary>
    public void BeginFrame() => (_seen, _changed) = (0, false);

    /// <summary>Marks a lamp of this frame baked when its light is in the maps exactly as it is now; notes one that changed.</summary>
    public void Check(ref LightInfo info)
    {
        if (info.Source is not { } light) return;
        if (_watchFrames < 0 && _baked.Count == 0) return;
        var now = info.Pack();
        if (_watched.TryGetValue(light, out var then) && then != now)
        {
            _watched.Remove(light);
            _varying.Add(light);
        }
        if (!_baked.TryGetValue(light, out var was)) return;
        if (was == now)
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
    /// After the frame's lamps were checked: after a merge (<paramref name="rebuilt"/>; <paramref name="batches"/>
    /// is the renderer's list, whose pieces are swapped for laid-out ones as they come in) starts
    /// watching the lamps, then has the pieces laid out and baked; puts finished work in; takes
    /// maps holding a lamp that changed or went away out of use and has them baked again; and marks
    /// this frame's lamps baked or not accordingly.
    /// </summary>
    public void EndFrame(List<StaticBatch> batches, Span<LightInfo> lights, bool rebuilt)
    {
        var dirty = _changed || _seen != _baked.Count;
        if (rebuilt)
        {
            Remerged(batches);
            Watch(lights);
            dirty = true;
        }
        else if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            var (work, fault) = done.Result;
            // A piece that cannot be laid out or baked is lit per pixel, as before maps; the game goes on.
            if (fault != null)
            {
                Log.Warning($"light maps not made, lamps lit per pixel: {fault.GetType().Name}: {fault.Message}");
                // Not tried again until the next merge.
                Free();
            }
            else foreach (var map in work) _arriving.Enqueue(map);
            dirty = true;
        }
        if (_arriving.Count > 0)
        {
            PutIn();
            dirty = true;
        }
        if (_watchFrames >= 0 && ++_watchFrames > WatchedFrames)
        {
            _watchFrames = -1;
            _steady.Clear();
            foreach (var l in _watched.Keys)
                if (l.IsActiveAndEnabled) _steady.Add(l);
            _watched.Clear();
            Lay(lights);
        }
        if (!dirty) return;
        // A baked lamp that went away stays out of the maps if it comes back: a lamp switched on
        // and off would otherwise have them baked again each time.
        if (_seen < _baked.Count)
            foreach (var l in _baked.Keys)
                if (!l.IsActiveAndEnabled) _varying.Add(l);
        _baked.Clear();
        Texels = Maps = 0;
        var stale = false;
        foreach (var map in _maps.Values)
        {
            if (map.Lamps.Count == 0) continue;
            foreach (var l in map.Sources) map.Stale |= _varying.Contains(l);
            stale |= map.Stale;
            if (map.Stale || map.Texture == 0) continue;
            Maps++;
            Texels += map.Layout!.Width * map.Layout.Height;
            for (var i = 0; i < map.Lamps.Count; i++) _baked[map.Sources[i]] = map.Lamps[i];
        }
        if (stale && _pending == null && _arriving.Count == 0) Rebake(lights);
        foreach (ref var l in lights)
            l.Baked = l.Source != null && _baked.TryGetValue(l.Source, out var was) && was == l.Pack();
    }

    // A merge keeps the pieces of materials it did not touch: their maps stay; those of pieces gone
    // are freed, and work still on the workers is dropped (its pieces are laid out again after the watch).
    void Remerged(List<StaticBatch> batches)
    {
        _batches = batches;
        _pending = null;
        _arriving.Clear();
        var live = new HashSet<Platform.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var b in batches) live.Add(b.Mesh);
        List<Platform.Mesh>? gone = null;
        foreach (var (mesh, map) in _maps)
        {
            if (live.Contains(mesh)) continue;
            FreeTexture(map);
            (gone ??= []).Add(mesh);
        }
        if (gone != null) foreach (var mesh in gone) _maps.Remove(mesh);
        _varying.RemoveWhere(l => !l.IsActiveAndEnabled);
    }

    void Watch(Span<LightInfo> lights)
    {
        _watchFrames = 0;
        _watched.Clear();
        foreach (ref readonly var l in lights)
            // A spot's cone edge is sharper than a texel: spots stay per pixel.
            if (l.Kind != LightKind.Spot && !l.Carried && l.Source is { } source && !_varying.Contains(source)) _watched[source] = l.Pack();
    }

    // The lamps worth baking into a piece: steady so far, reaching it, and enough of them to take
    // lamps off its per-pixel list, which other lamps in reach would otherwise fill up again; none when not.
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
            if (l.Source is not { } source || !_steady.Contains(source) || _varying.Contains(source)) continue;
            _lamps.Add(l.Pack());
            _sources.Add(source);
        }
        var saved = Math.Min(LightPicker.MaxLights, reaching) - Math.Min(LightPicker.MaxLights, reaching - _lamps.Count);
        if (saved >= MinLampsSaved) return;
        _lamps.Clear();
        _sources.Clear();
    }

    // Every piece with lamps worth baking, laid out and baked on workers.
    void Lay(Span<LightInfo> lights)
    {
        var work = new List<Map>();
        foreach (var batch in _batches)
        {
            // Kept by the merge, with its map.
            if (_maps.ContainsKey(batch.Mesh)) continue;
            Wanted(batch, lights);
            if (_lamps.Count == 0) continue;
            var map = new Map(batch);
            map.Lamps.AddRange(_lamps);
            map.Sources.AddRange(_sources);
            work.Add(map);
        }
        Run(work, static map =>
        {
            var m = map.Batch.Mesh;
            // A copy: the piece as it is may be drawn meanwhile.
            var laid = new Platform.Mesh(m.Name) { Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Colors = m.Colors, Indices = m.Indices };
            if (LightBaker.Lay(laid) is not { } layout) return;
            map.Layout = layout;
            map.Batch = map.Batch with { Mesh = laid };
            Bake(map, layout);
        });
    }

    // The maps taken out of use, baked again on workers with the lamps still steady.
    void Rebake(Span<LightInfo> lights)
    {
        var work = new List<Map>();
        foreach (var map in _maps.Values)
        {
            if (!map.Stale) continue;
            Wanted(map.Batch, lights);
            map.Lamps.Clear();
            map.Lamps.AddRange(_lamps);
            map.Sources.Clear();
            map.Sources.AddRange(_sources);
            if (map.Lamps.Count > 0)
            {
                work.Add(map);
                continue;
            }
            // Too few lamps left to be worth a map.
            FreeTexture(map);
            map.Stale = false;
        }
        Run(work, static map => Bake(map, map.Layout!));
    }

    void Run(List<Map> work, Action<Map> each)
    {
        if (work.Count == 0) return;
        _pending = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                Parallel.ForEach(work, each);
            }
            catch (AggregateException e)
            {
                return (work, e.InnerExceptions[0]);
            }
            LastBakeMs = watch.Elapsed.TotalMilliseconds;
            return (work, (Exception?)null);
        });
    }

    // Swaps newly laid-out pieces into the renderer's list (their meshes go up at their next draw)
    // and uploads the maps; one whose lamps changed meanwhile is taken out of use again by the caller.
    void PutIn()
    {
        for (var n = 0; n < PutInPerFrame && _arriving.TryDequeue(out var map); n++)
        {
            if (map.Layout is not { } layout) continue;
            if (!_maps.ContainsKey(map.Batch.Mesh))
            {
                var at = _batches.FindIndex(b => ReferenceEquals(b, map.Merged));
                if (at < 0) continue;
                GpuCache.Release(_batches[at].Mesh);
                _batches[at] = map.Batch;
                _maps[map.Batch.Mesh] = map;
            }
            Upload(map, layout);
            map.Stale = false;
        }
    }

    static void Bake(Map map, LightMapLayout layout)
    {
        map.Rgb ??= new float[layout.Width * layout.Height * 3];
        LightBaker.Bake(layout, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(map.Lamps), map.Rgb);
        Encode(map, layout);
        // Only a step on the way to the bytes: several megabytes a level.
        map.Rgb = null;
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
        var fresh = map.Texture == 0;
        fixed (byte* data = map.Bytes)
        {
            if (fresh) map.Texture = Rlgl.LoadTexture(data, layout.Width, layout.Height, format, 1);
            else Rlgl.UpdateTexture(map.Texture, 0, 0, layout.Width, layout.Height, format, data);
        }
        // The driver keeps its own copy; a bake again makes new ones.
        map.Bytes = null;
        if (!fresh) return;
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
        _arriving.Clear();
        _watchFrames = -1;
        _watched.Clear();
        _steady.Clear();
        Texels = Maps = 0;
        // Lamps of scenes now gone need not be remembered.
        _varying.RemoveWhere(l => !l.IsActiveAndEnabled);
    }
}
