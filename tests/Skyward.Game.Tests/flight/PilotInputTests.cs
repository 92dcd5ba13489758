/*
 * Covers the way GAircraft turns keys, axes and values written by code into its control channels.
 * Most tests get an aircraft from Started, set keys or axis overrides on the scene's input, step,
 * and read the channel fields; two call the response functions directly on a bare aircraft. Stick
 * channels run from 0 to 1 with the centre at 0.5. The throttle passes through three fields: the
 * lever (inputThrottle_internal2), the value after source and mix (inputThrottle_internal), and
 * the smoothed output.
 */
using Skyward.Game.Flight;
using Skyward.Platform.Input;
using static Skyward.Game.Flight.GAircraft;

namespace Skyward.Game.Tests.Flight;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because flight code keeps
/// static state such as the pivot registry.
/// </summary>
[Collection(FlightCollection.Name)]
public class PilotInputTests
{
    /// <summary>
    /// The configuration is in place before the first step, and that step is already spent on
    /// return. Step counts in the tests therefore start from an aircraft that has processed its
    /// input once.
    /// </summary>
    private static GAircraft Started(FlightScene scene, Action<GAircraft>? configure = null)
    {
        var a = scene.Aircraft(configure: configure);
        scene.Step();
        return a;
    }

    /// <summary>
    /// The value is taken over in a single step, without the smoothing that key-driven channels
    /// have.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-0.4f, 0f)]
    public void A_user_stick_channel_is_only_clamped(float written, float read)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c => c.inputElevatorSource = TAxisSource.user);
        a.inputElevator_output = written;
        scene.Step();
        Assert.Equal(read, a.inputElevator_output);
    }

    [Fact]
    public void A_user_throttle_is_not_clamped_and_ignores_reverse_and_afterburner()
    {
        using var scene = new FlightScene();
        var a = Started(scene, c => c.inputThrottleSource = TAxisSource.user);
        a.inputThrottle_output = 1.7f;
        // These two keys drive the output to 2 and to -1 when the throttle is on keys, so an
        // unchanged 1.7 shows that they are skipped here.
        scene.Engine.Input.SetKey(Key.Space, true);
        scene.Engine.Input.SetKey(Key.LeftControl, true);
        scene.Step(5);
        Assert.Equal(1.7f, a.inputThrottle_output);
    }

    [Fact]
    public void Stick_keys_smooth_towards_full_deflection_and_rest_at_the_trim()
    {
        using var scene = new FlightScene();
        var a = Started(scene, c => c.inputRudderTrim = 0.1f);
        Assert.Equal(0.6f, a.inputRudder_output, 5); // at rest: centre shifted by the trim
        scene.Engine.Input.SetKey(Key.E, true);
        scene.Step();
        // 0.5 + 0.05 × (1 - 0.5) = 0.525, and the next step adds 0.05 × 0.475. The trim of 0.1 is
        // missing because it is added only on the way to the output.
        Assert.Equal(0.525f, a.inputRudder_internal, 5); // 5 % of the remaining distance per step
        scene.Step();
        Assert.Equal(0.54875f, a.inputRudder_internal, 5);
        scene.Engine.Input.SetKey(Key.Q, true); // both held: back towards the centre
        scene.Step();
        // The same 5 % smoothing with 0.5 as its target; 0.025 is 0.05 × 0.5.
        Assert.Equal(0.54875f * 0.95f + 0.025f, a.inputRudder_internal, 5);
    }

    [Fact]
    public void Trim_stops_before_passing_its_limit()
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        scene.Engine.Input.SetKey(Key.LeftShift, true);
        // More taps than the limit allows: 14 × 0.05 would reach 0.7 if nothing stopped it.
        for (var i = 0; i < 14; i++)
        {
            scene.Engine.Input.Tap(Key.S);
            scene.Step(2); // pressed in one frame, released in the next
        }
        Assert.Equal(0.45f, a.inputElevatorTrim, 5); // in single precision the tenth step would pass 0.5
        scene.Engine.Input.Tap(Key.W);
        scene.Step();
        Assert.Equal(0.4f, a.inputElevatorTrim, 5);
        scene.Engine.Input.SetKey(Key.LeftShift, false);
        scene.Engine.Input.Tap(Key.W);
        scene.Step();
        Assert.Equal(0.4f, a.inputElevatorTrim, 5); // without the trim key the stick keys do not trim
    }

    /// <summary>
    /// The distance from the centre is scaled by sensitivity and authority, so input 0.9 at speed
    /// 10000 gives 0.5 + 0.4 × 0.8 × 0.25 = 0.58. The rows fit exp(-2 × (speed / 1000)²), for
    /// example exp(-0.18) = 0.83527 at 300, with 0.25 left at very high speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(100f, 0.98020f)]
    [InlineData(300f, 0.83527f)]
    [InlineData(10000f, 0.25f)]
    public void Stick_authority_falls_with_speed(float speed, float authority)
    {
        var a = new GAircraft { speed = speed, inputSensivity = 0.8f };
        Assert.Equal(0.5f + 0.4f * 0.8f * authority, a.ProcessInputSensivity(0.9f, TSensivityChannel.elevator), 3);
    }

    /// <summary>
    /// The input is stretched to -1..1, its magnitude raised to the power with the sign kept, then
    /// mapped back. For 0.75 and power 2: 0.5 becomes 0.25, which returns as 0.5 + 0.125 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0.75f, 2f, 0.625f)]
    [InlineData(0.25f, 2f, 0.375f)]
    [InlineData(0.75f, 1f, 0.75f)]
    public void Exponential_response_keeps_the_ends_and_the_centre(float input, float pow, float output) =>
        Assert.Equal(output, new GAircraft().ProcessInputAxisPow(input, pow), 5);

    /// <summary>
    /// An axis of -1..1 maps to 0.5 + axis / 2, so -0.5 reads 0.25; the inverted source mirrors
    /// this around 0.5. One step is enough because axis values are not smoothed.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", 1f, TAxisSource.vantor_axis, 1f)]
    [InlineData("Horizontal", -0.5f, TAxisSource.vantor_axis, 0.25f)]
    [InlineData("Horizontal", 1f, TAxisSource.inv_vantor_axis, 0f)]
    [InlineData("No such axis", 1f, TAxisSource.vantor_axis, 0.5f)] // an unknown axis reads 0
    public void Axis_sources(string axisName, float axisValue, TAxisSource source, float output)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c =>
        {
            c.inputAileronsSource = source;
            c.inputAileronsSourceVantorAxis = axisName;
        });
        scene.Engine.Input.SetAxisOverride("Horizontal", axisValue);
        scene.Step();
        Assert.Equal(output, a.inputAilerons_output, 5);
    }

    /// <summary>
    /// In the mixes only the axis part is inverted or bent; the keys' part stays as it is. So
    /// mix_exp is 0.525 + 0.710224 - 0.5 = 0.735224, and inv_mix is 0.525 + 0.25 - 0.5 = 0.275.
    /// </summary>
    [Theory]
    // source, stick sensitivity -> the ailerons one step after the right key went down (the keys' value then
    // 0.525) with the "Horizontal" axis at 0.5 (0.75 as a stick value, 0.25 inverted); the exponent 1.25 bends
    // the response round the centre, and each part of a mix is scaled by the sensitivity on its own
    [InlineData(TAxisSource.keys, 1f, 0.525f)]
    [InlineData(TAxisSource.keys_exp, 1f, 0.511822f)]
    [InlineData(TAxisSource.vantor_axis_exp, 1f, 0.710224f)]
    [InlineData(TAxisSource.inv_vantor_axis_exp, 1f, 0.289776f)]
    [InlineData(TAxisSource.mix, 1f, 0.775f)] // keys + axis − 0.5
    [InlineData(TAxisSource.mix_exp, 1f, 0.735224f)]
    [InlineData(TAxisSource.inv_mix, 1f, 0.275f)]
    [InlineData(TAxisSource.inv_mix_exp, 1f, 0.314776f)]
    [InlineData(TAxisSource.mix, 0.8f, 0.72f)] // 0.52 + 0.7 − 0.5
    [InlineData(TAxisSource.keys, 0.8f, 0.52f)]
    [InlineData(TAxisSource.none, 1f, 0.5f)]
    public void Stick_sources_and_their_mixes(TAxisSource source, float sensitivity, float output)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c =>
        {
            c.inputAileronsSource = source;
            c.inputSensivity = sensitivity;
        });
        scene.Engine.Input.SetAxisOverride("Horizontal", 0.5f);
        scene.Engine.Input.SetKey(Key.D, true);
        scene.Step();
        Assert.Equal(output, a.inputAilerons_output, 5);
    }

    [Theory]
    // sensitivity before, key -> after: steps of 0.05 that stay within 0.05..1
    [InlineData(1f, Key.KeypadMinus, 0.95f)]
    [InlineData(1f, Key.KeypadPlus, 1f)]
    [InlineData(0.5f, Key.KeypadPlus, 0.55f)]
    [InlineData(0.1f, Key.KeypadMinus, 0.05f)]
    [InlineData(0.05f, Key.KeypadMinus, 0.05f)]
    public void The_sensitivity_keys_step_within_the_limits(float before, Key key, float after)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c => c.inputSensivity = before);
        // A single tap moves the sensitivity by one step; a step that would leave the range has no
        // effect.
        scene.Engine.Input.Tap(key);
        scene.Step();
        Assert.Equal(after, a.inputSensivity, 5);
    }

    /// <summary>
    /// The mix is lever + axis: 0.3 + 0.2 = 0.5, or 0.3 - 0.2 = 0.1 inverted. For mix_exp, 0.7
    /// bends to 0.659054, giving 0.3 + 0.659054 - 0.5. A plain axis source ignores the lever and
    /// does halve the axis: 0.5 + 0.2 / 2 = 0.6.
    /// </summary>
    [Theory]
    // source, lever, "Throttle" axis -> the throttle's value after one step: in the throttle's mixes the axis is
    // added whole, not halved; the exponential mixes bend axis + 0.5; the result is held in 0..1
    [InlineData(TAxisSource.mix, 0.3f, 0.2f, 0.5f)]
    [InlineData(TAxisSource.mix_exp, 0.3f, 0.2f, 0.459054f)]
    [InlineData(TAxisSource.inv_mix, 0.3f, 0.2f, 0.1f)]
    [InlineData(TAxisSource.inv_mix_exp, 0.3f, 0.2f, 0.140946f)]
    [InlineData(TAxisSource.mix, 0.8f, 0.5f, 1f)] // 1.3, held at full
    [InlineData(TAxisSource.inv_mix, 0.2f, 0.5f, 0f)]
    [InlineData(TAxisSource.vantor_axis, 0.3f, 0.2f, 0.6f)]
    [InlineData(TAxisSource.keys, 0.3f, 0.2f, 0.3f)]
    public void Throttle_sources_and_their_mixes(TAxisSource source, float lever, float axis, float throttle)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c =>
        {
            c.inputThrottleSource = source;
            c.inputThrottleSourceVantorAxis = "Throttle";
        });
        scene.Engine.Input.SetAxisOverride("Throttle", axis);
        a.inputThrottle_internal2 = lever;
        scene.Step();
        // Checked before the output smoothing, which would show only a fraction of this value
        // after one step.
        Assert.Equal(throttle, a.inputThrottle_internal, 5);
    }

    [Theory]
    // the lever with the throttle-up key held for one step: it rises by 0.01 and stops at full
    [InlineData(0.5f, 0.51f)]
    [InlineData(0.995f, 1f)]
    [InlineData(1f, 1f)]
    public void The_throttle_lever_stops_at_full(float before, float after)
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        a.inputThrottle_internal2 = before;
        scene.Engine.Input.SetKey(Key.R, true);
        scene.Step();
        Assert.Equal(after, a.inputThrottle_internal2, 5);
        // With the throttle on keys the lever passes unchanged into the throttle's value within
        // the same step.
        Assert.Equal(after, a.inputThrottle_internal, 5);
    }

    [Theory]
    // a user throttle's value written past its range -> held in 0..1 (the output is left as written)
    [InlineData(1.4f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void A_user_throttle_value_is_held_in_range(float written, float held)
    {
        using var scene = new FlightScene();
        var a = Started(scene, c => c.inputThrottleSource = TAxisSource.user);
        a.inputThrottle_internal = written;
        scene.Step();
        Assert.Equal(held, a.inputThrottle_internal);
    }

    [Fact]
    public void A_crash_zeroes_the_throttle_and_freezes_the_sticks()
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        scene.Engine.Input.SetKey(Key.Alpha9, true);
        scene.Engine.Input.SetKey(Key.E, true);
        scene.Step(20);
        // The lever is at 0.9 and the output closes 5 % of the gap per step, so about 0.58 is
        // reached by now. That makes the zero after the crash a real change.
        Assert.True(a.inputThrottle_output > 0.3f);
        var rudder = a.inputRudder_output;
        a.isCrashed = true;
        // Both keys are still held, so without the freeze the rudder would move on towards full
        // deflection and the throttle would rise again.
        scene.Step(5);
        Assert.Equal((0f, 0f, rudder), (a.inputThrottle_output, a.inputThrottle_internal, a.inputRudder_output));
    }

    [Fact]
    public void Throttle_keys_set_the_lever_and_the_output_follows_smoothly()
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        scene.Engine.Input.SetKey(Key.Alpha5, true);
        scene.Step();
        Assert.Equal(0.5f, a.inputThrottle_internal2);
        // The lever jumps to 0.5 at once, while the output covers 5 % of the way.
        Assert.Equal(0.5f * 0.05f, a.inputThrottle_output, 5);
        scene.Engine.Input.SetKey(Key.Alpha9, true); // the last held percentage wins
        scene.Step();
        Assert.Equal(0.9f, a.inputThrottle_internal2);
        // Held percentage keys set the lever on each step, so they must be up before the
        // throttle-down key can take 0.01 off.
        scene.Engine.Input.SetKey(Key.Alpha5, false);
        scene.Engine.Input.SetKey(Key.Alpha9, false);
        scene.Engine.Input.SetKey(Key.T, true);
        scene.Step();
        Assert.Equal(0.89f, a.inputThrottle_internal2, 5);
    }

    [Theory]
    [InlineData(Key.LeftControl, -1f)]
    [InlineData(Key.Space, 2f)]
    public void Reverse_and_afterburner_take_the_output_past_the_lever(Key key, float target)
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        scene.Engine.Input.SetKey(Key.Alpha5, true);
        scene.Engine.Input.SetKey(key, true);
        // Enough steps for the smoothed output to settle on its target, which these keys set
        // regardless of the lever at 0.5.
        scene.Step(400);
        Assert.Equal(target, a.inputThrottle_output, 3);
    }

    [Fact]
    public void A_nitro_shot_rises_fades_and_only_then_allows_the_next()
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        scene.Engine.Input.SetKey(Key.Tab, true);
        // The shot is taken off the count as it starts, not when it has run out.
        scene.Step();
        Assert.Equal(4, a.inputThrottleNitroCount);
        // Tab stays down throughout, so the unchanged count also shows that holding the key does
        // not spend further shots during this one.
        scene.Step(240); // 4.8 s into the shot
        Assert.Equal(3f, a.kThrottle_ntr_multiplier, 2);
        Assert.Equal(4, a.inputThrottleNitroCount);
        scene.Step(20); // the shot ends, the multiplier falls back while Tab is still held
        Assert.True(a.kThrottle_ntr_multiplier is > 1f and < 3f);
        Assert.Equal(4, a.inputThrottleNitroCount);
        scene.Step(60);
        Assert.Equal(3, a.inputThrottleNitroCount); // back at 1, so the held key starts the next shot
    }

    /// <summary>
    /// The odd start values 0.3 and 0.7 must be overwritten in the first step: a gear without a
    /// source rests at 1 (down), flaps at 0.
    /// </summary>
    [Fact]
    public void Channels_without_a_source_rest_at_their_defaults()
    {
        using var scene = new FlightScene();
        var a = Started(scene, c =>
        {
            c.inputGearsSource = TAxisSource.none;
            c.inputFlapsSource = TAxisSource.none;
            c.inputGears_output = 0.3f;
            c.inputFlaps_output = 0.7f;
        });
        Assert.Equal((1f, 0f), (a.inputGears_output, a.inputFlaps_output));
    }

    [Fact]
    public void A_toggle_key_flips_the_channel_and_a_hold_key_holds_it()
    {
        using var scene = new FlightScene();
        var a = Started(scene);
        Assert.True(a.inputGears_internal_enabled);
        scene.Engine.Input.Tap(Key.G);
        scene.Step();
        Assert.False(a.inputGears_internal_enabled);
        Assert.Equal(0.99f, a.inputGears_output, 4); // gear travels up at 1 % a step
        // The gap shrinks by the factor 0.99 per step, so about 460 steps are needed to get below
        // 0.01. The single tap must not flip the channel back meanwhile.
        scene.Step(500);
        Assert.True(a.inputGears_output < 0.01f);

        scene.Engine.Input.SetKey(Key.B, true);
        scene.Step(2);
        // The brake closes 5 % of the gap per step: 0.05, then 0.0975.
        Assert.Equal(1f - 0.95f * 0.95f, a.inputBrakes_output, 4);
        scene.Engine.Input.SetKey(Key.B, false);
        scene.Step(200);
        Assert.True(a.inputBrakes_output < 0.01f);
    }
}
