using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>
/// The world's look that is not tied to one object: ambient light, distance fog and the default sky box.
/// One per engine (<see cref="Active"/>); a scene sets it through a <see cref="RenderEnvironment"/> node.
/// </summary>
public sealed class RenderSettings
{
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Sky box drawn by cameras that clear to the sky and carry no <see cref="Skybox"/> of their own.</summary>
    public Material? Skybox { get; set; }

    /// <summary>How many lights may light a pixel; the desktop renderer uses the first directional light.</summary>
    public int PixelLightCount { get; set; } = 4;

    /// <summary>The light used as the sun; null means the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>
    /// Fog factor at a distance: 1 means no fog, 0 means only fog colour. Shared by the renderer's shader and
    /// anything that must match it.
    /// </summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        switch (FogMode)
        {
            case FogMode.Linear:
                var span = FogEndDistance - FogStartDistance;
                return span <= 0f ? (distance >= FogEndDistance ? 0f : 1f) : Mathf.Clamp01((FogEndDistance - distance) / span);
            case FogMode.Exponential:
                return Mathf.Clamp01(MathF.Exp(-FogDensity * distance));
            default:
                var d = FogDensity * distance;
                return Mathf.Clamp01(MathF.Exp(-d * d));
        }
    }

    /// <summary>The settings of the current engine.</summary>
    public static RenderSettings Active => Engine.Current.GetModule<RenderingModule>().Settings;
}
