using System.Numerics;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Our lighting program: ambient, the lamps that reach a draw, the flashlight, exponential fog,
/// colour × texture + emission, the brightness curve. One family draws single meshes, a second
/// draws instanced ones.
/// </summary>
/// <remarks>
/// The software rasteriser runs both sides of every branch that differs between pixels, so the
/// per-pixel code has no such branch: every lamp goes through the same few lines (a directional
/// light is a point far away with no fall-off, a point light is a spot with an open cone).
/// Loops whose bounds are uniforms cost it about a sixth more than the same loops with numbers
/// for bounds, which it unrolls; so each count of points and spots gets its own program, compiled
/// when a draw first needs it, and the brightness curve is left out at the default brightness,
/// where it changes nothing. A general program with uniform bounds stands in for any the driver
/// refuses. A draw's lights are copied into the first slots rather than named by index: an
/// indexed look-up per pixel measured a third slower. What a frame shares (camera, ambient, fog,
/// brightness) is sent to each program once a frame, when it is first used.
/// </remarks>
internal sealed unsafe class LitShader
{
    /// <summary>Light slots of a draw: the picked lamps and the flashlight.</summary>
    public const int Slots = LightPicker.MaxLights + 1;

    // POINTS and LIGHTS (points + spots) are the loop bounds and CURVE says whether the brightness
    // curve runs; each program is compiled with them as numbers, or as uniforms for the general one.
    // LIT is 1 for lit surfaces, 0 for unlit ones (no lamps, no fog), -1 where the material's w says
    // (the general programs).
    const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 matColor;
        uniform vec4 matEmission;   // rgb emission, w 1 when lit
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogScale;     // -density × log2(e), for exp2
        uniform vec3 viewPos;
        uniform float gamma;

        // This draw's lights, points first: xyz position, w 1/range² | rgb radiance, w cone scale |
        // xyz forward, w cone bias. x points, y points + spots (read by the general program only).
        uniform vec4 lightPos[9];
        uniform vec4 lightColor[9];
        uniform vec4 lightDir[9];
        uniform ivec2 lightCount;
        #if BAKED
        // What the lamps that neither move nor change give this surface, worked out ahead per texel.
        in vec2 fragTexCoord2;
        // rgb the steady light; alpha the light of the lamps that pulse together, scaled this frame.
        uniform sampler2D lightMap;
        uniform float lightMapScale;
        uniform vec3 lightMapPulse;
        #endif

        // A lamp's light on the pixel; toward is the cosine between the lamp's forward and the ray to the pixel.
        vec3 lamp(int i, vec3 p, vec3 n, out float toward)
        {
            vec3 d = lightPos[i].xyz - p;
            float dist2 = dot(d, d);
            float inv = inversesqrt(max(dist2, 1e-8));
            toward = -dot(d, lightDir[i].xyz) * inv;
            // Smooth to exactly zero at the range, so lights left out beyond it leave no seam.
            float fade = max(1.0 - dist2 * lightPos[i].w, 0.0);
            // Wrapped diffuse: lamps in a dark place should reach a little round the corner.
            float diffuse = max(dot(n, d) * inv * 0.8 + 0.2, 0.0);
            return lightColor[i].rgb * (diffuse * fade * fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #if LIT == 0
            vec4 c = vec4(base.rgb + matEmission.rgb, base.a);
        #else
            // Back faces are culled in every lit draw, so the normal never needs turning round.
            vec3 n = normalize(fragNormal);
        #if BAKED
            vec4 baked = texture(lightMap, fragTexCoord2);
            vec3 light = baked.rgb * lightMapScale + (baked.a * lightMapPulse + ambient);
        #else
            vec3 light = ambient;
        #endif
            float toward;
            for (int k = 0; k < POINTS; k++) light += lamp(k, fragPosition, n, toward);
            for (int k = POINTS; k < LIGHTS; k++)
            {
                vec3 c = lamp(k, fragPosition, n, toward);
                float t = clamp(toward * lightColor[k].w + lightDir[k].w, 0.0, 1.0);
                light += c * (t * t * (3.0 - 2.0 * t));
            }
            vec3 v = viewPos - fragPosition;
        #if LIT > 0
            vec3 rgb = base.rgb * light + matEmission.rgb;
            float fog = exp2(fogScale * sqrt(dot(v, v)));
        #else
            float lit = matEmission.w;
            vec3 rgb = base.rgb * mix(vec3(1.0), light, lit) + matEmission.rgb;
            float fog = max(exp2(fogScale * sqrt(dot(v, v))), 1.0 - lit);
        #endif
            vec4 c = vec4(mix(fogColor, rgb, fog), base.a);
        #endif
        #if CURVE
            // The player's brightness: a gamma curve, the last step of every colour.
            c.rgb = pow(max(c.rgb, vec3(0.0)), vec3(gamma));
        #endif
            finalColor = c;
        }
        """;

    const string VertexSingle = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        uniform vec4 matColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        // The depth pass ahead of the lit one must land on exactly the same depths.
        invariant gl_Position;
        #if BAKED
        in vec2 vertexTexCoord2;
        out vec2 fragTexCoord2;
        #endif
        void main()
        {
        #if BAKED
            fragTexCoord2 = vertexTexCoord2;
        #endif
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragNormal = mat3(matNormal) * vertexNormal;
            // The surface's colour per corner rather than per pixel.
            fragColor = vertexColor * matColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        uniform vec4 matColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        invariant gl_Position;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale;
            // The cofactor matrix is the inverse transpose times the determinant: the same directions
            // once normalised, without an inverse per vertex; the sign keeps mirrored instances right.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cof * vertexNormal * sign(dot(m[0], cof[0]));
            // The surface's colour per corner rather than per pixel.
            fragColor = vertexColor * matColor;
            gl_Position = mvp * world;
        }
        """;

    // Only depth, after the same vertex program, so the depths match the lit pass's to the bit.
    const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    readonly string _vertex;
    readonly bool _instanced;
    readonly Func<string, string>? _edit;
    readonly LitProgram _general;
    // The general program with a light map, compiled when first asked for (not while the window opens);
    // null until then, and for good where it did not compile or for the instanced family.
    LitProgram? _generalBaked;
    bool _bakedTried;
    // By points, spots, curve and light map; null until a draw needs it.
    readonly LitProgram?[] _programs = new LitProgram?[(Slots + 1) * (Slots + 1) * 4];
    // Unlit surfaces' programs, without the curve and with it.
    readonly LitProgram?[] _unlit = new LitProgram?[2];
    LitProgram _current;
    // Null until first asked for, and for good where it did not compile.
    LitProgram? _depth;
    bool _depthTried;
    int _frame;
    FrameValues _values;
    uint _texture, _lightMap;

    LitShader(string vertex, bool instanced, LitProgram general, Func<string, string>? edit)
    {
        _vertex = vertex;
        _instanced = instanced;
        _edit = edit;
        _general = _current = general;
        _bakedTried = instanced;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = general.Shader;
    }

    /// <summary>A raylib material carrying the program of the next draw; its albedo texture is swapped per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Draws everything with the general program (tests compare the two).</summary>
    public bool GeneralOnly { get; set; }

    /// <summary>Programs compiled so far, the general one included (for tests and the bench).</summary>
    public int Compiled { get; private set; } = 1;

    /// <summary>True when this family can draw with a light map.</summary>
    public bool CanBake
    {
        get
        {
            if (!_bakedTried)
            {
                _bakedTried = true;
                // Without it the static lamps are lit per pixel, as before light maps.
                _generalBaked = Compile(General(true), "the light map program did not compile; every lamp is lit per pixel");
            }
            return _generalBaked != null;
        }
    }

    /// <summary>Compiles both general programs; null when the driver rejects them.</summary>
    public static (LitShader Single, LitShader Instanced)? Load()
    {
        var edit = Edit;
        var single = LitProgram.Compile(VertexSingle, General(false), instanced: false, edit);
        var instanced = LitProgram.Compile(VertexInstanced, General(false), instanced: true, edit);
        if (single == null || instanced == null)
        {
            single?.Unload();
            instanced?.Unload();
            return null;
        }
        return (new LitShader(VertexSingle, false, single, edit), new LitShader(VertexInstanced, true, instanced, edit));
    }

    /// <summary>
    /// Rewrites the source of every program the families loaded next compile, vertex and fragment
    /// alike, so the bench can measure what a line of it costs; null in the game.
    /// </summary>
    internal static Func<string, string>? Edit { get; set; }

    static string General(bool baked) => $"#define POINTS lightCount.x\n#define LIGHTS lightCount.y\n#define CURVE 1\n#define BAKED {(baked ? 1 : 0)}\n#define LIT -1\n";

    /// <summary>The defines that make the program for a count of points and spots, with or without the curve and a light map, for lit surfaces or unlit ones.</summary>
    internal static string Defines(int points, int spots, bool curve, bool baked = false, bool lit = true) =>
        $"#define POINTS {points}\n#define LIGHTS {points + spots}\n#define CURVE {(curve ? 1 : 0)}\n#define BAKED {(baked ? 1 : 0)}\n#define LIT {(lit ? 1 : 0)}\n";

    /// <summary>Takes what is the same for every draw of a frame: camera, ambient, fog and brightness.</summary>
    public void SetFrame(Vector3 viewPos)
    {
        var fog = Platform.RenderSettings.FogDensity;
        _values = new FrameValues(
            Vec3(Platform.RenderSettings.Ambient),
            Vec3(Platform.RenderSettings.FogColor),
            -Math.Max(0, float.IsFinite(fog) ? fog : 0) * 1.44269504f,
            viewPos,
            Platform.Brightness.Exponent(Platform.Options.Get(Platform.Options.Brightness)),
            Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _frame++;
    }

    /// <summary>
    /// Chooses the program for the next draw and sets its lights from the frame's packed lights
    /// (<see cref="LightInfo.Pack"/>): points, then spots. A <paramref name="lightMap"/> other than 0
    /// adds a baked map's light (the mesh carries its coordinates); only where <see cref="CanBake"/>.
    /// An unlit surface (<paramref name="lit"/> false) takes no lights and no map.
    /// </summary>
    public void SetLights(ReadOnlySpan<PackedLight> frame, ReadOnlySpan<int> points, ReadOnlySpan<int> spots, bool lit = true, uint lightMap = 0, float lightScale = 0, Vector3 pulse = default)
    {
        if (!lit)
        {
            points = spots = default;
            lightMap = 0;
        }
        var pos = stackalloc Vector4[Slots];
        var col = stackalloc Vector4[Slots];
        var dir = stackalloc Vector4[Slots];
        var n = 0;
        foreach (var i in points) if (n < Slots) frame[i].CopyTo(pos, col, dir, n++);
        var p = n;
        foreach (var i in spots) if (n < Slots) frame[i].CopyTo(pos, col, dir, n++);
        _lightMap = _generalBaked != null ? lightMap : 0;
        var baked = _lightMap != 0;
        var curve = MathF.Abs(_values.Gamma - 1) > 1e-4f;
        var program = _current = GeneralOnly ? (baked ? _generalBaked! : _general) : lit ? Program(p, n - p, curve, baked) : Unlit(curve);
        Material.Shader = program.Shader;
        program.SetFrame(_frame, _values);
        program.SetLights(pos, col, dir, p, n);
        if (baked) program.SetLightScale(lightScale, pulse);
    }

    /// <summary>
    /// Makes the next draws write only depth (the caller turns colour writes off), for a pass that
    /// lets the lit one shade each pixel once; false where that program did not compile.
    /// </summary>
    public bool SetDepthOnly()
    {
        if (Depth() is not { } depth) return false;
        _current = depth;
        Material.Shader = depth.Shader;
        _lightMap = 0;
        return true;
    }

    LitProgram? Depth()
    {
        if (_depthTried) return _depth;
        _depthTried = true;
        return _depth = Compile(Defines(0, 0, curve: false), "the depth program did not compile; every pixel is lit as it comes", DepthFragment);
    }

    /// <summary>Sets the surface of the next draw (after <see cref="SetLights"/>, which picks its program).</summary>
    public void SetMaterial(Platform.Material m, Texture2D texture)
    {
        _texture = texture.Id;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        var emission = m.Shader.Emits ? Vec3(m.Emission) : Vector3.Zero;
        _current.SetMaterial(color, new Vector4(emission, m.Shader.Lit ? 1 : 0), m.TextureScale);
    }

    /// <summary>
    /// Draws one mesh with the program, lights and surface set last; <paramref name="identity"/> says
    /// the model matrix is the identity (merged static geometry), whose matrices a program keeps
    /// for the whole frame. Unlike raylib's own mesh draw this leaves the program, texture and
    /// vertex array bound for the next draw: each unbind and rebind made the driver validate its
    /// whole state again. Call <see cref="Unbind"/> before anything else draws.
    /// </summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 model, bool identity)
    {
        if (ThroughRaylib)
        {
            DrawThroughRaylib(mesh, model);
            return;
        }
        _current.Bind();
        _current.SetMatrices(_frame, model, identity, _values);
        if (Bound.Texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_texture);
            Bound.Texture = _texture;
            Bound.Counts.TextureBinds++;
        }
        BindLightMap();
        if (Bound.VertexArray != mesh.VaoId)
        {
            if (!Rlgl.EnableVertexArray(mesh.VaoId))
            {
                // No vertex arrays on this driver: raylib binds the buffers one by one.
                DrawThroughRaylib(mesh, model);
                return;
            }
            Bound.VertexArray = mesh.VaoId;
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    void DrawThroughRaylib(in Raylib_cs.Mesh mesh, in Matrix4x4 model)
    {
        Unbind();
        BindLightMap();
        Material.Shader = _current.Shader;
        Raylib.DrawMesh(mesh, Material, model);
        // It sent its own matrices and unbound everything.
        _current.ForgetMatrices();
        Forget();
    }

    // Unit 1, which raylib's own drawing leaves alone.
    void BindLightMap()
    {
        if (_lightMap == 0 || Bound.LightMap == _lightMap) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_lightMap);
        Rlgl.ActiveTextureSlot(0);
        Bound.LightMap = _lightMap;
        Bound.Counts.TextureBinds++;
    }

    /// <summary>Draws through raylib's own mesh draw, which binds and unbinds everything per draw (the bench and tests compare the two).</summary>
    internal static bool ThroughRaylib { get; set; }

    /// <summary>Unbinds what <see cref="Draw"/> left bound, so raylib's own drawing finds the state it expects.</summary>
    public static void Unbind()
    {
        if (Bound.Program == 0 && Bound.Texture == 0 && Bound.VertexArray == 0 && Bound.LightMap == 0) return;
        if (Bound.LightMap != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Bound.LightMap = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Forget();
    }

    /// <summary>Notes that raylib unbound everything itself (its instanced draw does).</summary>
    public static void Forget() => (Bound.Program, Bound.Texture, Bound.VertexArray) = (0, 0, 0);

    /// <summary>Notes that the light map last bound may be gone (a map was freed).</summary>
    public static void ForgetLightMap()
    {
        if (Bound.LightMap == 0) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Bound.LightMap = 0;
    }

    /// <summary>Program switches, uniform uploads and texture binds since the counts were last cleared (for the bench).</summary>
    public static ref SubmitCounts Counts => ref Bound.Counts;

    static int SlotOf(int points, int spots, bool curve, bool baked) => ((points * (Slots + 1) + spots) * 2 + (curve ? 1 : 0)) * 2 + (baked ? 1 : 0);

    // The program for unlit surfaces, with the brightness curve or without.
    LitProgram Unlit(bool curve)
    {
        var slot = curve ? 1 : 0;
        if (_unlit[slot] is { } done) return done;
        return _unlit[slot] = Compile(Defines(0, 0, curve, baked: false, lit: false), "the program for unlit surfaces did not compile; the general one draws instead") ?? _general;
    }

    LitProgram Program(int points, int spots, bool curve, bool baked)
    {
        var slot = SlotOf(points, spots, curve, baked);
        if (_programs[slot] is { } done) return done;
        var compiled = Compile(Defines(points, spots, curve, baked), $"the lighting program for {points} points and {spots} spots did not compile; the general one draws instead");
        return _programs[slot] = compiled ?? (baked ? _generalBaked! : _general);
    }

    // One of this family's programs, counted; null, with the warning logged, where the driver rejects it.
    LitProgram? Compile(string defines, string failure, string fragment = Fragment)
    {
        var compiled = LitProgram.Compile(_vertex, defines, _instanced, _edit, fragment);
        if (compiled == null) Platform.Log.Warning(failure);
        else Compiled++;
        return compiled;
    }

    /// <summary>
    /// Compiles up to <paramref name="most"/> of the programs a level can ask for, before it asks: every
    /// count of points, with the flashlight's spot and without, with a light map and without (where this
    /// family reads one). A lamp first reaching a wall mid-walk then compiles nothing. False once all are in.
    /// </summary>
    public bool CompileAhead(int most)
    {
        var curve = MathF.Abs(_values.Gamma - 1) > 1e-4f;
        if (GeneralOnly || _aheadDone == (curve ? 2 : 1)) return false;
        // The depth pass may turn on mid-walk, where the view first draws much over itself.
        if (!_depthTried)
        {
            if (most-- <= 0) return true;
            Depth();
        }
        if (_unlit[curve ? 1 : 0] == null)
        {
            if (most-- <= 0) return true;
            Unlit(curve);
        }
        for (var spots = 0; spots <= 1; spots++)
            for (var points = 0; points <= LightPicker.MaxLights; points++)
                for (var baked = 0; baked < (CanBake ? 2 : 1); baked++)
                {
                    if (_programs[SlotOf(points, spots, curve, baked == 1)] != null) continue;
                    if (most-- <= 0) return true;
                    Program(points, spots, curve, baked == 1);
                }
        _aheadDone = curve ? 2 : 1;
        return false;
    }

    int _aheadDone; // 1 or 2 when every program of CompileAhead is in, without the curve or with it

    /// <summary>Frees every program.</summary>
    public void Unload()
    {
        // A count whose program did not compile holds a general one, freed once below.
        foreach (var p in _programs.Concat(_unlit))
            if (p != null && p != _general && p != _generalBaked) p.Unload();
        Array.Clear(_programs);
        Array.Clear(_unlit);
        _aheadDone = 0;
        _depth?.Unload();
        _depth = null;
        _depthTried = false;
        _general.Unload();
        _generalBaked?.Unload();
    }

    static Vector3 Vec3(Platform.Color c) => new(c.R, c.G, c.B);

    // What is bound in the GL context; one context, so one for both families.
    static class Bound
    {
        public static uint Program, Texture, VertexArray, LightMap;
        public static SubmitCounts Counts;
    }

    /// <summary>One compiled program of the family and what was last sent to it.</summary>
    sealed class LitProgram
    {
        readonly int _matColor, _matEmission, _texScale, _ambient, _fogColor, _fogScale, _viewPos, _gamma;
        readonly int _lightPos, _lightColor, _lightDir, _lightCount;
        readonly int _mvp, _matModel, _matNormal;
        readonly int _lightMapScale, _lightMapPulse;
        float _sentLightScale = -1;
        Vector3 _sentPulse = new(-1);
        int _frame;
        bool _hasSent;
        Vector4 _sentColor, _sentEmission;
        Vector2 _sentScale;
        // The lights last sent, points then spots; a draw beside the last one often has the same.
        readonly Vector4[] _sentLights = new Vector4[Slots * 3];
        int _sentPoints = -1, _sentCount = -1;
        // The frame whose identity-model matrices the program holds; 0 when it holds a prop's.
        int _staticFrame;

        LitProgram(Raylib_cs.Shader shader)
        {
            Shader = shader;
            _matColor = Raylib.GetShaderLocation(shader, "matColor");
            _matEmission = Raylib.GetShaderLocation(shader, "matEmission");
            _texScale = Raylib.GetShaderLocation(shader, "texScale");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogScale = Raylib.GetShaderLocation(shader, "fogScale");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _gamma = Raylib.GetShaderLocation(shader, "gamma");
            _lightPos = Raylib.GetShaderLocation(shader, "lightPos");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightCount = Raylib.GetShaderLocation(shader, "lightCount");
            _lightMapScale = Raylib.GetShaderLocation(shader, "lightMapScale");
            _lightMapPulse = Raylib.GetShaderLocation(shader, "lightMapPulse");
            _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _matModel = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            _matNormal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        }

        /// <summary>Makes this the program in use, counting a switch when it was not already.</summary>
        public void Bind()
        {
            if (Bound.Program == Shader.Id) return;
            Rlgl.EnableShader(Shader.Id);
            Bound.Program = Shader.Id;
            Bound.Counts.ProgramSwitches++;
        }

        void Uniform(int location, void* value, ShaderUniformDataType type, int count = 1)
        {
            if (location < 0) return;
            Bind();
            Rlgl.SetUniform(location, value, (int)type, count);
            Bound.Counts.Uniforms++;
        }

        void Uniform(int location, in Matrix4x4 m)
        {
            if (location < 0) return;
            Bind();
            Rlgl.SetUniformMatrix(location, m);
            Bound.Counts.Uniforms++;
        }

        public void ForgetMatrices() => _staticFrame = 0;

        // The model matrices as raylib's own mesh draw sends them: model, its inverse transpose
        // for normals, and model × view × projection.
        // Multiplied in raylib's order, so the corners land on exactly the same pixels.
        public void SetMatrices(int frame, in Matrix4x4 model, bool identity, in FrameValues v)
        {
            if (identity && _staticFrame == frame) return;
            _staticFrame = identity ? frame : 0;
            Uniform(_matModel, model);
            if (_matNormal >= 0) Uniform(_matNormal, identity ? model : Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Uniform(_mvp, Raymath.MatrixMultiply(identity ? v.View : Raymath.MatrixMultiply(model, v.View), v.Projection));
        }

        public Raylib_cs.Shader Shader { get; }

        public static LitProgram? Compile(string vertex, string defines, bool instanced, Func<string, string>? edit, string fragment = Fragment)
        {
            string vs = defines + vertex, fs = defines + fragment;
            if (edit != null) (vs, fs) = (edit(vs), edit(fs));
            var shader = Raylib.LoadShaderFromMemory("#version 330\n" + vs, "#version 330\n" + fs);
            if (!Raylib.IsShaderValid(shader)) return null;
            var lightMap = Raylib.GetShaderLocation(shader, "lightMap");
            if (lightMap >= 0)
            {
                Rlgl.EnableShader(shader.Id);
                var unit = 1;
                Rlgl.SetUniform(lightMap, &unit, (int)ShaderUniformDataType.Int, 1);
                // Back to what the draws think is bound: programs compile between draws.
                if (Bound.Program != 0) Rlgl.EnableShader(Bound.Program);
                else Rlgl.DisableShader();
            }
            // raylib 5.5 feeds per-instance matrices through the model-matrix slot as an attribute.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            return new LitProgram(shader);
        }

        public void SetFrame(int frame, in FrameValues v)
        {
            if (_frame == frame) return;
            _frame = frame;
            var values = v;
            Uniform(_ambient, &values.Ambient, ShaderUniformDataType.Vec3);
            Uniform(_fogColor, &values.Fog, ShaderUniformDataType.Vec3);
            Uniform(_fogScale, &values.FogScale, ShaderUniformDataType.Float);
            Uniform(_viewPos, &values.ViewPos, ShaderUniformDataType.Vec3);
            Uniform(_gamma, &values.Gamma, ShaderUniformDataType.Float);
        }

        public void SetLights(Vector4* pos, Vector4* col, Vector4* dir, int points, int lights)
        {
            if (SameLights(pos, col, dir, points, lights)) return;
            if (_lightCount >= 0)
            {
                var counts = stackalloc int[2] { points, lights };
                Uniform(_lightCount, counts, ShaderUniformDataType.IVec2);
            }
            if (lights == 0) return;
            Uniform(_lightPos, pos, ShaderUniformDataType.Vec4, lights);
            Uniform(_lightColor, col, ShaderUniformDataType.Vec4, lights);
            // Points do not read their forward.
            if (lights > points) Uniform(_lightDir, dir, ShaderUniformDataType.Vec4, lights);
        }

        // True when the program already holds these lights; otherwise remembers them as sent.
        bool SameLights(Vector4* pos, Vector4* col, Vector4* dir, int points, int lights)
        {
            var sent = _sentLights.AsSpan();
            var same = points == _sentPoints && lights == _sentCount
                && new ReadOnlySpan<Vector4>(pos, lights).SequenceEqual(sent[..lights])
                && new ReadOnlySpan<Vector4>(col, lights).SequenceEqual(sent.Slice(Slots, lights))
                && (lights == points || new ReadOnlySpan<Vector4>(dir, lights).SequenceEqual(sent.Slice(Slots * 2, lights)));
            if (same) return true;
            (_sentPoints, _sentCount) = (points, lights);
            new ReadOnlySpan<Vector4>(pos, lights).CopyTo(sent);
            new ReadOnlySpan<Vector4>(col, lights).CopyTo(sent[Slots..]);
            new ReadOnlySpan<Vector4>(dir, lights).CopyTo(sent[(Slots * 2)..]);
            return false;
        }

        public void SetLightScale(float scale, Vector3 pulse)
        {
            if (scale != _sentLightScale)
            {
                _sentLightScale = scale;
                Uniform(_lightMapScale, &scale, ShaderUniformDataType.Float);
            }
            if (pulse == _sentPulse) return;
            _sentPulse = pulse;
            Uniform(_lightMapPulse, &pulse, ShaderUniformDataType.Vec3);
        }

        public void SetMaterial(Vector4 color, Vector4 emission, Vector2 scale)
        {
            // Consecutive draws of one surface (merged pieces of one wall) need not send it again.
            if (_hasSent && color == _sentColor && emission == _sentEmission && scale == _sentScale) return;
            (_hasSent, _sentColor, _sentEmission, _sentScale) = (true, color, emission, scale);
            Uniform(_matColor, &color, ShaderUniformDataType.Vec4);
            Uniform(_matEmission, &emission, ShaderUniformDataType.Vec4);
            Uniform(_texScale, &scale, ShaderUniformDataType.Vec2);
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }

    /// <summary>What every draw of a frame shares.</summary>
    struct FrameValues(Vector3 ambient, Vector3 fog, float fogScale, Vector3 viewPos, float gamma, Matrix4x4 view, Matrix4x4 projection)
    {
        public Matrix4x4 View = view;
        public Matrix4x4 Projection = projection;
        public Vector3 Ambient = ambient;
        public Vector3 Fog = fog;
        public float FogScale = fogScale;
        public Vector3 ViewPos = viewPos;
        public float Gamma = gamma;
    }
}

/// <summary>What the lighting programs sent to the driver (for the bench).</summary>
internal struct SubmitCounts
{
    public int ProgramSwitches;
    public int Uniforms;
    public int TextureBinds;
}
