using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The one shader of the 3D pass: a directional sun, a sky-to-ground ambient, distance fog into the horizon colour,
/// and two special surfaces (water ripples, soft round blob shadows). Loaded on first use in the current window.
/// Each shape's colour is the value of the vertex input drawColor, set for the draw (<see cref="SetColor"/>), not a
/// uniform: software GL keeps a copy of the fragment stage's whole state (about 30 KB) for every draw whose
/// fragment uniforms changed, so a colour uniform cost that for every shape of a frame; the matrices are read by
/// the vertex stage only, which runs at once. Main thread only.
/// </summary>
internal static class LitShader
{
    public const int SurfaceLit = 0;
    public const int SurfaceWater = 1;
    public const int SurfaceBlob = 2;
    public const int SurfaceHazard = 3;
    public const int SurfaceEmber = 4;

    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 drawColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = drawColor;
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        flat in vec4 fragColor;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        uniform int surface;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            if (surface == 2)
            {
                float d = length(fragUv - vec2(0.5)) * 2.0;
                finalColor = vec4(base.rgb, base.a * (1.0 - smoothstep(0.35, 1.0, d)));
                return;
            }
            if (surface == 4)
            {
                vec2 q = fragPos.xz;
                float vein = abs(sin(q.x * 2.3 + sin(q.y * 1.7) * 1.8)) * abs(sin(q.y * 2.9 + sin(q.x * 1.3) * 1.6));
                float glow = (1.0 - smoothstep(0.0, 0.12, vein)) * (0.65 + 0.35 * sin(time * 3.0));
                finalColor = vec4(base.rgb * 0.35 + glow * vec3(1.0, 0.32, 0.12), base.a);
                return;
            }
            if (surface == 3)
            {
                float band = fract((fragPos.x + fragPos.z) * 0.8 + time * 0.6);
                if (band > 0.5) base.rgb = vec3(0.07, 0.07, 0.08);
            }
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
            if (surface == 1)
            {
                vec2 p = fragPos.xz;
                float t = time;
                n = normalize(vec3(
                    0.10 * cos(p.x * 0.35 + t * 0.9) + 0.06 * cos((p.x + p.y) * 0.6 - t * 1.3),
                    1.0,
                    0.10 * cos(p.y * 0.30 - t * 0.7) + 0.06 * cos((p.x - p.y) * 0.5 + t * 1.1)));
                float band = 0.5 + 0.5 * sin(p.x * 0.22 + p.y * 0.17 + t * 0.6);
                base.rgb *= 0.92 + 0.12 * band;
            }
            // Double-sided: a face seen from behind is lit as its front.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = -sunDir;
            float diffuse = max(dot(n, l), 0.0);
            vec3 ambient = mix(vec3(0.36, 0.34, 0.38), vec3(0.50, 0.54, 0.62), n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + diffuse * vec3(0.56, 0.52, 0.46));
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            lit += rim * vec3(1.0);
            if (surface == 1)
            {
                vec3 h = normalize(l + v);
                lit += pow(max(dot(n, h), 0.0), 60.0) * 0.55;
            }
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    private static bool _loaded;
    private static Shader _shader;
    private static Material _material;
    private static int _viewPos, _sunDir, _fogColor, _fogRange, _time, _surface, _drawColor;
    private static int _currentSurface = -1;
    private static int _cull = NoCull;

    /// <summary>Cull modes as rlgl numbers them, and none.</summary>
    internal const int NoCull = -1;
    internal const int CullFront = 0;
    internal const int CullBack = 1;

    /// <summary>The draw material: the shader (the shape's colour goes in by <see cref="SetColor"/>).</summary>
    public static Material Material => _material;

    public static unsafe void EnsureLoaded()
    {
        if (_loaded) return;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _viewPos = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewPos");
        _sunDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "sunDir");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogRange");
        _time = Raylib_cs.Raylib.GetShaderLocation(_shader, "time");
        _surface = Raylib_cs.Raylib.GetShaderLocation(_shader, "surface");
        _drawColor = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "drawColor");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _currentSurface = -1;
        _cull = NoCull;
        _loaded = true;
    }

    /// <summary>Per-frame values: the eye, the sun, the fog's colour and its start and full distances, the clock.</summary>
    public static void BeginFrame(Vector3 eye, Vector3 sunDirection, Vector3 fogColor, Vector2 fogRange, float time)
    {
        Raylib_cs.Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _sunDir, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _time, time, ShaderUniformDataType.Float);
        SetSurface(SurfaceLit);
    }

    public static void SetSurface(int surface)
    {
        if (surface == _currentSurface) return;
        _currentSurface = surface;
        Raylib_cs.Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Int);
    }

    /// <summary>Draws a mesh with a world matrix (row vectors, as the engine's transforms give them), both sides of every face.</summary>
    public static void Draw(Mesh mesh, in Matrix4x4 world, RColor color) => Draw(mesh, world, color, NoCull);

    /// <summary>
    /// Draws a closed, opaque mesh wound counter-clockwise seen from outside (as raylib's and the engine's own
    /// meshes are) with the faces turned away culled: the depth test hid them anyway, but software GL set up,
    /// kept and rasterised every one, about half of each frame's triangles.
    /// </summary>
    public static void DrawSolid(Mesh mesh, in Matrix4x4 world, RColor color) => Draw(mesh, world, color, FacingAway(world));

    /// <summary>
    /// The rlgl cull mode that drops a closed mesh's far side under this world matrix: the camera's projection
    /// looks along +Z and so mirrors the window's winding, and a mirroring world matrix mirrors it back.
    /// </summary>
    internal static int FacingAway(in Matrix4x4 world) => world.GetDeterminant() < 0f ? CullBack : CullFront;

    /// <summary>Back to raylib's own cull face (back faces) for the 2D drawing after the 3D pass, which turns culling on again.</summary>
    public static void EndFrame()
    {
        Rlgl.SetCullFace(CullBack);
        _cull = NoCull;
    }

    private static unsafe void Draw(Mesh mesh, in Matrix4x4 world, RColor color, int cull)
    {
        if (cull != _cull) SetCull(cull);
        SetColor(_drawColor, color);
        // Raylib's matrices are laid out as the transpose of System.Numerics'.
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        DrawLog.Active?.Mesh(mesh, transform, color, _currentSurface, cull);
        Raylib_cs.Raylib.DrawMesh(mesh, _material, transform);
    }

    /// <summary>
    /// Gives the shader's drawColor input at this location the colour for the next draws, as raylib turns a diffuse
    /// colour into floats. No mesh has an array there, so every vertex reads this value.
    /// </summary>
    internal static unsafe void SetColor(int location, RColor color)
    {
        if (location < 0) return;
        Vector4 v = new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetVertexAttributeDefault(location, &v, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private static void SetCull(int cull)
    {
        _cull = cull;
        if (cull == NoCull)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.SetCullFace(cull);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the shader; the next use in a new window loads it again.</summary>
    public static void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
