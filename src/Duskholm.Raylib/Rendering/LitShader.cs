using System.Numerics;
using Raylib_cs;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Our lighting program: ambient, up to eight lamps, a flashlight slot, exponential fog, colour ×
/// texture + emission. One copy draws single meshes, a second draws instanced ones.
/// </summary>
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
        uniform vec3 matEmission;
        uniform vec2 texScale;
        uniform int lit;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;

        // xyz position, w range | rgb radiance, w kind (0 point, 1 spot, 2 directional) | xyz forward, w cos of half cone
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDir[8];
        uniform vec4 flashPos;
        uniform vec4 flashColor;
        uniform vec4 flashDir;
        uniform float gamma;

        vec3 shade(vec4 pos, vec4 col, vec4 dir, vec3 p, vec3 n)
        {
            vec3 l;
            float fade = 1.0;
            if (col.w > 1.5) {
                l = -dir.xyz;
            } else {
                vec3 d = pos.xyz - p;
                float dist2 = dot(d, d);
                // Neighbouring pixels mostly agree, so this skip is cheap and saves the rest.
                if (dist2 >= pos.w * pos.w) return vec3(0.0);
                float dist = sqrt(dist2);
                l = d / max(dist, 1e-4);
                // Smooth to exactly zero at the range, so lights left out beyond it leave no seam.
                float x = dist / max(pos.w, 1e-4);
                fade = (1.0 - x * x);
                fade *= fade;
                if (col.w > 0.5) {
                    float c = dot(-l, dir.xyz);
                    fade *= smoothstep(dir.w, mix(dir.w, 1.0, 0.35), c);
                }
            }
            // Wrapped diffuse: lamps in a dark place should reach a little round the corner.
            float diffuse = max(dot(n, l) * 0.8 + 0.2, 0.0);
            return col.rgb * diffuse * fade;
        }

        // The player's brightness: a gamma curve, the last step of every colour.
        vec4 brighten(vec4 c) { return vec4(pow(max(c.rgb, vec3(0.0)), vec3(gamma)), c.a); }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord * texScale);
            vec4 base = texel * matColor * fragColor;
            if (lit == 0) {
                finalColor = brighten(vec4(base.rgb + matEmission, base.a));
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++) light += shade(lightPos[i], lightColor[i], lightDir[i], fragPosition, n);
            if (flashColor.w > 0.5) light += shade(flashPos, vec4(flashColor.rgb, 1.0), flashDir, fragPosition, n);
            vec3 rgb = base.rgb * light + matEmission;
            float fog = exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = brighten(vec4(mix(fogColor, rgb, clamp(fog, 0.0, 1.0)), base.a));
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    readonly int _matColor, _matEmission, _texScale, _lit, _ambient, _fogColor, _fogDensity, _viewPos, _gamma;
    readonly int _lightCount, _lightPos, _lightColor, _lightDir, _flashPos, _flashColor, _flashDir;

    LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        _matColor = Raylib.GetShaderLocation(shader, "matColor");
        _matEmission = Raylib.GetShaderLocation(shader, "matEmission");
        _texScale = Raylib.GetShaderLocation(shader, "texScale");
        _lit = Raylib.GetShaderLocation(shader, "lit");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _gamma = Raylib.GetShaderLocation(shader, "gamma");
        _lightCount = Raylib.GetShaderLocation(shader, "lightCount");
        _lightPos = Raylib.GetShaderLocation(shader, "lightPos");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _flashPos = Raylib.GetShaderLocation(shader, "flashPos");
        _flashColor = Raylib.GetShaderLocation(shader, "flashColor");
        _flashDir = Raylib.GetShaderLocation(shader, "flashDir");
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

    /// <summary>Sets what is the same for every draw of a frame.</summary>
    public void SetFrame(Vector3 viewPos, in LightInfo? flashlight)
    {
        var ambient = Vec3(Platform.RenderSettings.Ambient);
        var fog = Vec3(Platform.RenderSettings.FogColor);
        var density = Math.Max(0, Platform.RenderSettings.FogDensity);
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, &density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, &viewPos, ShaderUniformDataType.Vec3);
        var gamma = Platform.Brightness.Exponent(Platform.Options.Get(Platform.Options.Brightness));
        Raylib.SetShaderValue(Shader, _gamma, &gamma, ShaderUniformDataType.Float);
        Vector4 pos = default, col = default, dir = default;
        if (flashlight is { } f)
        {
            pos = new Vector4(f.Position, f.Range);
            col = new Vector4(f.Radiance, 1);
            dir = new Vector4(f.Direction, f.CosOuter);
        }
        Raylib.SetShaderValue(Shader, _flashPos, &pos, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _flashColor, &col, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _flashDir, &dir, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the lamps of the next draw.</summary>
    public void SetLights(ReadOnlySpan<LightInfo> all, ReadOnlySpan<int> chosen)
    {
        var pos = stackalloc Vector4[LightPicker.MaxLights];
        var col = stackalloc Vector4[LightPicker.MaxLights];
        var dir = stackalloc Vector4[LightPicker.MaxLights];
        var count = Math.Min(chosen.Length, LightPicker.MaxLights);
        for (var i = 0; i < count; i++)
        {
            ref readonly var l = ref all[chosen[i]];
            pos[i] = new Vector4(l.Position, l.Range);
            col[i] = new Vector4(l.Radiance, (int)l.Kind switch { 0 => 0, 1 => 1, _ => 2 });
            dir[i] = new Vector4(l.Direction, l.CosOuter);
        }
        Raylib.SetShaderValue(Shader, _lightCount, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, _lightPos, pos, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _lightColor, col, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _lightDir, dir, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Sets the surface of the next draw.</summary>
    public void SetMaterial(Platform.Material m, Texture2D texture)
    {
        var color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        var emission = m.Shader.Emits ? Vec3(m.Emission) : Vector3.Zero;
        var scale = m.TextureScale;
        var lit = m.Shader.Lit ? 1 : 0;
        Raylib.SetShaderValue(Shader, _matColor, &color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _matEmission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _lit, &lit, ShaderUniformDataType.Int);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    /// <summary>Frees the program.</summary>
    public void Unload() => Raylib.UnloadShader(Shader);

    static Vector3 Vec3(Platform.Color c) => new(c.R, c.G, c.B);
}
