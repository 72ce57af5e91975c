using System.Diagnostics;
using System.Numerics;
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
/// Lamps that change only in brightness, all with one beat (torches flickering to the same clock),
/// are baked too: each is its light at the beat's low point plus a share of one pulse colour times
/// the beat, which the map keeps in its alpha and the program scales by this frame's beat. Every
/// frame each must still be what that says, or it leaves the maps like any lamp that changed.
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
        // What a full alpha texel stands for, in units of the beat times the pulse colour.
        public float PulseScale;
        // Holds a lamp that changed: drawn per pixel until baked again.
        public bool Stale;
        // The lamps baked into it and whose they are; for a pulsing lamp, its light at the low point
        // and its share of the pulse (0 for a steady one).
        public readonly List<PackedLight> Lamps = [];
        public readonly List<Light> Sources = [];
        public readonly List<float> Pulses = [];
    }

    // A lamp that pulses with the beat: its light at the beat's low point, the share of the pulse
    // colour it adds per unit of beat, and the rest of it, which must not change.
    readonly record struct Pulsing(PackedLight Low, float Share);

    // Pieces laid out or baked on the workers. Once taken in, it is used again for the next bake, so a
    // lamp going mid-play has its maps baked again without garbage on the main thread; work a merge
    // dropped may still be running, and the next bake then takes a new one.
    sealed class Bakes(StaticLightMaps owner) : IThreadPoolWorkItem
    {
        public readonly List<Map> Work = [];
        public Action<Map> Each = static _ => { };
        public Exception? Fault;
        readonly ManualResetEventSlim _done = new(true);

        public bool IsCompleted => _done.IsSet;

        public void Wait() => _done.Wait();

        public void Start()
        {
            Fault = null;
            _done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            var watch = Stopwatch.StartNew();
            try
            {
                Parallel.ForEach(Work, Each);
                owner.LastBakeMs = watch.Elapsed.TotalMilliseconds;
            }
            catch (Exception e)
            {
                Fault = e is AggregateException all ? all.InnerExceptions[0] : e;
            }
            _done.Set();
        }
    }

    // Maps come in, are baked again and freed mid-play (a slow machine's first ones after the
    // level's first seconds): each call's first use would otherwise bind it then.
    static StaticLightMaps()
    {
        NativeCalls.BindAhead(typeof(Rlgl), nameof(Rlgl.LoadTexture), typeof(void*), typeof(int), typeof(int), typeof(PixelFormat), typeof(int));
        NativeCalls.BindAhead(typeof(Rlgl), nameof(Rlgl.UpdateTexture), typeof(uint), typeof(int), typeof(int), typeof(int), typeof(int), typeof(PixelFormat), typeof(void*));
        NativeCalls.BindAhead(typeof(Rlgl), nameof(Rlgl.UnloadTexture), typeof(uint));
        NativeCalls.BindAhead(typeof(Raylib), nameof(Raylib.SetTextureFilter), typeof(Texture2D), typeof(TextureFilter));
        NativeCalls.BindAhead(typeof(Raylib), nameof(Raylib.SetTextureWrap), typeof(Texture2D), typeof(TextureWrap));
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
    // The lamps of the beat, their radiance each watched frame while watched, and the beat itself.
    readonly Dictionary<Light, Pulsing> _pulsing = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Light, List<Vector3>> _history = new(ReferenceEqualityComparer.Instance);
    Vector3 _pulseColor;
    float _beat;
    readonly List<PackedLight> _lamps = [];
    readonly List<Light> _sources = [];
    readonly List<float> _pulses = [];
    List<StaticBatch> _batches = [];
    Bakes? _pending, _spare;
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

    /// <summary>Lamps baked as pulsing with the beat (for the bench and tests).</summary>
    public int PulsingLamps => _pulsing.Count;

    /// <summary>
    /// The light map to draw a merged piece with (0 for none), the steady light its full texel
    /// stands for, and this frame's light of a full alpha texel.
    /// </summary>
    public (uint Texture, float Scale, Vector3 Pulse) Of(StaticBatch batch) =>
        Enabled && _maps.TryGetValue(batch.Mesh, out var m) && !m.Stale ? (m.Texture, m.Scale, _pulseColor * (_beat * m.PulseScale)) : (0, 0, default);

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
        if (_watched.TryGetValue(light, out var then))
        {
            // Only its brightness may change for it to pulse with the beat; how is judged after the watch.
            if (then != now && !SameButBrightness(then, now))
            {
                _watched.Remove(light);
                _history.Remove(light);
                _varying.Add(light);
            }
            else _history[light].Add(now.Color.AsVector3());
        }
        // Judged against the beat once every lamp of the frame is in.
        if (_pulsing.ContainsKey(light))
        {
            if (!_baked.ContainsKey(light)) return;
            info.Baked = true;
            _seen++;
            return;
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
        if (_pulsing.Count > 0) Beat(lights);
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
            var fault = done.Fault;
            // A piece that cannot be laid out or baked is lit per pixel, as before maps; the game goes on.
            if (fault != null)
            {
                Log.Warning($"light maps not made, lamps lit per pixel: {fault.GetType().Name}: {fault.Message}");
                // Not tried again until the next merge.
                Free();
            }
            else foreach (var map in done.Work) _arriving.Enqueue(map);
            done.Work.Clear();
            _spare = done;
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
            List<Light>? pulsing = null;
            foreach (var l in _watched.Keys)
            {
                if (!l.IsActiveAndEnabled) continue;
                var seen = _history[l];
                if (seen.Count == WatchedFrames + 1 && seen.TrueForAll(c => c == seen[0])) _steady.Add(l);
                else (pulsing ??= []).Add(l);
            }
            if (pulsing != null) JoinBeat(pulsing, lights);
            _watched.Clear();
            _history.Clear();
            Lay(lights);
        }
        if (!dirty) return;
        // A baked lamp that went away stays out of the maps if it comes back: a lamp switched on
        // and off would otherwise have them baked again each time.
        if (_seen < _baked.Count)
            foreach (var (l, _) in _baked)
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
            l.Baked = l.Source != null && _baked.TryGetValue(l.Source, out var was) && (was == l.Pack() || _pulsing.ContainsKey(l.Source));
    }

    // True when two packings of a lamp differ at most in its radiance, and that only in strength:
    // a colour that shifts cannot be one pulse colour times a beat.
    static bool SameButBrightness(in PackedLight a, in PackedLight b) =>
        a.Position == b.Position && a.Direction == b.Direction && a.Color.W == b.Color.W;

    // Lamps that changed during the watch: they pulse with one beat when each one's radiance is its
    // low point plus a share of one colour times a common beat, in every frame watched. The beat is
    // the brightness of one of them from its lowest, the one that most of the others fit; those that
    // do not fit stay per pixel. Only the first merge's lamps can make the beat: one already set is
    // not measured again.
    void JoinBeat(List<Light> lamps, Span<LightInfo> lights)
    {
        var frames = WatchedFrames + 1;
        // A new scene's torches make a beat of their own once the last scene's are gone.
        foreach (var l in _pulsing.Keys.ToArray())
            if (Find(lights, l) == default) _pulsing.Remove(l);
        var whole = lamps.FindAll(l => _history[l].Count == frames);
        foreach (var l in lamps)
            if (_history[l].Count != frames) _varying.Add(l);
        var best = (Fits: 0, Beat: (float[]?)null, Color: Vector3.Zero);
        if (_pulsing.Count == 0)
            foreach (var reference in whole)
                if (BeatOf(_history[reference]) is { } beat && ColorOf(_history[reference], beat) is { } color)
                {
                    var fits = whole.Count(l => Fitted(_history[l], beat, color) != null);
                    if (fits > best.Fits) best = (fits, beat, color);
                }
        if (best.Beat is not { } chosen)
        {
            foreach (var l in whole) _varying.Add(l);
            return;
        }
        _pulseColor = best.Color;
        foreach (var l in whole)
        {
            if (Fitted(_history[l], chosen, _pulseColor) is not var (offset, share))
            {
                _varying.Add(l);
                continue;
            }
            var now = Find(lights, l);
            _pulsing[l] = new Pulsing(now with { Color = new Vector4(offset, now.Color.W) }, share);
        }
        // The beat of this frame, which the maps are drawn with from now on.
        _beat = chosen[^1];
    }

    // A lamp's brightness through the watch from its lowest; null when it hardly changed.
    static float[]? BeatOf(List<Vector3> seen)
    {
        var (lo, hi) = (float.MaxValue, float.MinValue);
        foreach (var c in seen) (lo, hi) = (MathF.Min(lo, Luma(c)), MathF.Max(hi, Luma(c)));
        if (hi - lo < 1e-3f) return null;
        return [.. seen.Select(c => Luma(c) - lo)];
    }

    // What a lamp adds per unit of its own beat, scaled to unit brightness; null when it is no light.
    static Vector3? ColorOf(List<Vector3> seen, float[] beat)
    {
        var color = Fit(seen, beat).Slope;
        color /= MathF.Max(Luma(color), 1e-6f);
        return color.X < -1e-4f || color.Y < -1e-4f || color.Z < -1e-4f ? null : Vector3.Max(color, Vector3.Zero);
    }

    // A lamp's low point and share when it is that plus its share of the colour times the beat in every frame watched.
    static (Vector3 Offset, float Share)? Fitted(List<Vector3> seen, float[] beat, Vector3 color)
    {
        var (offset, slope) = Fit(seen, beat);
        var share = Luma(slope);
        var low = -Tolerance(offset);
        if (share <= 1e-4f || offset.X < low || offset.Y < low || offset.Z < low) return null;
        for (var t = 0; t < beat.Length; t++)
            if (!Near(seen[t], offset + color * (share * beat[t]))) return null;
        return (Vector3.Max(offset, Vector3.Zero), share);
    }

    // Least squares: radiance = offset + slope × beat.
    static (Vector3 Offset, Vector3 Slope) Fit(List<Vector3> seen, float[] beat)
    {
        double n = beat.Length, sb = 0, sbb = 0;
        foreach (var b in beat) (sb, sbb) = (sb + b, sbb + (double)b * b);
        var d = n * sbb - sb * sb;
        Vector3 offset = default, slope = default;
        for (var c = 0; c < 3; c++)
        {
            double sy = 0, sby = 0;
            for (var t = 0; t < beat.Length; t++) (sy, sby) = (sy + seen[t][c], sby + (double)beat[t] * seen[t][c]);
            var k = d > 0 ? (n * sby - sb * sy) / d : 0;
            offset[c] = (float)((sy - k * sb) / n);
            slope[c] = (float)k;
        }
        return (offset, slope);
    }

    static PackedLight Find(Span<LightInfo> lights, Light light)
    {
        foreach (ref readonly var l in lights)
            if (ReferenceEquals(l.Source, light)) return l.Pack();
        return default;
    }

    // Each frame: the beat read from the pulsing lamps in view (the median of what each says, so one
    // lamp that changed its own way cannot move the others), then each checked against it; one that
    // is no longer its low point plus its share times the beat leaves the maps this frame.
    void Beat(Span<LightInfo> lights)
    {
        Span<float> says = stackalloc float[Math.Min(lights.Length, 64)];
        var n = 0;
        foreach (ref readonly var l in lights)
            if (n < says.Length && l.Source is { } s && _pulsing.TryGetValue(s, out var p) && !_varying.Contains(s))
                says[n++] = (Luma(l.Pack().Color.AsVector3()) - Luma(p.Low.Color.AsVector3())) / p.Share;
        if (n == 0) return;
        says = says[..n];
        says.Sort();
        _beat = n % 2 == 1 ? says[n / 2] : (says[n / 2 - 1] + says[n / 2]) * 0.5f;
        foreach (ref readonly var l in lights)
        {
            if (l.Source is not { } s || !_pulsing.TryGetValue(s, out var p) || _varying.Contains(s)) continue;
            var now = l.Pack();
            if (SameButBrightness(now, p.Low) && Near(now.Color.AsVector3(), p.Low.Color.AsVector3() + _pulseColor * (p.Share * _beat))) continue;
            _varying.Add(s);
            _changed = true;
        }
    }

    static float Luma(Vector3 c) => c.X * 0.3f + c.Y * 0.59f + c.Z * 0.11f;

    // Radiance this close draws the same to well under a level of 255.
    static float Tolerance(Vector3 c) => 1e-4f * (1 + MathF.Max(c.X, MathF.Max(c.Y, c.Z)));

    static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= Tolerance(a);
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
        // Any of them may change or go mid-play.
        _varying.EnsureCapacity(_varying.Count + lights.Length);
        _watchFrames = 0;
        _watched.Clear();
        _history.Clear();
        foreach (ref readonly var l in lights)
            // A spot's cone edge is sharper than a texel: spots stay per pixel.
            if (l.Kind != LightKind.Spot && !l.Carried && l.Source is { } source && !_varying.Contains(source) && !_pulsing.ContainsKey(source))
            {
                _watched[source] = l.Pack();
                _history[source] = [l.Pack().Color.AsVector3()];
            }
    }

    // The lamps worth baking into a piece: steady so far, reaching it, and enough of them to take
    // lamps off its per-pixel list, which other lamps in reach would otherwise fill up again; none when not.
    void Wanted(StaticBatch batch, Span<LightInfo> lights)
    {
        _lamps.Clear();
        _sources.Clear();
        _pulses.Clear();
        if (!batch.Material.Shader.Lit) return;
        var reaching = 0;
        foreach (ref readonly var l in lights)
        {
            if (l.Strength <= 0 || !LightPicker.Reaches(l, batch.Min, batch.Max)) continue;
            reaching++;
            if (l.Source is not { } source || _varying.Contains(source)) continue;
            if (_pulsing.TryGetValue(source, out var p))
            {
                _lamps.Add(p.Low);
                _pulses.Add(p.Share);
            }
            else if (_steady.Contains(source))
            {
                _lamps.Add(l.Pack());
                _pulses.Add(0);
            }
            else continue;
            _sources.Add(source);
        }
        var saved = Math.Min(LightPicker.MaxLights, reaching) - Math.Min(LightPicker.MaxLights, reaching - _lamps.Count);
        if (saved >= MinLampsSaved) return;
        _lamps.Clear();
        _sources.Clear();
        _pulses.Clear();
    }

    // Every piece with lamps worth baking, laid out and baked on workers.
    void Lay(Span<LightInfo> lights)
    {
        var work = Job();
        foreach (var batch in _batches)
        {
            // Kept by the merge, with its map.
            if (_maps.ContainsKey(batch.Mesh)) continue;
            Wanted(batch, lights);
            if (_lamps.Count == 0) continue;
            var map = new Map(batch);
            map.Lamps.AddRange(_lamps);
            map.Sources.AddRange(_sources);
            map.Pulses.AddRange(_pulses);
            work.Work.Add(map);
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
        var work = Job();
        foreach (var map in _maps.Values)
        {
            if (!map.Stale) continue;
            Wanted(map.Batch, lights);
            map.Lamps.Clear();
            map.Lamps.AddRange(_lamps);
            map.Sources.Clear();
            map.Sources.AddRange(_sources);
            map.Pulses.Clear();
            map.Pulses.AddRange(_pulses);
            if (map.Lamps.Count > 0)
            {
                work.Work.Add(map);
                continue;
            }
            // Too few lamps left to be worth a map.
            FreeTexture(map);
            map.Stale = false;
        }
        Run(work, BakeAgain);
    }

    // Made with the type: a lambda is made at its first use, which for this one is mid-play.
    static readonly Action<Map> BakeAgain = static map => Bake(map, map.Layout!);

    Bakes Job()
    {
        var job = _spare ?? new Bakes(this);
        _spare = null;
        return job;
    }

    void Run(Bakes work, Action<Map> each)
    {
        if (work.Work.Count == 0)
        {
            _spare = work;
            return;
        }
        work.Each = each;
        _pending = work;
        work.Start();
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
                // By identity: a lambda over the map would be made for every piece put in.
                var at = _batches.IndexOfSame(map.Merged);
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
        map.Rgb ??= new float[layout.Width * layout.Height * 4];
        LightBaker.Bake(layout, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(map.Lamps), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(map.Pulses), map.Rgb);
        Encode(map, layout);
        // Only a step on the way to the bytes: several megabytes a level.
        map.Rgb = null;
    }

    // Eight bits a channel, the steady light scaled to the map's brightest texel and the pulse to its
    // own: a quarter of the memory of floats, and a step of the scale is below what the screen shows.
    static void Encode(Map map, LightMapLayout layout)
    {
        var rgba = map.Rgb!;
        float top = 1e-6f, pulse = 1e-6f;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            top = MathF.Max(top, MathF.Max(rgba[i], MathF.Max(rgba[i + 1], rgba[i + 2])));
            pulse = MathF.Max(pulse, rgba[i + 3]);
        }
        map.Scale = top;
        map.PulseScale = pulse;
        var bytes = map.Bytes ??= new byte[layout.Width * layout.Height * 4];
        var k = 255 / top;
        var kp = 255 / pulse;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            bytes[i] = (byte)(rgba[i] * k + 0.5f);
            bytes[i + 1] = (byte)(rgba[i + 1] * k + 0.5f);
            bytes[i + 2] = (byte)(rgba[i + 2] * k + 0.5f);
            bytes[i + 3] = (byte)(rgba[i + 3] * kp + 0.5f);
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
        _pulsing.Clear();
        _history.Clear();
        // Lamps of scenes now gone need not be remembered.
        _varying.RemoveWhere(l => !l.IsActiveAndEnabled);
    }
}
