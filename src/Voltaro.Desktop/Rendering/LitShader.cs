using System.Numerics;
using Raylib_cs;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// The world shader: diffuse + ambient from one directional light, a little specular and rim, fog to the sky;
/// lit per pixel or per vertex.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Per pixel: for what moves and is small on screen (cars, ball), where a highlight sweeps across a face.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The powers are multiplied out (x^40 = x^32 x^8) and the fog's length never taken (it is squared anyway):
    // the same picture, fewer transcendental calls per pixel for a software rasteriser.
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb;
            vec3 toEye = viewPos - fragPos;
            if (unlit == 0)
            {
                vec3 v = normalize(toEye);
                vec3 n = normalize(fragNormal);
                vec3 l = -lightDir;
                float nl = dot(n, l);
                float diffuse = max(nl, 0.0);
                float nh = max(dot(n, normalize(l + v)), 0.0);
                float nh2 = nh * nh, nh4 = nh2 * nh2, nh8 = nh4 * nh4, nh32 = nh8 * nh8 * nh4 * nh4;
                float spec = nh32 * nh8 * 0.22 * step(0.0, nl);
                float r = 1.0 - max(dot(n, v), 0.0);
                float rim = r * r * r * 0.18;
                rgb = base.rgb * (ambient + lightColor * diffuse) + lightColor * spec + ambient * rim;
            }
            float fog = clamp(1.0 - exp(-dot(toEye, toEye) * fogDensity * fogDensity), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    // Per vertex: for the arena's still surfaces, flat faces whose diffuse light is the same at every vertex;
    // their faint highlight and rim vary so slowly over a face that the corners carry them. Fog stays per pixel.
    private const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int unlit;
        out vec2 fragTexCoord;
        out vec3 fragToEye;
        out vec3 fragScale;
        out vec3 fragAdd;
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragToEye = viewPos - pos;
            fragScale = vec3(1.0);
            fragAdd = vec3(0.0);
            if (unlit == 0)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 v = normalize(fragToEye);
                vec3 l = -lightDir;
                float nl = dot(n, l);
                float spec = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.22 * step(0.0, nl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
                fragScale = ambient + lightColor * max(nl, 0.0);
                fragAdd = lightColor * spec + ambient * rim;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragToEye;
        in vec3 fragScale;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb * fragScale + fragAdd;
            float fog = clamp(1.0 - exp(-dot(fragToEye, fragToEye) * fogDensity * fogDensity), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int _tiling, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _unlit;
    private Vector2 _lastTiling = new(float.NaN);
    private int _lastUnlit = -1;
    private Vector3 _lastLightDir = new(float.NaN), _lastLightColor, _lastAmbient, _lastViewPos, _lastFogColor;
    private float _lastFogDensity = float.NaN;

    public LitShader(bool perVertex = false)
    {
        Shader = perVertex ? Raylib.LoadShaderFromMemory(VertexLitVertex, VertexLitFragment) : Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        // raylib fills these standard slots itself when it knows where they are.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
    }

    public bool IsValid => Shader.Id != 0 && _lightDir >= 0 && _fogColor >= 0;

    /// <summary>Per-frame values; each sent only when it changed (the camera moves, the light mostly does not).</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        Send(_lightDir, lightDir, ref _lastLightDir);
        Send(_lightColor, lightColor, ref _lastLightColor);
        Send(_ambient, ambient, ref _lastAmbient);
        Send(_viewPos, viewPos, ref _lastViewPos);
        Send(_fogColor, fogColor, ref _lastFogColor);
        if (fogDensity != _lastFogDensity)
        {
            _lastFogDensity = fogDensity;
            Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        }
    }

    private void Send(int location, Vector3 value, ref Vector3 last)
    {
        if (value == last) return;
        last = value;
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw values; only sent when they change, as most draws share them.</summary>
    public void SetDraw(Vector2 tiling, bool unlit)
    {
        if (tiling != _lastTiling)
        {
            _lastTiling = tiling;
            Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Vec2);
        }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
