/*
 * Checks that a shader found by name carries its own default blend and lighting flag, before any
 * material is made from it.
 */
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

/// <summary>Shader names choosing the blend, the multiplying one (blob shadows) among them.</summary>
public sealed class ShaderBlendTests
{
    [Theory]
    [InlineData("Kit/Blob shadow (Multiply)", BlendMode.Multiply, true)]
    [InlineData("Particles/Additive", BlendMode.Additive, true)]
    [InlineData("Transparent", BlendMode.AlphaBlend, false)]
    [InlineData("Standard", BlendMode.Opaque, false)]
    public void Shader_names_choose_the_blend(string name, BlendMode blend, bool unlit)
    {
        // "Transparent" blends yet stays lit, unlike the particle shader, so neither value can be
        // worked out from the other.
        var shader = Shader.Find(name)!;
        Assert.Equal(blend, shader.DefaultBlend);
        Assert.Equal(unlit, shader.IsUnlit);
    }
}
