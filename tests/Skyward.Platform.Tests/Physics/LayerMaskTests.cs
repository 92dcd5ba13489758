/*
 * Checks layer masks, in which bit n stands for layer n, from both sides: which layers a given
 * integer holds, and which integer comes from names, layer numbers or edits to another mask.
 */
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class LayerMaskTests
{
    [Theory]
    [InlineData(-24, new[] { 3, 5, 6, 7, 8, 31 }, new[] { 0, 1, 2, 4 })]
    [InlineData(LayerMask.DefaultRaycastLayers, new[] { 0, 1, 3, 4, 31 }, new[] { 2 })]
    [InlineData(LayerMask.AllLayers, new[] { 0, 2, 31 }, new int[0])]
    [InlineData(0, new int[0], new[] { 0, 2, 31 })]
    public void Masks_hold_exactly_their_layers(int mask, int[] held, int[] left)
    {
        foreach (var l in held) Assert.True(LayerMask.Contains(mask, l), $"layer {l}");
        foreach (var l in left) Assert.False(LayerMask.Contains(mask, l), $"layer {l}");
        // Numbers outside 0 to 31 need an explicit refusal, since C# takes shift counts modulo 32:
        // 1 << 32 is bit 0 and 1 << -1 is bit 31.
        Assert.False(LayerMask.Contains(mask, 32));
        Assert.False(LayerMask.Contains(mask, -1));
    }

    [Fact]
    public void Layers_are_found_by_name_and_masks_built_from_them()
    {
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water", "No Such Layer"));
        // Layers 0, 1, 2 and 4 add up to 1 + 2 + 4 + 16 = 23, and ~23 is -24.
        Assert.Equal(-24, ~LayerMask.FromLayers(0, 1, 2, 4).Value);
        LayerMask m = -24;
        Assert.Equal(-24, (int)m.With(7));
        Assert.Equal(-24 | 1, (int)m.With(0));
        Assert.Equal(-24 & ~(1 << 8), (int)m.Without(8));
    }
}
