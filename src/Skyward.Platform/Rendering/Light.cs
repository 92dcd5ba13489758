using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light on its node. A directional light shines along the node's +Z (its forward axis).</summary>
public sealed class Light : Component
{
    public LightType Kind { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Direction the light travels, in the world.</summary>
    public System.Numerics.Vector3 Direction => Node.Forward;

    protected internal override void OnEnable() => RenderingModule.For(this).Add(this);
    protected internal override void OnDisable() => RenderingModule.For(this).Remove(this);
}
