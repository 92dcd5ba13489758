using System.Numerics;
using Raylib_cs;

namespace Skyward.Desktop.Backend;

/// <summary>What a surface's picture needs from the program that draws it.</summary>
internal enum SurfaceKind
{
    /// <summary>Material colour × vertex colour, one-sided: no texture to look up.</summary>
    Plain,

    /// <summary>As plain, times a texture.</summary>
    Textured,

    /// <summary>
    /// A texture and a mirror picture or a cube map of the surroundings, or both faces shown, or a multiplying
    /// surface: everything worked out per pixel.
    /// </summary>
    Effects,
}

/// <summary>
/// A program meshes are drawn with: texture × material colour × vertex colour, lit by one directional light
/// plus ambient (unless unlit), then blended into linear, exponential or squared-exponential distance fog, in
/// world space. Plain and textured surfaces are lit at their corners, so a pixel only interpolates a colour
/// and its offset from the eye for the fog (and looks up the texture): a software rasteriser spends its time
/// on per-pixel work, and the picture of flat-shaded shapes and gently curved ground is the same. Surfaces with
/// reflections, double-sided and multiplying (darkening) surfaces work everything out per pixel. Named material floats the programs declare
/// (<see cref="FloatInputs"/>) are read from each material by name, their defaults standing in where a material
/// has none.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    /// <summary>Plain and textured surfaces: colour and light worked out at the corners, the eye's offset for the fog.</summary>
    private const string LeanVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        out vec4 fragColor;
        out vec3 fragFromEye;
        #ifdef TEXTURED
        out vec2 fragUV;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 light = vec3(1.0);
            if (lit == 1) light = ambientColor + lightColor * max(dot(normalize(normal), -lightDirection), 0.0);
            fragColor = vec4(vertexColor.rgb * colDiffuse.rgb * light, vertexColor.a * colDiffuse.a);
            fragFromEye = world.xyz - cameraPosition;
        #ifdef TEXTURED
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
        }
        """;

    /// <summary>A pixel interpolates a colour (times the texture when there is one) and fogs it by its distance.</summary>
    private const string LeanFragmentSource = """
        in vec4 fragColor;
        in vec3 fragFromEye;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float _Alfa;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUV);
        #endif
            // the fog per pixel from the eye's offset, right across surfaces of any size
            float f = 1.0;
            // squared exponential needs no square root: (density d)^2 = density^2 |eye offset|^2
            if (fogMode == 3) f = exp(-fogParams.z * fogParams.z * dot(fragFromEye, fragFromEye));
            else if (fogMode == 2) f = exp(-fogParams.z * length(fragFromEye));
            else if (fogMode == 1)
            {
                float d = length(fragFromEye);
                f = fogParams.y > fogParams.x ? (fogParams.y - d) / (fogParams.y - fogParams.x) : step(d, fogParams.y);
            }
            finalColor = vec4(mix(fogColor, base.rgb, clamp(f, 0.0, 1.0)), base.a * _Alfa);
        }
        """;

    /// <summary>The material floats the program reads, with the value used when a material does not set one.</summary>
    public static readonly IReadOnlyList<(string Name, float Default)> FloatInputs =
    [
        (Platform.Rendering.Material.AlphaName, 1f),
    ];

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same surface for many copies of one mesh in one call: each copy's model matrix is an attribute.</summary>
    private const string InstancedVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        in vec3 fragWorld;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform samplerCube environmentMap;
        uniform int cubeOn;
        uniform vec4 reflectColor;
        uniform vec4 colDiffuse;
        uniform int reflectionMode;
        uniform mat4 reflectionMatrix;
        uniform vec4 viewport;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float _Alfa;
        uniform int multiply;
        out vec4 finalColor;
        void main()
        {
            if (multiply == 1)
            {
                // drawn with the destination-colour blend: 1 leaves the view as it is, less darkens it; the
                // surface lets through its colour times its opacity where its picture is opaque
                vec4 t = texture(texture0, fragUV);
                finalColor = vec4(mix(vec3(1.0), colDiffuse.rgb * colDiffuse.a * _Alfa * t.rgb, t.a * fragColor.a), 1.0);
                return;
            }
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (reflectionMode != 0)
            {
                // a mirror's picture, looked up where this point lies on the viewer's screen (or through its own matrix)
                vec2 st;
                if (reflectionMode == 2)
                {
                    vec4 p = reflectionMatrix * vec4(fragWorld, 1.0);
                    st = p.xy / p.w * 0.5 + 0.5;
                }
                else st = (gl_FragCoord.xy - viewport.xy) / viewport.zw;
                base.rgb *= texture(texture1, st).rgb;
            }
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                color = base.rgb * (ambientColor + lightColor * diffuse);
            }
            if (cubeOn == 1)
            {
                // surroundings mirrored in the surface, scaled by the reflect colour and the picture's alpha
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 r = reflect(normalize(fragWorld - cameraPosition), n);
                color += texture(environmentMap, r).rgb * reflectColor.rgb * texture(texture0, fragUV).a;
            }
            float d = length(fragWorld - cameraPosition);
            float f = 1.0;
            if (fogMode == 1) f = fogParams.y > fogParams.x ? (fogParams.y - d) / (fogParams.y - fogParams.x) : step(d, fogParams.y);
            else if (fogMode == 2) f = exp(-fogParams.z * d);
            else if (fogMode == 3) { float k = fogParams.z * d; f = exp(-k * k); }
            f = clamp(f, 0.0, 1.0);
            finalColor = vec4(mix(fogColor, color, f), base.a * _Alfa);
        }
        """;

    private readonly int _uvTransform;
    private readonly int _multiply = -1;
    private int _lastMultiply = -1;
    private readonly int _lit;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _cameraPosition;
    private readonly int _fogMode;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _reflectionMode = -1;
    private readonly int _reflectionMatrix = -1;
    private readonly int _viewport = -1;
    private int _lastReflection = -1;
    private readonly int _cubeOn = -1;
    private readonly int _reflectColor = -1;
    private int _lastCube = -1;
    private int _lastLit = -1;
    private Vector4 _lastUv = new(float.NaN);
    private readonly int[] _floatLocations = new int[FloatInputs.Count];
    private readonly float[] _lastFloats = new float[FloatInputs.Count];

    public SurfaceShader(SurfaceKind kind = SurfaceKind.Effects, bool instanced = false)
    {
        Kind = kind;
        var defines = "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (kind == SurfaceKind.Textured ? "#define TEXTURED\n" : "");
        Shader = kind == SurfaceKind.Effects
            ? Raylib.LoadShaderFromMemory(defines + (instanced ? InstancedVertexSource : VertexSource), defines + FragmentSource)
            : Raylib.LoadShaderFromMemory(defines + LeanVertexSource, defines + LeanFragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The surface shader did not compile.");
        if (instanced)
        {
            unsafe
            {
                // the instanced draw reads the per-copy matrix attribute from the model-matrix slot (and from the
                // dedicated slot after it in newer versions of the library)
                var attribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
                Shader.Locs[29] = attribute;
            }
        }
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        for (var i = 0; i < FloatInputs.Count; i++)
        {
            _floatLocations[i] = Raylib.GetShaderLocation(Shader, FloatInputs[i].Name);
            _lastFloats[i] = float.NaN;
        }
        if (kind != SurfaceKind.Effects) return;
        _multiply = Raylib.GetShaderLocation(Shader, "multiply");
        _reflectionMode = Raylib.GetShaderLocation(Shader, "reflectionMode");
        _reflectionMatrix = Raylib.GetShaderLocation(Shader, "reflectionMatrix");
        _viewport = Raylib.GetShaderLocation(Shader, "viewport");
        _cubeOn = Raylib.GetShaderLocation(Shader, "cubeOn");
        _reflectColor = Raylib.GetShaderLocation(Shader, "reflectColor");
        var cubeSampler = Raylib.GetShaderLocation(Shader, "environmentMap");
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = cubeSampler;
        }
        // every sampler on its own texture unit from the start: a cube sampler left on unit 0 beside the
        // picture's 2D sampler makes every draw fail until a cube map has been bound once
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "texture1"), (int)MaterialMapIndex.Metalness, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, cubeSampler, (int)MaterialMapIndex.Cubemap, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    public SurfaceKind Kind { get; }

    /// <summary>Per camera: the eye, the sun (direction it shines, colour × intensity), ambient and fog.</summary>
    public void SetScene(Vector3 camera, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient,
        int fogMode, Vector3 fogColor, Vector3 fogParams)
    {
        Raylib.SetShaderValue(Shader, _cameraPosition, camera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogMode, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, fogParams, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per camera: the drawn part of the target in pixels (x, y from the bottom-left, width, height).</summary>
    public void SetViewport(Vector4 pixels)
    {
        if (_viewport >= 0) Raylib.SetShaderValue(Shader, _viewport, pixels, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per surface: no mirror picture (0), one looked up on the screen (1) or through <paramref name="matrix"/> (2).</summary>
    public void SetReflection(int mode, Matrix4x4 matrix)
    {
        if (mode != _lastReflection)
        {
            Raylib.SetShaderValue(Shader, _reflectionMode, mode, ShaderUniformDataType.Int);
            _lastReflection = mode;
        }
        if (mode == 2) Raylib.SetShaderValueMatrix(Shader, _reflectionMatrix, Matrix4x4.Transpose(matrix));
    }

    /// <summary>Per surface: a cube map reflection on or off, and its colour.</summary>
    public void SetCube(bool on, Vector4 color)
    {
        var v = on ? 1 : 0;
        if (v != _lastCube)
        {
            Raylib.SetShaderValue(Shader, _cubeOn, v, ShaderUniformDataType.Int);
            _lastCube = v;
        }
        if (on) Raylib.SetShaderValue(Shader, _reflectColor, color, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per surface: lighting on or off and the texture's scale (xy) and offset (zw).</summary>
    public void SetSurface(bool lit, Vector4 uvTransform)
    {
        var l = lit ? 1 : 0;
        if (l != _lastLit)
        {
            Raylib.SetShaderValue(Shader, _lit, l, ShaderUniformDataType.Int);
            _lastLit = l;
        }
        if (uvTransform != _lastUv)
        {
            Raylib.SetShaderValue(Shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
            _lastUv = uvTransform;
        }
    }

    /// <summary>Per surface: every named float the program reads, from the material or its default.</summary>
    public void SetFloatInputs(Platform.Rendering.Material material)
    {
        for (var i = 0; i < FloatInputs.Count; i++)
        {
            var value = material.GetFloat(FloatInputs[i].Name, FloatInputs[i].Default);
            if (value.Equals(_lastFloats[i]) || _floatLocations[i] < 0) continue;
            Raylib.SetShaderValue(Shader, _floatLocations[i], value, ShaderUniformDataType.Float);
            _lastFloats[i] = value;
        }
    }

    /// <summary>Per surface: drawn as a multiplying (darkening) surface or as usual.</summary>
    public void SetMultiply(bool on)
    {
        var v = on ? 1 : 0;
        if (v == _lastMultiply || _multiply < 0) return;
        Raylib.SetShaderValue(Shader, _multiply, v, ShaderUniformDataType.Int);
        _lastMultiply = v;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
