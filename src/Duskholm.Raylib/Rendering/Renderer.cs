using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskholm.Platform;
using Duskholm.Raylib.Gui;
using Duskholm.Raylib.Input;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the scene from the main camera: merged static geometry, props grouped by mesh and
/// material (instanced when repeated), transparent surfaces after opaque ones, then particles and
/// trails. The 3D view may go through a smaller render texture, shown under the next frame's UI where
/// that gains frames; the UI is always drawn at full size.
/// </summary>
internal sealed unsafe class Renderer : IRenderBackend
{
    const int InstanceThreshold = 3;

    readonly LitShader _single;
    readonly LitShader _instanced;
    // A group not drawn for a frame goes back to the spares, so a prop walking into a new cell takes
    // a spare instead of making a group mid-walk; a group drawn every frame keeps its grown matrices.
    readonly Dictionary<(Platform.Mesh, Platform.Material, int, int), DrawGroup> _groups = [];
    readonly Stack<DrawGroup> _spareGroups = [];
    readonly List<DrawGroup> _opaque = [];
    readonly List<DrawGroup> _transparent = [];
    readonly List<ParticleSystem> _particleSystems = [];
    readonly List<TrailRenderer> _trails = [];
    // Held here: the upload cache frees what nothing holds, and the particles' sprite is ours alone.
    readonly Platform.Texture _sprite = SoftDot();
    readonly StaticLightMaps _lightMaps = new();
    readonly Raylib_cs.Shader _copy;
    LightInfo[] _lights = new LightInfo[32];
    int _lightCount;
    LightInfo? _flashlight;
    int _flashIndex = -1;
    readonly Comparison<StaticBatch> _nearFirst;
    Vector3 _sortEye;
    PackedLight[] _packed = new PackedLight[32];
    List<StaticBatch> _static = [];
    readonly List<StaticBatch> _nearOrder = [];
    Dictionary<MeshRenderer, BuiltStatic> _built = [];
    Dictionary<MeshRenderer, BuiltStatic> _building = [];
    readonly HashSet<Platform.Material> _touched = [];
    readonly List<object?> _toUpload = [];
    int _uploaded;
    Occluders _occluders = Occluders.None;
    readonly List<MeshRenderer> _moving = [];
    int _hiddenProps, _hiddenPieces;
    int _staticSignature;
    int _sinceFlush;
    int _sentVertices, _sentTriangles;
    readonly SmallView _small = new();
    ViewPacing _pacing = new();
    long _frameNumber;
    // This frame drew its own view below full size and waited for it: a sample for the pacing rule.
    bool _measured;
    long _waitTicks;
    long _presented = Stopwatch.GetTimestamp();
    // This frame's view, still to go into the small view's back texture once the window pass is sent.
    bool _viewPending;
    Camera? _pendingCamera;
    Raylib_cs.Color _pendingBackground;
    Matrix4x4 _cameraWorld;
    Frustum _frustum;

    Renderer(LitShader single, LitShader instanced, Raylib_cs.Shader copy)
    {
        _copy = copy;
        _nearFirst = (a, b) => Gap(_sortEye, a.Min, a.Max).CompareTo(Gap(_sortEye, b.Min, b.Max));
        _single = single;
        _instanced = instanced;
        GpuCache.Get(_sprite);
    }

    /// <summary>Fraction of the window the 3D view is drawn at, then scaled up (0.25 … 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draws the UI widgets after the GUI pass.</summary>
    public WidgetRenderer? Widgets { get; set; }

    /// <summary>Draws a rewarded video over everything while one is shown.</summary>
    public AdOverlayRenderer? Ads { get; set; }

    /// <summary>Draws the touch controls over everything.</summary>
    public TouchOverlay? Touch { get; set; }

    /// <summary>Where the current frame is saved as PNG before it is shown; null for no capture.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Where to save the frame in which the game asks to quit or the window is closed.</summary>
    public string? CaptureOnQuit { get; set; }

    /// <summary>True once a capture was written.</summary>
    public bool Captured { get; private set; }

    /// <summary>
    /// Draw calls sent before the driver is told to start on them; 0 leaves it all to the end of the
    /// frame. A software rasteriser only starts on a frame's pixels when flushed, so without this
    /// its threads wait while the main thread sends the draws, and the main thread waits for them.
    /// Each flush wakes every rasteriser thread, so flushing often costs more than it overlaps: 160
    /// drew 5-7 % more frames than 40 on a quiet machine and 10-18 % more on a busy one, and no scene
    /// was worse by more than 2 %.
    /// </summary>
    public int FlushEvery { get; set; } = 160;

    /// <summary>Draws with the one general lighting program instead of one compiled per count of lights (tests compare the two).</summary>
    internal bool GeneralProgramOnly
    {
        get => _single.GeneralOnly;
        set => _single.GeneralOnly = _instanced.GeneralOnly = value;
    }

    /// <summary>Draws single meshes through raylib's own mesh draw instead of leaving state bound between draws (the bench and tests compare the two).</summary>
    internal static bool SubmitThroughRaylib
    {
        get => LitShader.ThroughRaylib;
        set => LitShader.ThroughRaylib = value;
    }

    /// <summary>Bakes the light of lamps on static objects into the merged static geometry (off: every lamp lit per pixel).</summary>
    internal bool BakeStaticLights
    {
        get => _lightMaps.Enabled;
        set => _lightMaps.Enabled = value;
    }

    /// <summary>The static geometry's light maps (for tests and the bench).</summary>
    internal StaticLightMaps LightMaps => _lightMaps;

    /// <summary>Lighting programs compiled so far, both general ones included.</summary>
    internal int ProgramsCompiled => _single.Compiled + _instanced.Compiled;

    /// <summary>Merged static batches made so far (tests read it to see what a change rebuilt).</summary>
    internal int StaticBuilt { get; private set; }

    /// <summary>The merged static batches being drawn (tests compare them across a change).</summary>
    internal IReadOnlyList<StaticBatch> StaticBatches => _static;

    /// <summary>How many draw calls the last frame made (for the bench).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Program switches, uniform uploads and texture binds of the last frame's view (for the bench).</summary>
    public SubmitCounts Submitted { get; private set; }

    /// <summary>Lights handed to the last frame's draws, summed over its draw calls (for the bench).</summary>
    public int LightsPerDraw { get; private set; }

    /// <summary>Vertices and triangles the last frame's view sent to the driver, instances counted each (for the bench).</summary>
    public (int Vertices, int Triangles) Sent => (_sentVertices, _sentTriangles);

    /// <summary>Props in the last frame's view that a wall hid wholly, so they were not sent (for the bench).</summary>
    public int HiddenProps => _hiddenProps;

    /// <summary>Merged static pieces in the last frame's view that a wall hid wholly (for the bench).</summary>
    public int HiddenPieces => _hiddenPieces;

    /// <summary>Sends props and merged pieces that a wall hides too (for the bench and tests, which compare both ways).</summary>
    internal bool DrawHidden { get; set; }

    /// <summary>
    /// Blends opaque surfaces with what is behind them, as raylib does by default; off, they are
    /// written without reading the picture back, which a software rasteriser pays for per pixel.
    /// </summary>
    internal bool BlendOpaque { get; set; }

    /// <summary>
    /// Which opaque draws go through a depth-only pass first, so the lit pass shades each pixel once:
    /// none, the merged pieces, those and the props, or the merged pieces only while the guess says
    /// the pieces' order would light many pixels more than once.
    /// </summary>
    internal enum DepthFirst { None, Static, All, WhereItPays }

    /// <inheritdoc cref="DepthFirst"/>
    internal DepthFirst PrePass { get; set; } = DepthFirst.WhereItPays;

    /// <summary>
    /// Where it pays, the walls go depth first while the pieces' order would light each pixel they
    /// cover this many times or more (guessed every few frames), and stop at a tenth less. Always on,
    /// the pass cost 3-12 % of a frame in the levels' views with little drawn over, and saved up to a
    /// quarter in those over 1.4 (upstairs over S_07's street, whose ground piece sorts first).
    /// </summary>
    internal float DepthFirstOver { get; set; } = 1.4f;

    /// <summary>The last guess of how many times the merged pieces light each pixel they cover (for the bench).</summary>
    internal float GuessedOverdraw { get; private set; } = 1;

    /// <summary>
    /// The most merged pieces, nearest first, whose depth goes first; the rest write theirs as they are
    /// lit. The nearest hold most of the picture: 8 drew S_07's start 1.19 times as fast as none and
    /// 1.12 times as fast as all of them.
    /// </summary>
    internal int PrePassPieces { get; set; } = 8;

    /// <summary>Lights a merged piece with every lamp that reaches its box, not only those reaching what it was made of (tests and the bench compare the two).</summary>
    internal bool WholePieceReach { get; set; }

    /// <summary>Parts of the frame to leave out, so the bench can tell what each costs; nothing in the game.</summary>
    [Flags]
    internal enum Parts { None = 0, Lamps = 1, Flashlight = 2, Effects = 4, Carried = 8, Props = 16, Interface = 32, ScaleUp = 64 }

    /// <inheritdoc cref="Parts"/>
    internal Parts LeftOut { get; set; }

    /// <summary>Scales a smaller view up by its nearest pixel instead of smoothly (the bench compares the two).</summary>
    internal bool NearestScaleUp { get; set; }

    /// <summary>
    /// Wall-clock ticks spent from the smaller view's last draw to the scale-up sent (the driver
    /// finishes the view first), and in presenting the frame, summed since the bench last zeroed them.
    /// </summary>
    internal (long ScaleUp, long Present) Waited;

    /// <summary>The merged static pieces and the view's planes of the last frame (for the bench).</summary>
    internal (IReadOnlyList<StaticBatch> Batches, Frustum View, Vector3 Eye) LastView => (_static, _frustum, _cameraWorld.Translation);

    /// <summary>The renderer, or null (logged) when the shaders do not compile.</summary>
    public static Renderer? Create()
    {
        var shaders = LitShader.Load();
        if (shaders is not { } s)
        {
            Log.Error("the lighting shader did not compile; nothing can be drawn");
            return null;
        }
        // Without its own program the scaled view goes up through raylib's default one, a little slower.
        var copy = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
        return new Renderer(s.Single, s.Instanced, Raylib.IsShaderValid(copy) ? copy : default);
    }

    /// <inheritdoc/>
    public void DrawWorld()
    {
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        var bg = Platform.Brightness.Apply(camera?.Background ?? Platform.Color.Black, Platform.Options.Get(Platform.Options.Brightness));
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var scale = Math.Clamp(RenderScale, 0.25f, 1f);
        _frameNumber++;
        ShownViewAge = 0;
        DrawCalls = 0;
        LightsPerDraw = 0;
        _sentVertices = _sentTriangles = _hiddenPieces = 0;
        _viewPending = _measured = false;
        if (scale >= 0.999f)
        {
            Raylib.ClearBackground(ToRay(bg));
            if (camera != null) Draw3D(camera, width, height);
            return;
        }
        var w = Math.Max(1, (int)(width * scale));
        var h = Math.Max(1, (int)(height * scale));
        var filter = NearestScaleUp ? TextureFilter.Point : TextureFilter.Bilinear;
        // Last frame's view only while it is the same scene through the same camera: after a load, a
        // resize, a change of scale or a capture the view is drawn and waited for now, as at first.
        var ready = _small.Ready(_frameNumber, w, h, filter, camera);
        // The same events make the pacing rule measure again: its figures were of another view.
        if (!ready || Scenes.IsLoading) _pacing.StartOver();
        var late = ViewTiming switch
        {
            Timing.OwnFrame => false,
            Timing.NextFrame => true,
            _ => _pacing.ShowsLate(PacedFrameMs),
        };
        var previous = ready && late && !Scenes.IsLoading && !Capturing;
        _measured = ViewTiming == Timing.Measured && !previous && !Scenes.IsLoading && !Capturing;
        ShownViewAge = previous ? 1 : 0;
        _viewPending = previous;
        _pendingCamera = previous ? camera : null;
        _pendingBackground = ToRay(bg);
        if (!previous) DrawSmallView(camera, _pendingBackground, w, h);
        _waitTicks = ScaleUp(_small.Front.Texture, w, h, width, height);
    }

    /// <summary>
    /// The time the host holds a frame to (vsync, the frame-rate cap), in ms; 0 when frames are not paced.
    /// Below full size, a view is shown the frame after it was drawn only where that gains frames.
    /// </summary>
    public double PacedFrameMs { get; set; }

    /// <summary>When a view below full size is shown: as the pacing rule decides, or always one way.</summary>
    internal enum Timing { Measured, OwnFrame, NextFrame }

    /// <summary>
    /// Shows each view below full size in its own frame, waiting for the driver to finish it, or in the
    /// next frame under that frame's interface, instead of as <see cref="ViewPacing"/> decides (the bench
    /// and tests compare the two).
    /// </summary>
    internal Timing ViewTiming { get; set; }

    /// <summary>The rule deciding when a view below full size is shown (tests read it, or set one of their own).</summary>
    internal ViewPacing Pacing
    {
        get => _pacing;
        set => _pacing = value;
    }

    /// <summary>Frames between the view shown by the last frame and that frame: 1 when it showed the view finished the frame before.</summary>
    internal int ShownViewAge { get; private set; }

    // The path this frame is saved to: the one asked for, or on the way out the one for quitting.
    string? CaptureNow => CapturePath ?? (CaptureOnQuit != null && (App.QuitRequested || Raylib.WindowShouldClose()) ? CaptureOnQuit : null);

    bool Capturing => CaptureNow != null;

    // The view into the small view's back texture, which then becomes the front one.
    void DrawSmallView(Camera? camera, Raylib_cs.Color background, int w, int h)
    {
        // Straight into the small texture: copying the view out of a corner of the window made the
        // driver wait for the view mid-frame and copy it once more (a fifth of the frame's CPU in the menu).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_small.Back.Id);
        Rlgl.Viewport(0, 0, w, h);
        Raylib.ClearBackground(background);
        if (camera != null) Draw3D(camera, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // Back to the whole window, in its pixels (which a high-density display makes more than its size).
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _small.Finished(_frameNumber, camera);
    }

    // Returns the ticks from sending the scale-up until the driver took it.
    long ScaleUp(Texture2D view, int w, int h, int width, int height)
    {
        var start = Stopwatch.GetTimestamp();
        // The view covers the whole window, opaque: no blending, which on a software rasteriser
        // would read every pixel back for nothing.
        Rlgl.DisableColorBlend();
        // Only the texture: raylib's default program also multiplies by two white colours, a seventh
        // of the cost of every pixel of the window here.
        if (_copy.Id != 0) Raylib.BeginShaderMode(_copy);
        // Render textures are stored bottom-up: a negative source height flips them back.
        if ((LeftOut & Parts.ScaleUp) == 0)
            Raylib.DrawTexturePro(view, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (_copy.Id != 0) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        var waited = Stopwatch.GetTimestamp() - start;
        Waited.ScaleUp += waited;
        return waited;
    }

    const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <inheritdoc/>
    public void DrawWidgetsAndPresent()
    {
        if ((LeftOut & Parts.Interface) == 0)
        {
            Widgets?.Draw();
            Touch?.Draw();
            Ads?.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        if (Platform.Options.Get(Platform.Options.ShowFrameRate)) DrawFrameRate();
        if (CaptureNow is { } path) Capture(path);
        if (_viewPending)
        {
            _viewPending = false;
            // The window pass goes to the rasteriser first, to be drawn while this view is sent.
            DriverFlush.Run();
            DrawSmallView(_pendingCamera, _pendingBackground, _small.Back.Texture.Width, _small.Back.Texture.Height);
            _pendingCamera = null;
        }
        var start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var end = Stopwatch.GetTimestamp();
        Waited.Present += end - start;
        if (_measured)
        {
            _measured = false;
            // From the last present's end: the pacing waits are inside the present.
            if (_pacing.Add(Milliseconds(_waitTicks), Milliseconds(start - _presented), Milliseconds(end - _presented))) LogPacing();
        }
        _presented = end;
    }

    static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void LogPacing()
    {
        var (wait, work, frame) = _pacing.Medians;
        var pace = _pacing.PacedMs > 0 ? $"asked to pace them to {_pacing.PacedMs:F1} ms" : "not paced";
        Log.Info($"render scale {RenderScale:0.##}: the view is shown {(_pacing.Late ? "the frame after it is drawn" : "in its own frame")} (waited {wait:F2} ms for it, {work:F1} ms of work in a frame of {frame:F1} ms, {pace})");
    }

    // Bottom left, the one corner the level's interface leaves free: small, on a dark plate.
    static void DrawFrameRate()
    {
        var text = FrameRateText.Of(Raylib.GetFPS());
        var size = Math.Max(14, Raylib.GetScreenHeight() / 40);
        var width = Raylib.MeasureText(text, size);
        var top = Raylib.GetScreenHeight() - size - 12;
        Raylib.DrawRectangle(4, top - 4, width + 12, size + 8, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(text, 10, top, size, new Raylib_cs.Color(220, 220, 160, 255));
    }

    void Capture(string path)
    {
        CapturePath = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Captured = Raylib.ExportImage(image, path);
            if (!Captured) Log.Error($"could not save the screenshot to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the screenshot to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void Draw3D(Camera camera, int width, int height)
    {
        _cameraWorld = DrawTransforms.Of(camera.Transform);
        var view = Handedness.View(_cameraWorld);
        var projection = Handedness.Projection(camera.DrawnFieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        _frustum = Frustum.From(view * projection);
        UploadSome();
        // From a scene's second frame on, under its opening fade: the lighting programs it has not needed yet.
        if (_framesSinceRebuild++ > 0 && !_single.CompileAhead(2)) _instanced.CompileAhead(2);
        Collect(camera);
        LitShader.Counts = default;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Handedness.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Handedness.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var eye = _cameraWorld.Translation;
        // The flashlight goes last in the frame's list, so the lamps keep their indices.
        var lamps = _lightCount;
        _flashIndex = -1;
        if (_flashlight is { } flash)
        {
            if (lamps == _lights.Length) Array.Resize(ref _lights, lamps * 2);
            _lights[lamps] = flash;
            _flashIndex = lamps;
        }
        if (_packed.Length < _lights.Length) _packed = new PackedLight[_lights.Length];
        for (var i = 0; i < lamps + (_flashIndex >= 0 ? 1 : 0); i++) _packed[i] = _lights[i].Pack();
        _single.SetFrame(eye);
        _instanced.SetFrame(eye);
        var lights = new ReadOnlySpan<LightInfo>(_lights, 0, lamps);

        // Nearest first: the depth test then rejects hidden walls before their lighting is paid for.
        _sortEye = eye;
        // Sorted from the build order each frame: sorting last frame's order again swapped pieces at
        // the same distance every frame, and where two met in one plane the picture flickered.
        _nearOrder.Clear();
        _nearOrder.AddRange(_static);
        _nearOrder.Sort(_nearFirst);
        foreach (var g in _opaque) g.SortKey = Gap(eye, g.Min, g.Max);
        _opaque.Sort(NearGroupsFirst);
        // Opaque surfaces cover what is behind them: blending them would only read the picture back.
        if (!BlendOpaque) Rlgl.DisableColorBlend();
        var depthFirst = WantsDepthFirst(camera, width / (float)height) ? DrawDepthFirst(PrePassPieces) : WarmDepthFirst();
        DrawStatic(lights, transparent: false);
        // The props draw over the walls' depths, and without a pass of their own write theirs.
        if (depthFirst && PrePass != DepthFirst.All) Rlgl.EnableDepthMask();
        // The walls are most of the picture: let the rasteriser start on them while props are sent.
        if (FlushEvery > 0) Flush();
        if ((LeftOut & Parts.Props) == 0) foreach (var g in _opaque) DrawGroup(g, lights);
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();

        if (_transparent.Count > 0 || HasTransparentStatic())
        {
            Rlgl.DisableDepthMask();
            DrawStatic(lights, transparent: true);
            foreach (var g in _transparent) g.SortKey = Vector3.DistanceSquared((g.Min + g.Max) * 0.5f, eye);
            _transparent.Sort(FarGroupsFirst);
            foreach (var g in _transparent) DrawGroup(g, lights);
            Rlgl.EnableDepthMask();
        }

        LitShader.Unbind();
        Submitted = LitShader.Counts;
        if ((LeftOut & Parts.Effects) == 0) DrawEffects();
        // The interface is sent next, while the last of the view is drawn.
        if (FlushEvery > 0) Flush();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Guesses the overdraw in the next frame, whichever frame that is (for the bench).</summary>
    internal void GuessNextFrame() => _sinceGuess = GuessEvery;

    const int GuessEvery = 4;
    int _sinceGuess = GuessEvery;
    bool _depthFirstOn;
    readonly List<StaticBatch> _inView = [];

    // Until the pass has drawn a piece, frames go through it whole (the picture is the same either
    // way): its first run makes the driver's and the runtime's first calls, which allocate, and would
    // otherwise come when the pass first turns on mid-walk.
    bool _depthFirstWarm;
    int _depthFirstPieces;

    bool WarmDepthFirst()
    {
        if (_depthFirstWarm || PrePass == DepthFirst.None) return false;
        var drawn = DrawDepthFirst(PrePassPieces);
        _depthFirstWarm = !drawn || _depthFirstPieces > 0;
        return drawn;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool WantsDepthFirst(Camera camera, float aspect)
    {
        if (PrePass != DepthFirst.WhereItPays) return PrePass != DepthFirst.None;
        if (++_sinceGuess < GuessEvery) return _depthFirstOn;
        _sinceGuess = 0;
        _inView.Clear();
        foreach (var batch in _nearOrder)
            if (!batch.Material.Transparent && _frustum.Sees(batch.Min, batch.Max) && (DrawHidden || !_occluders.Hides(batch.Min, batch.Max))) _inView.Add(batch);
        var t = camera.Transform;
        GuessedOverdraw = OverdrawGuess.Of(CollectionsMarshal.AsSpan(_inView), _cameraWorld.Translation, t.Forward, t.Up, camera.DrawnFieldOfView, aspect, camera.FarClip);
        _inView.Clear();
        // A little apart, so a view near the line does not switch every guess.
        _depthFirstOn = GuessedOverdraw >= (_depthFirstOn ? DepthFirstOver * 0.9f : DepthFirstOver);
        return _depthFirstOn;
    }

    // Every opaque draw's depth with colour writes off, so the lit pass after it, testing less or
    // equal, shades only the nearest surface of each pixel; that pass writes no depth, since it is
    // all there. False, with nothing drawn, where the depth program is missing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool DrawDepthFirst(int most)
    {
        if (!_single.SetDepthOnly() || (PrePass == DepthFirst.All && !_instanced.SetDepthOnly())) return false;
        Rlgl.ColorMask(false, false, false, false);
        var pieces = 0;
        foreach (var batch in _nearOrder)
        {
            if (batch.Material.Transparent || !Drawable(batch, count: false)) continue;
            if (pieces++ >= most) break;
            _single.Draw(GpuCache.Get(batch.Mesh).Mesh, Matrix4x4.Identity, identity: true);
            Drawn();
        }
        _depthFirstPieces = Math.Min(pieces, most);
        if (PrePass == DepthFirst.All && (LeftOut & Parts.Props) == 0)
        {
            foreach (var g in _opaque)
            {
                if (g.Count == 0) continue;
                if (g.Count + g.Hidden >= InstanceThreshold)
                {
                    fixed (Matrix4x4* m = g.Matrices) Raylib.DrawMeshInstanced(g.Gpu.Mesh, _instanced.Material, m, g.Count);
                    LitShader.Forget();
                    Drawn();
                    continue;
                }
                for (var i = 0; i < g.Count; i++)
                {
                    _single.Draw(g.Gpu.Mesh, g.Matrices[i], identity: false);
                    Drawn();
                }
            }
        }
        Rlgl.ColorMask(true, true, true, true);
        // Where only some went first, the rest write their depths in the lit pass.
        if (pieces <= most) Rlgl.DisableDepthMask();
        return true;
    }

    // In view, not hidden by a wall, and uploaded; counted as hidden when asked to.
    bool Drawable(StaticBatch batch, bool count)
    {
        if (!_frustum.Sees(batch.Min, batch.Max)) return false;
        // A piece behind a wall can hide nothing that wall does not hide too: its props stay judged right.
        if (!DrawHidden && _occluders.Hides(batch.Min, batch.Max))
        {
            if (count) _hiddenPieces++;
            return false;
        }
        return GpuCache.Get(batch.Mesh).Valid;
    }

    bool HasTransparentStatic()
    {
        foreach (var b in _static)
            if (b.Material.Transparent) return true;
        return false;
    }

    void DrawStatic(ReadOnlySpan<LightInfo> lights, bool transparent)
    {
        foreach (var batch in _nearOrder)
        {
            if (batch.Material.Transparent != transparent || !Drawable(batch, count: true)) continue;
            var gpu = GpuCache.Get(batch.Mesh);
            var (map, scale, pulse) = _lightMaps.Of(batch);
            // A map is drawn only by a program that reads it; otherwise its lamps are lit per pixel.
            if (map != 0 && !_single.CanBake) map = 0;
            SetLights(_single, batch.Material, lights, batch.Min, batch.Max, map, scale, pulse, WholePieceReach ? default : batch.Parts);
            _single.SetMaterial(batch.Material, GpuCache.Get(batch.Material.Texture));
            _single.Draw(gpu.Mesh, Matrix4x4.Identity, identity: true);
            AddSent(gpu.Mesh, 1);
            Drawn();
        }
    }

    void DrawGroup(DrawGroup g, ReadOnlySpan<LightInfo> lights)
    {
        if (g.Count == 0) return;
        var shader = g.Count + g.Hidden >= InstanceThreshold ? _instanced : _single;
        SetLights(shader, g.Material, lights, g.Min, g.Max);
        shader.SetMaterial(g.Material, GpuCache.Get(g.Material.Texture));
        if (shader == _instanced)
        {
            fixed (Matrix4x4* m = g.Matrices) Raylib.DrawMeshInstanced(g.Gpu.Mesh, shader.Material, m, g.Count);
            // It unbinds its program, texture and vertex array when done.
            LitShader.Forget();
            AddSent(g.Gpu.Mesh, g.Count);
            Drawn();
            return;
        }
        for (var i = 0; i < g.Count; i++)
        {
            shader.Draw(g.Gpu.Mesh, g.Matrices[i], identity: false);
            Drawn();
        }
        AddSent(g.Gpu.Mesh, g.Count);
    }

    void AddSent(in Raylib_cs.Mesh mesh, int times)
    {
        _sentVertices += mesh.VertexCount * times;
        _sentTriangles += mesh.TriangleCount * times;
    }

    void Drawn()
    {
        DrawCalls++;
        if (FlushEvery > 0 && ++_sinceFlush >= FlushEvery) Flush();
    }

    void Flush()
    {
        _sinceFlush = 0;
        LitShader.Unbind();
        DriverFlush.Run();
    }

    // The strongest lamps that reach the box, and the flashlight when its beam can: points first,
    // then spots, as the program runs them. Unlit surfaces take none. With a light map, the lamps
    // baked into it are left out.
    void SetLights(LitShader shader, Platform.Material material, ReadOnlySpan<LightInfo> lights, Vector3 min, Vector3 max, uint lightMap = 0, float lightScale = 0, Vector3 pulse = default, ReadOnlySpan<Bounds> parts = default)
    {
        Span<int> chosen = stackalloc int[LightPicker.MaxLights];
        Span<int> points = stackalloc int[LightPicker.MaxLights];
        Span<int> spots = stackalloc int[LightPicker.MaxLights + 1];
        int p = 0, s = 0;
        if (material.Shader.Lit)
        {
            var n = (LeftOut & Parts.Lamps) != 0 ? 0 : LightPicker.Pick(lights, min, max, chosen, skipBaked: lightMap != 0, parts);
            foreach (var i in chosen[..n])
            {
                if ((LeftOut & Parts.Carried) != 0 && lights[i].Carried) continue;
                if (lights[i].Kind == LightKind.Spot) spots[s++] = i;
                else points[p++] = i;
            }
            if (_flashIndex >= 0 && (LeftOut & Parts.Flashlight) == 0 && LightPicker.Reaches(_lights[_flashIndex], min, max) && LightPicker.ReachesAny(_lights[_flashIndex], parts)) spots[s++] = _flashIndex;
        }
        shader.SetLights(_packed, points[..p], spots[..s], material.Shader.Lit, lightMap, lightScale, pulse);
        LightsPerDraw += p + s;
    }

    // One pass over the live objects: lights, props into their groups, effects, and a signature
    // of the static set so merged geometry is rebuilt only when that set changes.
    void Collect(Camera camera)
    {
        SpareIdleGroups();
        _opaque.Clear();
        _transparent.Clear();
        _particleSystems.Clear();
        _trails.Clear();
        _lightCount = 0;
        _flashlight = null;
        var flashNamed = false;
        _lightMaps.BeginFrame();
        var signature = new HashCode();
        var statics = 0;
        _moving.Clear();
        _hiddenProps = 0;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material) continue;
            var obj = r.SceneObject;
            if (obj.IsStatic)
            {
                statics++;
                signature.Add(r);
                signature.Add(mesh);
                signature.Add(material);
                signature.Add(obj.Transform.Version);
            }
            else
            {
                _moving.Add(r);
            }
        }
        var lights = RenderRegistry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var obj = light.SceneObject;
            var isFlash = obj.Name == "Flashlight";
            var info = LightInfo.From(light, DrawTransforms.Of(obj.Transform));
            if (light.Kind == LightKind.Spot && !flashNamed && (isFlash || (_flashlight == null && Under(obj.Transform, camera.Transform))))
            {
                // A spot light under the camera stands in until one named "Flashlight" turns up.
                if (_flashlight is { } previous)
                {
                    _lightMaps.Check(ref previous);
                    AddLight(previous);
                }
                _flashlight = info;
                flashNamed = isFlash;
                continue;
            }
            // The player's own lamps go wherever the player does.
            info.Carried = Under(obj.Transform, camera.Transform);
            _lightMaps.Check(ref info);
            AddLight(info);
        }
        // Indexed: a foreach over the registry's read-only lists would allocate an enumerator a frame.
        var systems = RenderRegistry.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
            if (systems[i].Particles.Length > 0) _particleSystems.Add(systems[i]);
        var trails = RenderRegistry.Trails;
        for (var i = 0; i < trails.Count; i++)
            if (trails[i].PointCount > 0) _trails.Add(trails[i]);
        signature.Add(statics);
        var sig = signature.ToHashCode();
        var rebuilt = sig != _staticSignature || (statics == 0 && _static.Count > 0);
        if (rebuilt) RebuildStatic(sig);
        _lightMaps.EndFrame(_static, _lights.AsSpan(0, _lightCount), rebuilt);
        // After the rebuild, so a new scene's props are never judged by the last scene's walls.
        _occluders.SetEye(_cameraWorld.Translation, camera.NearClip);
        foreach (var r in _moving) AddInstance(r.Mesh!, r.Material!, DrawTransforms.Of(r.SceneObject.Transform));
    }

    void AddLight(in LightInfo info)
    {
        if (_lightCount == _lights.Length) Array.Resize(ref _lights, _lights.Length * 2);
        _lights[_lightCount++] = info;
    }

    static bool Under(Platform.Transform t, Platform.Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    void AddInstance(Platform.Mesh mesh, Platform.Material material, Matrix4x4 world)
    {
        var gpu = GpuCache.Get(mesh);
        if (!gpu.Valid) return;
        var (min, max) = LightPicker.TransformBounds(gpu.Min, gpu.Max, world);
        if (!_frustum.Sees(min, max)) return;
        var hidden = !DrawHidden && _occluders.Hides(min, max);
        if (hidden) _hiddenProps++;
        var centre = (min + max) * 0.5f;
        var key = (mesh, material, (int)MathF.Floor(centre.X / StaticBatcher.CellSize), (int)MathF.Floor(centre.Z / StaticBatcher.CellSize));
        ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(_groups, key, out _);
        if (g == null)
        {
            g = _spareGroups.Count > 0 ? _spareGroups.Pop() : new DrawGroup();
            g.Start(mesh, gpu, material);
        }
        if (g.Count + g.Hidden == 0) (material.Transparent ? _transparent : _opaque).Add(g);
        // A hidden one still counts toward its group's box and size, which pick the group's lights
        // and program: the ones in view must look as they would with it drawn.
        if (hidden) g.AddHidden(min, max);
        else g.Add(Handedness.ToRaylib(world), min, max);
    }

    // The groups that drew nothing since their last reset go to the spares; the rest are reset, in the same pass.
    void SpareIdleGroups()
    {
        foreach (var (key, g) in _groups)
        {
            if (g.Count + g.Hidden > 0)
            {
                g.Reset();
                continue;
            }
            _groups.Remove(key);
            g.Stop();
            _spareGroups.Push(g);
        }
    }

    // Enough groups (and room in the table) for every moving renderer the level holds to be drawn in
    // a new cell while its last one is still kept, so walking into new cells draws without making any.
    void StockGroups()
    {
        var moving = 0;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
            if (!renderers[i].SceneObject.IsStatic) moving++;
        while (_spareGroups.Count + _groups.Count < 2 * moving) _spareGroups.Push(new DrawGroup());
        _groups.EnsureCapacity(2 * moving);
        _opaque.EnsureCapacity(moving);
        _transparent.EnsureCapacity(moving);
    }

    // The static set changes when scenes do, and within a level when a static object goes (the lift's
    // cage leaves with the lift): only the materials the change touches are merged and uploaded again.
    int _framesSinceRebuild;

    void RebuildStatic(int signature)
    {
        _framesSinceRebuild = 0;
        _building.Clear();
        foreach (var r in RenderRegistry.Renderers)
            if (r.SceneObject.IsStatic && r.Mesh is { } mesh && r.Material is { } material)
                _building[r] = new BuiltStatic(mesh, material, r.SceneObject.Transform.Version);
        _touched.Clear();
        foreach (var (r, now) in _building)
        {
            if (_built.TryGetValue(r, out var was) && was == now) continue;
            _touched.Add(now.Material);
            if (was.Material != null) _touched.Add(was.Material);
        }
        foreach (var (r, was) in _built)
            if (!_building.ContainsKey(r)) _touched.Add(was.Material);

        var kept = new List<StaticBatch>(_static.Count);
        foreach (var b in _static)
        {
            if (_touched.Contains(b.Material)) GpuCache.Release(b.Mesh);
            else kept.Add(b);
        }
        // Let go of every group (this frame's props are grouped after the rebuild) so the last scene's
        // meshes can go, and free what earlier scenes left behind.
        SpareIdleGroups();
        GpuCache.Collect();
        // Every static item can hide props; only the touched materials' are merged again.
        var items = new List<StaticItem>(_building.Count);
        var remerged = new List<StaticItem>();
        foreach (var (r, now) in _building)
        {
            var item = new StaticItem(now.Mesh, now.Material, DrawTransforms.Of(r.SceneObject.Transform));
            items.Add(item);
            if (_touched.Contains(now.Material)) remerged.Add(item);
        }
        var made = StaticBatcher.Build(remerged);
        _occluders = Occluders.From(items);
        foreach (var b in made)
        {
            _toUpload.Add(b.Mesh);
            _toUpload.Add(b.Material.Texture);
        }
        kept.AddRange(made);
        _static = kept;
        // The guess's list of pieces in view, so a first guess mid-walk grows nothing.
        _inView.EnsureCapacity(_static.Count);
        ListSceneUploads();
        GpuCache.Expect(_toUpload.Count);
        StaticBuilt += made.Count;
        (_built, _building) = (_building, _built);
        _staticSignature = signature;
        StockGroups();
    }

    // What the scene holds that can be drawn, shown yet or not (a held weapon, an item's picture on
    // the HUD), goes up in the level's first frames, a little each frame after the first (which shows
    // at once): a first sight mid-walk would upload it then.
    void ListSceneUploads()
    {
        var objects = World.All;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].ComponentList;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case MeshRenderer { Mesh: { } mesh } r:
                        _toUpload.Add(mesh);
                        _toUpload.Add(r.Material?.Texture);
                        break;
                    case Platform.UI.Image { Texture: { } picture }:
                        _toUpload.Add(picture);
                        break;
                    case Platform.UI.Button { Texture: { } face }:
                        _toUpload.Add(face);
                        break;
                    case Platform.UI.Label label:
                        _toUpload.Add(label);
                        break;
                }
            }
        }
    }

    const double UploadBudgetMs = 2;

    // Up to a couple of milliseconds of the listed uploads; what was drawn meanwhile is already up.
    void UploadSome()
    {
        if (_uploaded >= _toUpload.Count) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_uploaded < _toUpload.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs)
        {
            switch (_toUpload[_uploaded++])
            {
                case Platform.Mesh mesh:
                    GpuCache.Get(mesh);
                    break;
                case Platform.Texture texture:
                    GpuCache.Get(texture);
                    break;
                // A prompt or a message hidden at load has its text ready to draw when first shown.
                case Platform.UI.Label label:
                    foreach (var line in label.CurrentLayout.Lines)
                        foreach (var run in line.Runs)
                            Gui.TextCache.Get(run.Text);
                    foreach (var text in label.LaterTexts) Gui.TextCache.Get(text);
                    break;
            }
        }
        if (_uploaded < _toUpload.Count) return;
        _toUpload.Clear();
        _uploaded = 0;
    }

    void DrawEffects()
    {
        if (_particleSystems.Count == 0 && _trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = Vector3.Normalize(new Vector3(_cameraWorld.M11, _cameraWorld.M12, _cameraWorld.M13));
        var up = Vector3.Normalize(new Vector3(_cameraWorld.M21, _cameraWorld.M22, _cameraWorld.M23));
        var eye = _cameraWorld.Translation;
        foreach (var ps in _particleSystems)
        {
            Raylib.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(GpuCache.Get(_sprite).Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ps.ColorOf(p);
                var h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        if (_trails.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.SetTexture(GpuCache.White.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var t in _trails) DrawTrail(t, eye);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawTrail(TrailRenderer t, Vector3 eye)
    {
        // Points run oldest to newest; the object itself is the head.
        var head = t.Transform.Position;
        var n = t.PointCount;
        var prev = t.PointAt(0);
        var prevSide = Side(prev, n > 1 ? t.PointAt(1) : head, eye) * Width(t, 0);
        for (var i = 1; i <= n; i++)
        {
            var p = i < n ? t.PointAt(i) : head;
            var next = i + 1 < n ? t.PointAt(i + 1) : head;
            var f = i / (float)n;
            var side = Side(prev, i < n ? next : p, eye) * Width(t, f);
            if (side == Vector3.Zero) side = prevSide;
            var a0 = t.Color.A * (i - 1) / n;
            var a1 = t.Color.A * f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(t.Color.R, t.Color.G, t.Color.B, a0);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(prev.X - prevSide.X, prev.Y - prevSide.Y, prev.Z - prevSide.Z);
            Rlgl.Vertex3f(prev.X + prevSide.X, prev.Y + prevSide.Y, prev.Z + prevSide.Z);
            Rlgl.Color4f(t.Color.R, t.Color.G, t.Color.B, a1);
            Rlgl.Vertex3f(p.X + side.X, p.Y + side.Y, p.Z + side.Z);
            Rlgl.Vertex3f(p.X - side.X, p.Y - side.Y, p.Z - side.Z);
            prev = p;
            prevSide = side;
        }
    }

    static float Width(TrailRenderer t, float towardHead) => (t.EndWidth + (t.StartWidth - t.EndWidth) * towardHead) * 0.5f;

    static Vector3 Side(Vector3 a, Vector3 b, Vector3 eye)
    {
        var s = Vector3.Cross(b - a, eye - a);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.Zero;
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // A round, soft-edged particle.
    static Platform.Texture SoftDot()
    {
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * a * 255);
            }
        return new Platform.Texture("particle", size, size, rgba);
    }

    /// <summary>Frees what the renderer uploaded itself.</summary>
    public void Unload()
    {
        foreach (var b in _static) GpuCache.Release(b.Mesh);
        _static.Clear();
        _nearOrder.Clear();
        _built.Clear();
        _lightMaps.Free();
        _occluders = Occluders.None;
        _small.Free();
        _viewPending = false;
        _pendingCamera = null;
        _single.Unload();
        _instanced.Unload();
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
    }

    internal static Raylib_cs.Color ToRay(Platform.Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    // Sorted with comparison delegates made once: sorting with a comparer object would make a new
    // delegate on every sort, that is allocation every frame.
    static readonly Comparison<DrawGroup> NearGroupsFirst = static (a, b) => a.SortKey.CompareTo(b.SortKey);
    static readonly Comparison<DrawGroup> FarGroupsFirst = static (a, b) => b.SortKey.CompareTo(a.SortKey);

    static float Gap(Vector3 eye, Vector3 min, Vector3 max) => Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max));
}

/// <summary>A static renderer as it was merged.</summary>
internal readonly record struct BuiltStatic(Platform.Mesh Mesh, Platform.Material Material, int Version);

/// <summary>The visible instances of one mesh with one material in one cell, this frame; kept and reused.</summary>
internal sealed class DrawGroup
{
    public Platform.Mesh Mesh = null!;
    public GpuMesh Gpu = null!;
    public Platform.Material Material = null!;
    public Matrix4x4[] Matrices = new Matrix4x4[4];
    public int Count;
    /// <summary>Instances a wall hides: not drawn, but in the box.</summary>
    public int Hidden;
    public Vector3 Min;
    public Vector3 Max;
    public float SortKey;

    public void Start(Platform.Mesh mesh, GpuMesh gpu, Platform.Material material)
    {
        Mesh = mesh;
        Gpu = gpu;
        Material = material;
        Count = Hidden = 0;
    }

    public void Reset() => Count = Hidden = 0;

    // A spare must not keep a left scene's mesh alive for the upload cache.
    public void Stop()
    {
        Mesh = null!;
        Gpu = null!;
        Material = null!;
        Count = Hidden = 0;
    }

    public void Add(Matrix4x4 raylibMatrix, Vector3 min, Vector3 max)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Extend(min, max);
        Matrices[Count++] = raylibMatrix;
    }

    public void AddHidden(Vector3 min, Vector3 max)
    {
        Extend(min, max);
        Hidden++;
    }

    void Extend(Vector3 min, Vector3 max)
    {
        Min = Count + Hidden == 0 ? min : Vector3.Min(Min, min);
        Max = Count + Hidden == 0 ? max : Vector3.Max(Max, max);
    }
}
