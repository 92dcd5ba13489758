using Skyward.Game.Flight;

namespace Skyward.Game.Tests.Flight;

public class LabelGrammarTests
{
    [Theory]
    [InlineData("wing_surface_id:Left_", "id", "left")] // values come back lower-cased
    [InlineData("wing_surface_ID:LeftWing_", "id", "leftwing")] // keys ignore case
    [InlineData("_id:left_surface_", "id", null)] // a label at the very start does not count
    [InlineData("wing_surface_id:left", "id", null)] // no closing underscore: absent
    [InlineData("a_id:one_id:two_", "id", "one")] // only the first occurrence counts
    [InlineData("a_shape:naca_shapex:plane_", "shape", "naca")] // "_shape:" is not "_shapex:"
    [InlineData("a_shapex:plane_", "shape", null)]
    [InlineData("a_pivot:up_", "pivot", "up")]
    public void String_labels(string name, string key, string? expected)
    {
        var value = GAircraft.ReplaceStringIgnoreCase(name, key, "DEFAULT");
        Assert.Equal(expected ?? "DEFAULT", value);
    }

    [Theory]
    [InlineData("x_exponent:1.5_", 1.5f)]
    [InlineData("x_exponent:-2e1_", -20f)]
    [InlineData("x_exponent:abc_", 0f)] // present but not numeric: 0, not the default
    [InlineData("x_exponent:1,5_", 0f)] // "." is the only decimal point
    [InlineData("x_exponent:_", 0f)]
    [InlineData("x_exponent:3", 7f)] // missing "_": the default stays
    [InlineData("x_EXPONENT:4_", 4f)]
    [InlineData("x_exponent:nan_", 0f)] // not a finite number: read as 0 (and logged)
    [InlineData("x_exponent:-infinity_", 0f)]
    [InlineData("x_exponent:1e39_", 0f)]
    [InlineData("x_exponent:infinity_", 0f)]
    [InlineData("x_exponent:1e309_", 0f)] // beyond even a double
    [InlineData("x_exponent:NaN_", 0f)]
    [InlineData("x_exponent:-1e-50_", 0f)] // below the smallest single: a plain zero
    public void Float_labels(string name, float expected) =>
        Assert.Equal(expected, GAircraft.ReplaceFloatIgnoreCase(name, "exponent", 7f));

    [Theory]
    [InlineData("x_flag:true_", true)]
    [InlineData("x_flag:TRUE_", true)]
    [InlineData("x_flag:1_", true)]
    [InlineData("x_flag:enabled_", true)]
    [InlineData("x_flag:yes_", false)]
    [InlineData("x_flag:0_", false)]
    [InlineData("x_flag:true", true)] // absent: the default (true here) stays
    public void Bool_labels(string name, bool expected) =>
        Assert.Equal(expected, new GAircraft().ReplaceBoolIgnoreCase(name, "flag", true));

    [Fact]
    public void Finders_are_case_sensitive_and_replacers_are_not()
    {
        var a = new GAircraft();
        Assert.False(a.FindIsSet("x_Width:2_", "_width:", "_"));
        Assert.True(a.FindIsSetIgnoreCase("x_Width:2_", "_width:", "_"));
        Assert.True(GAircraft.FindString("x_Width:Two_", "_Width:", "_", out var v));
        Assert.Equal("Two", v);
        Assert.False(GAircraft.FindFloat("x_w:2_", "_v:", "_", out var f));
        Assert.Equal(0f, f);
        Assert.True(a.ReplaceIsSetIgnoreCase("x_MODE:throttle_", "mode"));
    }
}
