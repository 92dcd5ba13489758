using System.Numerics;
using Raylib_cs;

namespace Skyward.Desktop.Backend;

/// <summary>
/// The surface programs by <see cref="SurfaceKind"/>, for single and for instanced draws, each with the window
/// library's material that carries it; a program is compiled the first time a surface needs it and gets the
/// current camera's scene values at once.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    private readonly Program?[] _programs = new Program?[6];
    private bool _haveScene;
    private (Vector3 Camera, Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, int FogMode, Vector3 FogColor, Vector3 FogParams) _scene;
    private Vector4 _viewport;

    /// <summary>A compiled program and the material whose maps and colour a draw fills in.</summary>
    internal sealed class Program(SurfaceShader shader)
    {
        public SurfaceShader Shader { get; } = shader;
        public Material Material = MakeMaterial(shader);

        private static Material MakeMaterial(SurfaceShader shader)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            return material;
        }
    }

    /// <summary>What a material's picture needs: effects (or both faces shown), a texture, or neither.</summary>
    public static SurfaceKind KindOf(Platform.Rendering.Material material, bool effects) =>
        effects || material.DoubleSided ? SurfaceKind.Effects : material.MainTexture != null ? SurfaceKind.Textured : SurfaceKind.Plain;

    public Program For(SurfaceKind kind, bool instanced)
    {
        ref var slot = ref _programs[(int)kind * 2 + (instanced ? 1 : 0)];
        if (slot != null) return slot;
        slot = new Program(new SurfaceShader(kind, instanced));
        if (_haveScene)
        {
            var s = _scene;
            slot.Shader.SetScene(s.Camera, s.LightDirection, s.LightColor, s.Ambient, s.FogMode, s.FogColor, s.FogParams);
            slot.Shader.SetViewport(_viewport);
        }
        return slot;
    }

    /// <summary>Per camera, to every program: the eye, the sun, ambient light and fog, and the drawn part of the target.</summary>
    public void SetScene(Vector3 camera, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, int fogMode, Vector3 fogColor,
        Vector3 fogParams, Vector4 viewport)
    {
        _scene = (camera, lightDirection, lightColor, ambient, fogMode, fogColor, fogParams);
        _viewport = viewport;
        _haveScene = true;
        foreach (var p in _programs)
        {
            if (p == null) continue;
            p.Shader.SetScene(camera, lightDirection, lightColor, ambient, fogMode, fogColor, fogParams);
            p.Shader.SetViewport(viewport);
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Shader.Dispose();
        Array.Clear(_programs);
    }
}
