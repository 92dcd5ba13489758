/*
 * Pins two calculations of GLandingGear, BrakeTorqueDemand and GripFactor, on objects made with
 * new, so no scene or physics step is involved. Each test puts speed, brake input and crash flag
 * on a GAircraft and hands it to the gear. The gear keeps its default tuning unless a test sets a
 * field, so the expected numbers pin those defaults as well.
 */
using Skyward.Game.Flight;

namespace Skyward.Game.Tests.Flight;

/// <summary>The brake-torque rules and the speed-dependent tyre grip, case by case.</summary>
public class LandingGearRulesTests
{
    public static TheoryData<string, float, float, bool, float> BrakeCases => new()
    {
        // name, speed, brake input, crashed, expected demand
        { "standing, no brake: park brake", 0f, 0f, false, 25f },
        { "at the park threshold the residual applies", 2f, 0f, false, 1f },
        { "rolling, no brake: residual", 10f, 0f, false, 1f },
        { "full brake at 500 is below the high-speed threshold", 500f, 1f, false, 1000f },
        { "full brake at 1000 uses the high-speed rule", 1000f, 1f, false, 1000f },
        { "half brake scales the torque", 40f, 0.5f, false, 500f },
        { "brake input 0.1 exactly counts as released", 40f, 0.1f, false, 1f },
        { "park brake overrides the pilot below the threshold", 1f, 1f, false, 25f },
        { "crashed wheels brake hard whatever the input", 40f, 0f, true, 100000f },
    };

    [Theory]
    [MemberData(nameof(BrakeCases))]
    public void Brake_demand_follows_the_first_matching_rule(string name, float speed, float brakes, bool crashed, float expected)
    {
        var gear = new GLandingGear();
        var aircraft = new GAircraft { speed = speed, inputBrakes_output = brakes, isCrashed = crashed };
        Assert.True(MathF.Abs(gear.BrakeTorqueDemand(aircraft) - expected) < 1e-3f, name);
    }

    [Fact]
    public void High_speed_rule_uses_the_speed_exponent()
    {
        // The threshold drops to 50 so that speed 100 selects this rule: 2 × 100² × 0.5 = 10000,
        // far from the 500 that half brake gives otherwise.
        var gear = new GLandingGear { brakeForceHighSpeedThreshold = 50f, brakeForceHighSpeed = 2f, brakeForceHighSpeedExponent = 2f };
        var aircraft = new GAircraft { speed = 100f, inputBrakes_output = 0.5f };
        Assert.Equal(2f * 100f * 100f * 0.5f, gear.BrakeTorqueDemand(aircraft), 1e-2f);
    }

    [Fact]
    public void Without_the_forcing_flag_the_pilot_brake_wins_when_slow()
    {
        var gear = new GLandingGear { parkAutoBrakeSpeedThresholdForce = false };
        // The default gear gives 25 at this speed even under full brake; with the flag off the
        // pilot gets 0.8 × 1000.
        Assert.Equal(800f, gear.BrakeTorqueDemand(new GAircraft { speed = 1f, inputBrakes_output = 0.8f }), 1e-3f);
        Assert.Equal(25f, gear.BrakeTorqueDemand(new GAircraft { speed = 1f, inputBrakes_output = 0f }), 1e-3f);
    }

    /// <summary>
    /// Grip is 2^(-speed / 30), so 60 gives 2^-2 = 0.25. A crash puts a fixed 10 in place of the
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(30f, false, 0.5f)]
    [InlineData(60f, false, 0.25f)]
    [InlineData(90f, false, 0.125f)]
    [InlineData(60f, true, 0.7937005f)] // a crashed aircraft keeps 2^(-1/3) of its grip, whatever its speed
    public void Grip_halves_every_thirty_units_of_speed(float speed, bool crashed, float expected)
    {
        var gear = new GLandingGear();
        Assert.Equal(expected, gear.GripFactor(new GAircraft { speed = speed, isCrashed = crashed }), 1e-5f);
    }
}
