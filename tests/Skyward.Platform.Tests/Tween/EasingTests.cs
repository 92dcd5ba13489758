using Skyward.Platform.Tween;

namespace Skyward.Platform.Tests.Tween;

public class EasingTests
{
    // Expected values worked out by hand from each curve's closed form (in-out curves checked at t = 0.25).
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)] // 1 − cos(π/4)
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)] // sin(π/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 − cos(π/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)] // the default is out-quad
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)] // 2t²
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)] // 4t³
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)] // 8t⁴
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)] // 16t⁵
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)] // 2^(10t − 10)
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)] // 1 − 2^(−10t)
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)] // 2^(20t − 10) / 2
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)] // 1 − √0.75
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)] // √0.75
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)] // (1 − √0.75) / 2
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // 2.70158·t³ − 1.70158·t²
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)] // (2t)²·((c+1)·2t − c) / 2 with c = 1.70158·1.525
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)] // −2^(−5)·sin(−5.75·2π/3) = −2^(−5)·sin(π/6)
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^(−5)·sin(4.25·2π/3) + 1 = 2^(−5)·sin(5π/6) + 1
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)] // −2^(−5)·sin(−6.125·2π/4.5) / 2 = 2^(−5)·sin(50°) / 2
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)] // 1 − out-bounce(0.5)
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)] // 7.5625·(0.5 − 1.5/2.75)² + 0.75
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)] // (1 − out-bounce(0.5)) / 2
    public void Each_curve_starts_at_0_ends_at_1_and_passes_its_formula_value(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_curve_is_in_the_table()
    {
        // guards against a curve added to the enum without a formula: each must leave t unchanged only if linear
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease == Ease.Linear) continue;
            Assert.NotEqual(0.3f, Easing.Evaluate(ease, 0.3f), 5);
        }
    }
}
