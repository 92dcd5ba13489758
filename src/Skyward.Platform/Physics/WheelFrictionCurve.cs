namespace Skyward.Platform.Physics;

/// <summary>
/// Tyre grip against slip: rises from zero to (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>), falls to
/// (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>) and stays there; the value, times
/// <see cref="Stiffness"/>, is the friction force per newton of wheel load. Slip is the contact's sliding speed
/// divided by its rolling speed (at least 1 m/s), so 1 means fully sliding.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip { get; set; }
    public float ExtremumValue { get; set; }
    public float AsymptoteSlip { get; set; }
    public float AsymptoteValue { get; set; }
    public float Stiffness { get; set; }

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Typical curve for rolling along the tyre.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Typical curve across the tyre.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Force per newton of load at a slip (sign ignored), stiffness included; never negative or NaN.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        if (!float.IsFinite(s)) s = AsymptoteSlip;
        var exS = MathF.Max(ExtremumSlip, 1e-4f);
        var asS = MathF.Max(AsymptoteSlip, exS + 1e-4f);
        float value;
        if (s <= exS)
        {
            // smooth rise: Hermite from 0 to the peak with a zero slope at the peak
            var t = s / exS;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < asS)
        {
            var t = (s - exS) / (asS - exS);
            var h = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * h;
        }
        else
        {
            value = AsymptoteValue;
        }
        var result = value * Stiffness;
        return float.IsFinite(result) && result > 0f ? result : 0f;
    }

    /// <summary>The highest value the curve reaches (stiffness included).</summary>
    public readonly float PeakValue => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);
}
