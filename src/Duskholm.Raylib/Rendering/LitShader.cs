using System.Numerics;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Our lighting program: ambient, the lamps that reach a draw, the flashlight, exponential fog,
/// colour × texture + emission. One copy draws single meshes, a second draws instanced ones.
/// </summary>
/// <remarks>
/// The software rasteriser runs both sides of every branch that differs between pixels, so the
/// per-pixel code has no such branch: every lamp goes through the same few lines (a directional
/// light is a point far away with no fall-off, a point light is a spot with an open cone), points
/// and spots run in two loops whose bounds are per draw, and unlit draws skip the loops. A draw's
/// lights are copied into the first slots rather than named by index: an indexed look-up per pixel
/// measured a third slower. What a frame shares (camera, ambient, fog) is sent once a frame.
/// </remarks>
internal sealed unsafe class LitShader
{
    const string Fragment = """
        #version 330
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
        // xyz forward, w cone bias. x points, y points + spots.
        uniform vec4 lightPos[9];
        uniform vec4 lightColor[9];
        uniform vec4 lightDir[9];
        uniform ivec2 lightCount;

        vec3 lamp(int i, vec3 p, vec3 n, out vec3 l)
        {
            vec3 d = lightPos[i].xyz - p;
            float dist2 = dot(d, d);
            l = d * inversesqrt(max(dist2, 1e-8));
            // Smooth to exactly zero at the range, so lights left out beyond it leave no seam.
            float fade = max(1.0 - dist2 * lightPos[i].w, 0.0);
            // Wrapped diffuse: lamps in a dark place should reach a little round the corner.
            float diffuse = max(dot(n, l) * 0.8 + 0.2, 0.0);
            return lightColor[i].rgb * (diffuse * fade * fade);
        }

        // The player's brightness: a gamma curve, the last step of every colour.
        vec4 brighten(vec4 c) { return vec4(pow(max(c.rgb, vec3(0.0)), vec3(gamma)), c.a); }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * matColor * fragColor;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 light = ambient;
            vec3 l;
            for (int k = 0; k < lightCount.x; k++) light += lamp(k, fragPosition, n, l);
            for (int k = lightCount.x; k < lightCount.y; k++)
            {
                vec3 c = lamp(k, fragPosition, n, l);
                float t = clamp(dot(-l, lightDir[k].xyz) * lightColor[k].w + lightDir[k].w, 0.0, 1.0);
                light += c * (t * t * (3.0 - 2.0 * t));
            }
            float lit = matEmission.w;
            vec3 rgb = base.rgb * mix(vec3(1.0), light, lit) + matEmission.rgb;
            vec3 v = viewPos - fragPosition;
            float fog = max(exp2(fogScale * sqrt(dot(v, v))), 1.0 - lit);
            finalColor = brighten(vec4(mix(fogColor, rgb, fog), base.a));
        }
        """;

    const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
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
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    readonly int _matColor, _matEmission, _texScale, _ambient, _fogColor, _fogScale, _viewPos, _gamma;
    readonly int _lightPos, _lightColor, _lightDir, _lightCount;
    bool _hasSent;
    Vector4 _sentColor, _sentEmission;
    Vector2 _sentScale;

    LitShader(Raylib_cs.Shader shader)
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
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    /// <summary>The compiled program.</summary>
    public Raylib_cs.Shader Shader { get; }

    /// <summary>A raylib material carrying this program; its albedo texture is swapped per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Compiles both programs; null when the driver rejects them.</summary>
    public static (LitShader Single, LitShader Instanced)? Load()
    {
        var single = Raylib.LoadShaderFromMemory(VertexSingle, Fragment);
        var instanced = Raylib.LoadShaderFromMemory(VertexInstanced, Fragment);
        if (!Raylib.IsShaderValid(single) || !Raylib.IsShaderValid(instanced)) return null;
        // raylib 5.5 feeds per-instance matrices through the model-matrix slot as an attribute.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        return (new LitShader(single), new LitShader(instanced));
    }

    /// <summary>Sets what is the same for every draw of a frame: camera, ambient and fog.</summary>
    public void SetFrame(Vector3 viewPos)
    {
        var ambient = Vec3(Platform.RenderSettings.Ambient);
        var fog = Vec3(Platform.RenderSettings.FogColor);
        var scale = -Math.Max(0, Platform.RenderSettings.FogDensity) * 1.44269504f;
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogScale, &scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, &viewPos, ShaderUniformDataType.Vec3);
        var gamma = Platform.Brightness.Exponent(Platform.Options.Get(Platform.Options.Brightness));
        Raylib.SetShaderValue(Shader, _gamma, &gamma, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the lights of the next draw from the frame's packed lights (<see cref="LightInfo.Pack"/>): points, then spots.</summary>
    public void SetLights(ReadOnlySpan<PackedLight> frame, ReadOnlySpan<int> points, ReadOnlySpan<int> spots)
    {
        const int slots = LightPicker.MaxLights + 1;
        var pos = stackalloc Vector4[slots];
        var col = stackalloc Vector4[slots];
        var dir = stackalloc Vector4[slots];
        var n = 0;
        foreach (var i in points) if (n < slots) frame[i].CopyTo(pos, col, dir, n++);
        var p = n;
        foreach (var i in spots) if (n < slots) frame[i].CopyTo(pos, col, dir, n++);
        var counts = stackalloc int[2] { p, n };
        Raylib.SetShaderValue(Shader, _lightCount, counts, ShaderUniformDataType.IVec2);
        if (n == 0) return;
        Raylib.SetShaderValueV(Shader, _lightPos, pos, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, _lightColor, col, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, _lightDir, dir, ShaderUniformDataType.Vec4, n);
    }

    /// <summary>Sets the surface of the next draw; unlit surfaces take no lights.</summary>
    public void SetMaterial(Platform.Material m, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        var emission = m.Shader.Emits ? Vec3(m.Emission) : Vector3.Zero;
        var packed = new Vector4(emission, m.Shader.Lit ? 1 : 0);
        var scale = m.TextureScale;
        // Consecutive draws of one surface (merged pieces of one wall) need not send it again.
        if (_hasSent && color == _sentColor && packed == _sentEmission && scale == _sentScale) return;
        (_hasSent, _sentColor, _sentEmission, _sentScale) = (true, color, packed, scale);
        Raylib.SetShaderValue(Shader, _matColor, &color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _matEmission, &packed, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
    }

    /// <summary>Frees the program.</summary>
    public void Unload() => Raylib.UnloadShader(Shader);

    static Vector3 Vec3(Platform.Color c) => new(c.R, c.G, c.B);
}
