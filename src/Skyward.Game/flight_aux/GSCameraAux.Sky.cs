using System.Numerics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The painted sky: six small faces and a table of colours by elevation angle, rebuilt from four height bands
/// (ground haze, low sky, high sky, space) as the viewer climbs, with a sun disc on the top face; the same
/// colours feed the sea's reflection cube map, and the scene's fog blends between its own value and an extreme
/// one. Two faces are repainted every fifth sky step.
/// </summary>
public partial class GSCameraAux
{
    public bool fogEnabled = true;
    public ActivationCondition fogEnabledIf = ActivationCondition.ifVantor4;
    public bool fogRenderingEnabled;
    public FogMode initialFogMode = FogMode.Linear;
    public float initialFogValue;
    public float fog01;
    public float extremeFogValue = -1f;
    public bool skyboxRenderingEnabled;
    public ActivationCondition skyboxRenderingEnabledIf = ActivationCondition.ifVantor4;
    public bool skyboxRenderingSunEnabled = true;
    public Color skyboxRenderingColor;
    public Color skyboxRenderingColorTop;
    public float skyboxRenderingColorTopDeltaHeight = 10000f;
    public float skyboxRenderingColorUpwardsScatteringDistance = 30000f;
    public float skyboxRenderingColorDownwardsScatteringDistance = 3000000f;
    public bool skyboxRenderingColor0Enabled;
    public Color skyboxRenderingColor0 = get_skyboxRenderingColor0Default();
    public float skyboxRenderingColor0Height;
    public float skyboxRenderingColor0Distance = 1000f;
    public Color skyboxRenderingColor1 = get_skyboxRenderingColor1Default();
    public float skyboxRenderingColor1Height = 1500f;
    public Color skyboxRenderingColor2 = get_skyboxRenderingColor2Default();
    public float skyboxRenderingColor2Height = 15000f;
    public Color skyboxRenderingColor3 = get_skyboxRenderingColor3Default();
    public float skyboxRenderingColor3Height = 45000f;
    public int skyboxAngleColors;
    public Color32[]? skyboxAngleColor;
    public int[,]? skyboxSideAngles;
    public int[,]? skyboxTopAngles;
    public int[,]? skyboxBottomAngles;
    public Color tmp_skyboxRenderingColorm1;
    public Color tmp_skyboxRenderingColor0;
    public Color tmp_skyboxRenderingColor1;
    public Color tmp_skyboxRenderingColor2;
    public Color tmp_skyboxRenderingColor3;
    public Color tmp_skyboxRenderingColor4;
    public int skyboxTextureWidth = 64;
    public int skyboxTextureHeight = 64;
    public int skyboxRenderNth = 5;
    public int skyboxRenderSidesPerNth = 2;
    public int skyboxRenderNth_count;
    public int skyboxRenderNth_tex;
    public Skybox? skyboxComponent;
    public Material? skyboxMaterial;
    public Texture2D? _FrontTex;
    public Texture2D? _LeftTex;
    public Texture2D? _RightTex;
    public Texture2D? _BackTex;
    public Texture2D? _UpTex;
    public Texture2D? _DownTex;
    public Color32[]? pixels;
    public bool skyboxApplyToSeaReflection = true;
    public Cubemap? skyboxReflectionCubemap;
    public Color32[]? skyboxReflectionCubemapPixels;
    public int skyboxReflectionCubemapSize = -1;

    /// <summary>Painting modes of <see cref="ProcessSkyboxTexture"/>.</summary>
    public const int SideFace = 0, TopFace = 1, BottomFace = -1;

    /// <summary>The repaint cycle: left (+x), right (−x), back (−z), up (+y), down (−y), front (+z).</summary>
    private static readonly (CubemapFace face, int mode)[] s_faceCycle =
    [
        (CubemapFace.PositiveX, SideFace), (CubemapFace.NegativeX, SideFace), (CubemapFace.NegativeZ, SideFace),
        (CubemapFace.PositiveY, TopFace), (CubemapFace.NegativeY, BottomFace), (CubemapFace.PositiveZ, SideFace),
    ];

    private bool _paintedOnce;

    public static Color get_skyboxRenderingColor0Default() => new(0.41015625f, 0.41015625f, 0.41015625f, 1f);
    public static Color get_skyboxRenderingColor1Default() => new(0.48828125f, 0.68359375f, 0.99609375f, 1f);
    public static Color get_skyboxRenderingColor2Default() => new(0.19140625f, 0.30078125f, 0.47265625f, 1f);
    public static Color get_skyboxRenderingColor3Default() => new(0f, 0f, 0f, 1f);

    private static bool Enables(ActivationCondition condition) => condition is ActivationCondition.ifVantor5 or ActivationCondition.always;

    /// <summary>Viewer height for the sky: the rig's height plus the aircraft's altitude offset.</summary>
    public float ViewerHeight => Node.Position.Y + (sm?.height ?? 0f);

    private void StartSkyAndFog()
    {
        if (!Enables(fogEnabledIf)) fogEnabled = false;
        if (!Enables(skyboxRenderingEnabledIf)) skyboxRenderingEnabled = false;
        if (!fogEnabled) return;
        var settings = RenderSettings.Active;
        initialFogMode = settings.FogMode;
        initialFogValue = initialFogMode == FogMode.Linear ? settings.FogEndDistance : settings.FogDensity;
        if (extremeFogValue < 0f) extremeFogValue = initialFogValue;
    }

    /// <summary>The banded sky colour at a height; above the high band it blends to space only with <paramref name="renderSpace"/>.</summary>
    public bool getSkyboxRenderingColor(float height, bool renderSpace, out Color color)
    {
        float h1 = skyboxRenderingColor1Height, h2 = skyboxRenderingColor2Height, h3 = skyboxRenderingColor3Height;
        Color k1 = skyboxRenderingColor1, k2 = skyboxRenderingColor2, k3 = skyboxRenderingColor3;
        if (height < h1) color = k1;
        else if (height < h2) color = Blend(k1, k2, (h2 - height) / (h2 - h1), (height - h1) / (h2 - h1));
        else if (!renderSpace) color = k2;
        else if (height >= h3) color = k3;
        else color = Blend(k2, k3, (h3 - height) / (h3 - h2), (height - h2) / (h3 - h2));
        return true;
    }

    private static Color Blend(Color a, Color b, float wa, float wb) =>
        new(a.R * wa + b.R * wb, a.G * wa + b.G * wb, a.B * wa + b.B * wb, a.A * wa + b.A * wb);

    /// <summary>Index of an elevation angle (radians, −π/2..π/2) in the colour table of <paramref name="n"/> entries.</summary>
    public static int AngleIndex(float angle, int n) => (int)MathF.Round((angle + MathF.PI / 2f) / MathF.PI * n);

    /// <summary>Creates the camera's sky box, its material and faces, the colour table and the face grids, and the sea's cube map.</summary>
    public void Skybox_Start()
    {
        int w = Math.Max(1, skyboxTextureWidth), h = Math.Max(1, skyboxTextureHeight);
        skyboxTextureWidth = w;
        skyboxTextureHeight = h;
        var c = DrivenCamera;
        if (c != null) skyboxComponent ??= c.Node.GetComponent<Skybox>() ?? c.Node.AddComponent<Skybox>();

        skyboxMaterial ??= Shader.Find(Skybox.ShaderName) is { } shader ? new Material(shader) { Name = "Painted sky" } : null;
        if (skyboxMaterial == null)
        {
            Log.Error("Failed to create material from shader " + Skybox.ShaderName);
        }
        else
        {
            _FrontTex ??= Face("_FrontTex", w, h);
            _LeftTex ??= Face("_LeftTex", w, h);
            _RightTex ??= Face("_RightTex", w, h);
            _BackTex ??= Face("_BackTex", w, h);
            _UpTex ??= Face("_UpTex", w, h);
            _DownTex ??= Face("_DownTex", w, h);
            skyboxMaterial.SetTexture("_FrontTex", _FrontTex);
            skyboxMaterial.SetTexture("_LeftTex", _LeftTex);
            skyboxMaterial.SetTexture("_RightTex", _RightTex);
            skyboxMaterial.SetTexture("_BackTex", _BackTex);
            skyboxMaterial.SetTexture("_UpTex", _UpTex);
            skyboxMaterial.SetTexture("_DownTex", _DownTex);
        }

        pixels = new Color32[w * h];
        var n = skyboxAngleColors = 4 * (int)MathF.Floor(MathF.Sqrt(w * w + h * h) + Math.Max(w, h)) + 1;
        skyboxAngleColor ??= new Color32[n];
        skyboxSideAngles ??= new int[w, h];
        skyboxTopAngles ??= new int[w, h];
        skyboxBottomAngles ??= new int[w, h];
        for (var i = 0; i < w; i++)
        for (var j = 0; j < h; j++)
        {
            var x = (i - w / 2f) * 2f / w;
            var y = (j - h / 2f) * 2f / h;
            pixels[j * w + i] = new Color32(0, 0, 0, 255);
            var r = MathF.Sqrt(x * x + y * y);
            skyboxTopAngles[i, j] = Math.Clamp(AngleIndex(MathF.Atan(1f / r), n), 0, n - 1);
            skyboxSideAngles[i, j] = Math.Clamp(AngleIndex(MathF.Atan(y / MathF.Sqrt(x * x + 1f)), n), 0, n - 1);
            skyboxBottomAngles[i, j] = Math.Clamp(AngleIndex(MathF.Atan(-1f / r), n), 0, n - 1);
        }
        if (skyboxComponent != null) skyboxComponent.Material = skyboxMaterial;

        if (skyboxApplyToSeaReflection && ground?.GetComponent<MeshRenderer>() is { } sea)
        {
            var s = skyboxReflectionCubemapSize = Math.Max(w, h);
            skyboxReflectionCubemap ??= new Cubemap(s) { Name = "Sea reflection" };
            sea.Material.SetTexture("_Cube", skyboxReflectionCubemap);
            skyboxReflectionCubemapPixels = new Color32[s * s];
        }
    }

    private static Texture2D Face(string name, int w, int h) => new(w, h) { Name = name, WrapMode = TextureWrapMode.Clamp };

    /// <summary>Rebuilds the colour table for a viewer at <paramref name="h"/>: each band where it is seen from there.</summary>
    public bool PreProcessSkyboxTexture(float h)
    {
        if (skyboxAngleColor == null) Skybox_Start();
        var table = skyboxAngleColor!;
        var n = table.Length;
        var haze = skyboxRenderingColor0Enabled;
        var m1 = tmp_skyboxRenderingColorm1 = skyboxRenderingColor0;
        var c0 = tmp_skyboxRenderingColor0 = skyboxRenderingColor;
        var c1 = skyboxRenderingColor1;
        var c2 = skyboxRenderingColor2;
        var c3 = skyboxRenderingColor3;
        var c4 = tmp_skyboxRenderingColor4 = skyboxRenderingColorTop;
        var t = skyboxRenderingColorTopDeltaHeight + h;
        if (skyboxRenderingColor3Height > t) c3 = c4;
        if (t < skyboxRenderingColor2Height) c2 = c4;
        if (t < skyboxRenderingColor1Height) c1 = c4;
        tmp_skyboxRenderingColor1 = c1;
        tmp_skyboxRenderingColor2 = c2;
        tmp_skyboxRenderingColor3 = c3;

        var k0 = haze ? AngleIndex(MathF.Atan((skyboxRenderingColor0Height - h) / skyboxRenderingColor0Distance), n) : 0;
        var i1 = BandIndex(skyboxRenderingColor1Height, h, n);
        var i2 = BandIndex(skyboxRenderingColor2Height, h, n);
        var i3 = BandIndex(skyboxRenderingColor3Height, h, n);
        var first = haze && i1 < k0 + 4 ? k0 + 4 : i1;
        var m = Math.Max(i1, first + 4);
        var r = Math.Max(i2, m + 4);
        var q = Math.Max(i3, r + 4);
        var u = q + 4;

        for (var j = 0; j < n; j++)
        {
            if (haze && j < k0) table[j] = Solid(m1);
            else if (haze && j < first) Ramp(table, j, m1, c0, k0, first);
            else if (j < first) table[j] = Solid(c0);
            else if (j < m) Ramp(table, j, c0, c1, first, m);
            else if (j < r) Ramp(table, j, c1, c2, m, r);
            else if (j < q) Ramp(table, j, c2, c3, r, q);
            else if (j < u) Ramp(table, j, c3, c4, q, u);
            else table[j] = Solid(c4);
        }
        return true;
    }

    private int BandIndex(float bandHeight, float h, int n)
    {
        var d = bandHeight - h > 0f ? skyboxRenderingColorUpwardsScatteringDistance : skyboxRenderingColorDownwardsScatteringDistance;
        return AngleIndex(MathF.Atan((bandHeight - h) / d), n);
    }

    private static Color32 Solid(Color c) => new(ToByte(c.R * 255f), ToByte(c.G * 255f), ToByte(c.B * 255f), ToByte(c.A * 255f));

    /// <summary>A ramp entry writes red, green and blue only; the alpha stays what it was.</summary>
    private static void Ramp(Color32[] table, int j, Color a, Color b, int s, int e)
    {
        var k = 255f / (e - s);
        var old = table[j];
        table[j] = new Color32(ToByte(k * (a.R * (e - j) + b.R * (j - s))), ToByte(k * (a.G * (e - j) + b.G * (j - s))),
            ToByte(k * (a.B * (e - j) + b.B * (j - s))), old.A);
    }

    /// <summary>Truncation to a byte (0..255).</summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)v, 0, 255);

    /// <summary>Paints one face from the colour table (the sun disc on the top face) and its face of the sea's reflection.</summary>
    public bool ProcessSkyboxTexture(int faceid, Texture2D? tex, float height, int mode)
    {
        if (pixels == null || skyboxAngleColor == null) Skybox_Start();
        var table = skyboxAngleColor!;
        var grid = mode switch
        {
            TopFace => skyboxTopAngles!,
            BottomFace => skyboxBottomAngles!,
            _ => skyboxSideAngles!,
        };
        int w = skyboxTextureWidth, h = skyboxTextureHeight;
        var px = pixels!;
        var sun = faceid == (int)CubemapFace.PositiveY && skyboxRenderingSunEnabled;
        int dc = (int)MathF.Floor(0.3f * w), dr = (int)MathF.Floor(0.5f * h);
        for (var i = 0; i < h; i++)
        for (var j = 0; j < w; j++)
        {
            var color = table[grid[j, i]];
            if (sun)
            {
                var di = i - dr;
                var dj = j - dc;
                var inner = 2 * (di * di + dj * dj / 3);
                var f = inner * inner;
                var glow = f < 8960 ? (byte)(255 - f / 35) : (byte)0;
                color = new Color32(Math.Max(color.R, glow), Math.Max(color.G, glow), Math.Max(color.B, glow), Math.Max(color.A, glow));
            }
            px[i * w + j] = color;
        }
        if (tex != null)
        {
            tex.SetPixels32(px);
            tex.Apply();
        }

        if (skyboxApplyToSeaReflection && skyboxReflectionCubemap is { } cube && skyboxReflectionCubemapPixels is { } reflection)
        {
            var s = cube.Size;
            // our cube faces run bottom-up like the sky faces, so rows map straight across
            for (var a = 0; a < s; a++)
            for (var b = 0; b < s; b++)
                reflection[a * s + b] = px[Math.Min(h - 1, h * a / s) * w + Math.Min(w - 1, b * w / s)];
            cube.SetPixels32(reflection, (CubemapFace)faceid);
            cube.Apply();
        }
        return true;
    }

    /// <summary>One sky step: fog, the background colour, and the staged repaint of the faces.</summary>
    public void ProcessSkybox()
    {
        if (fogEnabled && fogRenderingEnabled)
        {
            var settings = RenderSettings.Active;
            settings.FogColor = skyboxRenderingColor0Enabled ? skyboxRenderingColor0 : skyboxRenderingColor;
            var value = initialFogValue * (1f - fog01) + fog01 * extremeFogValue;
            if (initialFogMode == FogMode.Linear) settings.FogEndDistance = value;
            else settings.FogDensity = value;
        }

        if (!skyboxRenderingEnabled) return;
        if (pixels == null) Skybox_Start();
        var c = DrivenCamera;
        if (c != null) c.ClearFlags = CameraClearFlags.Skybox;
        if (c != null && skyboxComponent == null) Skybox_Start();

        var height = ViewerHeight;
        getSkyboxRenderingColor(height, false, out skyboxRenderingColor);
        if (c != null) c.BackgroundColor = skyboxRenderingColor;

        var was = skyboxRenderNth_count;
        skyboxRenderNth_count--;
        if (was > 1) return;
        skyboxRenderNth_count = skyboxRenderNth;
        getSkyboxRenderingColor(height + skyboxRenderingColorTopDeltaHeight, true, out skyboxRenderingColorTop);
        PreProcessSkyboxTexture(height);
        // the first repaint paints every face, so no face shows unpainted while the cycle comes round
        var faces = _paintedOnce ? Math.Max(0, skyboxRenderSidesPerNth) : s_faceCycle.Length;
        _paintedOnce = true;
        for (var k = 0; k < faces; k++)
        {
            var (face, mode) = s_faceCycle[skyboxRenderNth_tex];
            ProcessSkyboxTexture((int)face, FaceTexture(face), height, mode);
            skyboxRenderNth_tex = (skyboxRenderNth_tex + 1) % s_faceCycle.Length;
        }
    }

    private Texture2D? FaceTexture(CubemapFace face) => face switch
    {
        CubemapFace.PositiveX => _LeftTex,
        CubemapFace.NegativeX => _RightTex,
        CubemapFace.PositiveY => _UpTex,
        CubemapFace.NegativeY => _DownTex,
        CubemapFace.PositiveZ => _FrontTex,
        _ => _BackTex,
    };

    /// <summary>The painted sky's colour along a world direction as the faces hold it now (tests, probes).</summary>
    public Color32 SkyColorAlong(Vector3 direction) => skyboxMaterial == null ? default : SampleFaces(direction);

    private Color32 SampleFaces(Vector3 direction)
    {
        var a = Vector3.Abs(direction);
        var face = a.X >= a.Y && a.X >= a.Z ? (direction.X >= 0 ? CubemapFace.PositiveX : CubemapFace.NegativeX)
            : a.Y >= a.Z ? (direction.Y >= 0 ? CubemapFace.PositiveY : CubemapFace.NegativeY)
            : (direction.Z >= 0 ? CubemapFace.PositiveZ : CubemapFace.NegativeZ);
        var tex = FaceTexture(face);
        if (tex == null) return default;
        var corners = Skybox.FaceCorners[Cubemap.SkyboxFaceOf(face)];
        var p = direction / MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        var du = corners[1] - corners[0];
        var dv = corners[3] - corners[0];
        var u = Vector3.Dot(p - corners[0], du) / du.LengthSquared();
        var v = Vector3.Dot(p - corners[0], dv) / dv.LengthSquared();
        var x = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1);
        var y = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
        return tex.AppliedPixels[y * tex.Width + x];
    }
}
