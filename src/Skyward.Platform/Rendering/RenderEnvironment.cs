using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Scene-level look written from content: on enable it copies its values into the engine's
/// <see cref="RenderSettings"/> (ambient light, fog, sky box).
/// </summary>
public sealed class RenderEnvironment : Core.Component
{
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    public Material? Skybox { get; set; }

    protected internal override void OnEnable() => Apply(RenderingModule.For(this).Settings);

    public void Apply(RenderSettings settings)
    {
        settings.AmbientLight = AmbientLight;
        settings.Fog = Fog;
        settings.FogMode = FogMode;
        settings.FogColor = FogColor;
        settings.FogDensity = FogDensity;
        settings.FogStartDistance = FogStartDistance;
        settings.FogEndDistance = FogEndDistance;
        if (Skybox != null) settings.Skybox = Skybox;
    }
}
