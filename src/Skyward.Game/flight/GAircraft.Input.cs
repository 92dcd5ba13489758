/*
 * Turns keys and named axes into smoothed control values, one pass per call to ProcessInput. A
 * crash cuts the pass short; otherwise trim and sensitivity are stepped first because the stick
 * channels use them, then the afterburner, nitro and reverse demands are read for the throttle and
 * nitro steps, and last come the stick and toggle channels. All state lives in the fields, which
 * the shared channel methods change through ref parameters. Smoothing advances by a fixed fraction
 * per call, while nitro burn time is counted in Clock.FixedDeltaTime, so changing how often
 * ProcessInput runs changes how the controls feel. The isCrashed and speed members must be current
 * before the call.
 */
using Skyward.Platform.Input;
using Clock = Skyward.Platform.Time.Time;
using Devices = Skyward.Platform.Input.Input;

namespace Skyward.Game.Flight;

/// <summary>
/// The pilot's control channels. Each channel has a source (keys, a named input axis, a mix of both, or
/// <c>user</c> for a channel another component writes), an internal value where keys accumulate and an output
/// value that the rest of the flight model reads. Stick channels are centred at 0.5.
/// </summary>
public partial class GAircraft
{
    /// <summary>
    /// An inv source mirrors the axis round its centre, so +1 acts as -1. An exp source bends the
    /// value with ProcessInputAxisPow. A mix adds the key value and the axis deflection, so a
    /// centred axis leaves the key value unchanged. The channel methods catch none in their default
    /// arms, where each channel takes its resting value.
    /// </summary>
    public enum TAxisSource
    {
        none = 0,
        keys = 1,
        keys_exp = 2,
        vantor_axis = 3,
        inv_vantor_axis = 4,
        vantor_axis_exp = 5,
        inv_vantor_axis_exp = 6,
        user = 7,
        mix = 8,
        mix_exp = 9,
        inv_mix = 10,
        inv_mix_exp = 11,
    }

    /// <summary>
    /// Picks which per-channel speed coefficient ProcessInputSensivity multiplies in; none, or a
    /// number outside the list, uses a factor of 1.
    /// </summary>
    public enum TSensivityChannel
    {
        none = 0,
        elevator = 1,
        ailerons = 2,
        rudder = 3,
    }

    // ------------------------------------------------------------------ stick channels

    public float inputElevator_internal = 0.5f;
    public float inputElevator_output = 0.5f;
    /// <summary>
    /// With this inverted source an axis at +1 gives 0 and at -1 gives 1. The elevator keys do not
    /// move the stick under an axis source, but they still step the trim while inputTrimKey is
    /// held.
    /// </summary>
    public TAxisSource inputElevatorSource = TAxisSource.inv_vantor_axis;
    public float inputElevatorSourceExpK = 1.25f;
    public string inputElevatorSourceVantorAxis = "Vertical";
    public Key inputElevatorKeyForIncrement = Key.S;
    public Key inputElevatorKeyForDecrement = Key.W;
    /// <summary>
    /// Fraction of the remaining distance that the key value covers per call: from 0.5 with the
    /// increment key held it goes to 0.525, then about 0.549. A smaller number makes the keys
    /// slower.
    /// </summary>
    public float inputElevatorKeySmoothFilter = 0.05f;
    /// <summary>
    /// Second smoothing, applied to the output whatever the source, except user. At 1 the output
    /// takes its target at once; at 0 it would stay where it is.
    /// </summary>
    public float inputElevatorGlobalSmoothFilter = 1f;
    /// <summary>
    /// Offset added to the stick value before sensitivity scaling, in the same 0..1 units, so 0.1
    /// with a centred stick at full sensitivity and zero speed rests at 0.6.
    /// </summary>
    public float inputElevatorTrim;
    /// <summary>
    /// Multiplies inputSensivityCoefficientSpeed, and the product is then raised to a power of
    /// speed squared, so tiny changes count. A product above 1 weakens the stick with speed, and
    /// one below 1 strengthens it.
    /// </summary>
    public float inputElevatorSensivityCoefficientSpeed = 1f;

    public float inputAilerons_internal = 0.5f;
    public float inputAilerons_output = 0.5f;
    public TAxisSource inputAileronsSource = TAxisSource.vantor_axis;
    public float inputAileronsSourceExpK = 1.25f;
    public string inputAileronsSourceVantorAxis = "Horizontal";
    public Key inputAileronsKeyForIncrement = Key.D;
    public Key inputAileronsKeyForDecrement = Key.A;
    public float inputAileronsKeySmoothFilter = 0.05f;
    public float inputAileronsGlobalSmoothFilter = 1f;
    public float inputAileronsTrim;
    public float inputAileronsSensivityCoefficientSpeed = 1f;

    public float inputRudder_internal = 0.5f;
    public float inputRudder_output = 0.5f;
    public TAxisSource inputRudderSource = TAxisSource.keys;
    public float inputRudderSourceExpK = 1.25f;
    public string inputRudderSourceVantorAxis = "Write here the Rudder Axisname";
    public Key inputRudderKeyForIncrement = Key.E;
    public Key inputRudderKeyForDecrement = Key.Q;
    public float inputRudderKeySmoothFilter = 0.05f;
    public float inputRudderGlobalSmoothFilter = 1f;
    public float inputRudderTrim;
    public float inputRudderSensivityCoefficientSpeed = 1f;

    // ------------------------------------------------------------------ toggle and hold channels

    private float inputGears_internal = 1f;
    /// <summary>
    /// The end that the gear value is easing towards: true for 1, false for 0. It starts in
    /// agreement with the internal value, so the gear stays still until the key is pressed.
    /// </summary>
    public bool inputGears_internal_enabled = true;
    public float inputGears_output = 1f;
    public TAxisSource inputGearsSource = TAxisSource.keys;
    public string inputGearsSourceVantorAxis = "Write here the Gears Axisname";
    public float inputGearsSourceExpK = 1.25f;
    public Key inputGearsKeyForToggle = Key.G;
    public float inputGearsKeySmoothFilter = 0.01f;
    public float inputGearsGlobalSmoothFilter = 1f;

    private float inputFlaps_internal;
    public bool inputFlaps_internal_enabled;
    public float inputFlaps_output;
    public TAxisSource inputFlapsSource = TAxisSource.keys;
    public string inputFlapsSourceVantorAxis = "Write here the Flaps Axisname";
    public float inputFlapsSourceExpK = 1.25f;
    public Key inputFlapsKeyForToggle = Key.F;
    public float inputFlapsKeySmoothFilter = 0.05f;
    public float inputFlapsGlobalSmoothFilter = 1f;

    public float inputBrakes_internal;
    public float inputBrakes_output;
    public TAxisSource inputBrakesSource = TAxisSource.keys;
    public string inputBrakesSourceVantorAxis = "Write here the Brakes Axisname";
    public float inputBrakesSourceExpK = 1.25f;
    public Key inputBrakesKeyForIncrement = Key.B;
    public float inputBrakesKeySmoothFilter = 0.05f;
    public float inputBrakesGlobalSmoothFilter = 1f;

    private float inputTrails_internal;
    /// <summary>
    /// Starts true while the internal value starts at 0, so with a key source the trails ease up to
    /// 1 from the first calls without a key press.
    /// </summary>
    public bool inputTrails_internal_enabled = true;
    public float inputTrails_output;
    public TAxisSource inputTrailsSource = TAxisSource.keys;
    public string inputTrailsSourceVantorAxis = "Write here the Trails Axisname";
    public float inputTrailsSourceExpK = 1.25f;
    public Key inputTrailsKeyForToggle = Key.Z;
    public float inputTrailsKeySmoothFilter = 0.05f;
    public float inputTrailsGlobalSmoothFilter = 1f;

    // ------------------------------------------------------------------ throttle

    public float inputThrottle_internal2;
    /// <summary>
    /// The smoothed throttle in 0..1, made from inputThrottle_internal2 and the axis. The keys move
    /// inputThrottle_internal2, which holds its position when they are released, unlike the stick
    /// values that spring back to 0.5.
    /// </summary>
    public float inputThrottle_internal;
    /// <summary>
    /// Not limited to 0..1: it eases towards the reverse or afterburner multiplier when those are
    /// demanded, so with the default multipliers it ranges from -1 to 2.
    /// </summary>
    public float inputThrottle_output;
    public TAxisSource inputThrottleSource = TAxisSource.keys;
    public string inputThrottleSourceVantorAxis = "Write here the Throttle Axisname";
    public float inputThrottleSourceExpK = 1.25f;
    /// <summary>
    /// Added per call while the key is held, not per second; from 0 to full takes about 100 calls.
    /// </summary>
    public float inputThrottleIncrementDecrementStep = 0.01f;
    public Key inputThrottleKeyForIncrement = Key.R;
    public Key inputThrottleKeyForDecrement = Key.T;
    public Key inputThrottleKeyFor0p = Key.Delete;
    public Key inputThrottleKeyFor10p = Key.Alpha1;
    public Key inputThrottleKeyFor20p = Key.Alpha2;
    public Key inputThrottleKeyFor30p = Key.Alpha3;
    public Key inputThrottleKeyFor40p = Key.Alpha4;
    public Key inputThrottleKeyFor50p = Key.Alpha5;
    public Key inputThrottleKeyFor60p = Key.Alpha6;
    public Key inputThrottleKeyFor70p = Key.Alpha7;
    public Key inputThrottleKeyFor80p = Key.Alpha8;
    public Key inputThrottleKeyFor90p = Key.Alpha9;
    public Key inputThrottleKeyFor100p = Key.Alpha0;
    public Key inputThrottleKeyForEngineToggle = Key.F4;
    public float inputThrottleKeySmoothFilter = 0.05f;
    public float inputThrottleGlobalSmoothFilter = 1f;

    public TAxisSource inputThrottleAfterburnerSource = TAxisSource.keys;
    public string inputThrottleAfterburnerSourceVantorAxis = "Write here Throttle Afterburner Axisname";
    public Key inputThrottleKeyForAfterburner = Key.Space;
    public float inputThrottleAfterburnerMultiplier = 2f;

    public TAxisSource inputThrottleReverseSource = TAxisSource.keys;
    public string inputThrottleReverseSourceVantorAxis = "Write here Throttle Reverse Axisname";
    public Key inputThrottleKeyForReverse = Key.LeftControl;
    public float inputThrottleReverseMultiplier = -1f;

    public TAxisSource inputThrottleNitroSource = TAxisSource.keys;
    public string inputThrottleNitroSourceVantorAxis = "Write here Throttle Nitro Axisname";
    public Key inputThrottleKeyForNitro = Key.Tab;
    public float inputThrottleNitroMultiplier = 3f;
    /// <summary>
    /// Length of one burn, in the time units of Clock.FixedDeltaTime.
    /// </summary>
    public float inputThrottleNitroTime = 5f;
    public float inputThrottleNitroFilter = 0.1f;
    /// <summary>
    /// Charges left. Each burn takes one when it starts, and at 0 the nitro demand has no effect.
    /// </summary>
    public int inputThrottleNitroCount = 5;
    public string inputThrottleNitroSoundNodeName = "sound_nitro";

    public float kThrottle_aft;
    public float kThrottle_rev;
    public float kThrottle_ntr;
    /// <summary>
    /// Time left in the current burn; a value above zero is what marks a burn as running.
    /// </summary>
    public float kThrottle_ntr_time;
    /// <summary>
    /// Rests at 1, which means no boost, and eases up to inputThrottleNitroMultiplier and back
    /// round a burn.
    /// </summary>
    public float kThrottle_ntr_multiplier = 1f;

    // ------------------------------------------------------------------ trim and sensitivity

    public Key inputTrimKey = Key.LeftShift;
    /// <summary>
    /// One key press moves the trim by this much. A step that would pass inputTrimMin or
    /// inputTrimMax is dropped whole, not shortened to fit.
    /// </summary>
    public float inputTrimStep = 0.05f;
    public float inputTrimMin = -0.5f;
    public float inputTrimMax = 0.5f;
    public float inputSensivity = 1f;
    public float inputSensivityStep = 0.05f;
    public float inputSensivityMin = 0.05f;
    public float inputSensivityMax = 1f;
    public Key inputSensivityKeyForIncrement = Key.KeypadPlus;
    public Key inputSensivityKeyForDecrement = Key.KeypadMinus;
    /// <summary>
    /// Base of the speed damping. With the default channel coefficients the stick keeps about 0.6
    /// of its deflection at speed 500 and reaches the 0.25 limit near 830.
    /// </summary>
    public float inputSensivityCoefficientSpeed = 1.000002f;
    public float inputSensivityCoefficientSpeedLimit = 0.25f;

    // ------------------------------------------------------------------ helpers

    /// <summary>Exponential response round the centre: keeps 0, 0.5 and 1, flatter near 0.5 for pow &gt; 1.</summary>
    public float ProcessInputAxisPow(float input, float pow)
    {
        // Rescales to -1..1 and handles each side by its magnitude, since MathF.Pow gives NaN for
        // a negative base with a fractional exponent. For input 0.75 and pow 2, d is 0.5, its
        // power is 0.25, and the result is 0.625.
        var d = (input - 0.5f) * 2f;
        return d < 0f ? 0.5f - MathF.Pow(-d, pow) * 0.5f : 0.5f + MathF.Pow(d, pow) * 0.5f;
    }

    /// <summary>Scales a stick deflection down as the speed rises, never below the configured limit.</summary>
    public float ProcessInputSensivity(float input, TSensivityChannel channel)
    {
        var c = inputSensivityCoefficientSpeed * channel switch
        {
            TSensivityChannel.elevator => inputElevatorSensivityCoefficientSpeed,
            TSensivityChannel.ailerons => inputAileronsSensivityCoefficientSpeed,
            TSensivityChannel.rudder => inputRudderSensivityCoefficientSpeed,
            _ => 1f,
        };
        // At zero speed the power is 1, so there is no damping, and squaring makes the sign of
        // speed irrelevant. The limit holds for this speed factor alone: inputSensivity is
        // multiplied in afterwards and can take the total lower.
        var r = MathF.Max(MathF.Pow(c, -(speed * speed)), inputSensivityCoefficientSpeedLimit);
        // Scales the distance from 0.5 rather than the raw value, so a centred stick stays centred
        // at any sensitivity. For example, 0.9 with a total factor of 0.5 becomes 0.7.
        return (input - 0.5f) * inputSensivity * r + 0.5f;
    }

    public float ProcessInputAxisClamp(float input, float min, float max) => input < min ? min : input > max ? max : input;

    /// <summary>
    /// Moves x towards target by the fraction f of the gap. With f in 0..1 it cannot overshoot; it
    /// approaches the target ever more slowly, which is why callers compare with thresholds such as
    /// 0.9 or 1.01 instead of the end value.
    /// </summary>
    private static float Filter(float x, float target, float f) => x * (1f - f) + f * target;

    /// <summary>
    /// Sources whose key value has to be advanced on each call. The four mixes count both here and
    /// in ReadsAxis, because they need both inputs.
    /// </summary>
    private static bool IsKeySource(TAxisSource s) => s is TAxisSource.keys or TAxisSource.keys_exp or TAxisSource.mix
        or TAxisSource.mix_exp or TAxisSource.inv_mix or TAxisSource.inv_mix_exp;

    private static bool ReadsAxis(TAxisSource s) => s is not (TAxisSource.none or TAxisSource.keys or TAxisSource.keys_exp
        or TAxisSource.user);

    /// <summary>The named axis in −1..1; a name the input mapping does not know reads 0.</summary>
    private static float ReadAxis(TAxisSource source, string axisName) => ReadsAxis(source) ? Devices.GetAxis(axisName) : 0f;

    // ------------------------------------------------------------------ the stage

    public void ProcessInput()
    {
        // Clears the throttle and leaves the sticks, gear, flaps and any nitro burn frozen at
        // their last values. The lever in inputThrottle_internal2 is also kept, so a key-driven
        // throttle returns to it once isCrashed is false again.
        if (isCrashed)
        {
            kThrottle_aft = kThrottle_rev = 0f;
            inputThrottle_internal = inputThrottle_output = 0f;
            return;
        }

        // Steps the trims before the stick channels run, so a change counts in this same call. The
        // stick keys are reused here, one step per press, whatever source the channel has.
        if (Devices.GetKey(inputTrimKey))
        {
            AdjustTrim(ref inputElevatorTrim, inputElevatorKeyForIncrement, inputElevatorKeyForDecrement);
            AdjustTrim(ref inputAileronsTrim, inputAileronsKeyForIncrement, inputAileronsKeyForDecrement);
            AdjustTrim(ref inputRudderTrim, inputRudderKeyForIncrement, inputRudderKeyForDecrement);
        }

        // The bound is tested on the stepped value, so a step that would cross it is skipped and
        // inputSensivity keeps its place.
        if (Devices.GetKeyDown(inputSensivityKeyForDecrement) && inputSensivity - inputSensivityStep >= inputSensivityMin)
            inputSensivity -= inputSensivityStep;
        if (Devices.GetKeyDown(inputSensivityKeyForIncrement) && inputSensivity + inputSensivityStep <= inputSensivityMax)
            inputSensivity += inputSensivityStep;

        // These three demands must be fresh before ProcessThrottleOutput and ProcessNitro read
        // them. Each passes in its own field as the current value, so that under the user source a
        // value written by another component survives.
        kThrottle_aft = ThrottleDemand(inputThrottleAfterburnerSource, inputThrottleKeyForAfterburner,
            inputThrottleAfterburnerSourceVantorAxis, kThrottle_aft);
        kThrottle_ntr = ThrottleDemand(inputThrottleNitroSource, inputThrottleKeyForNitro,
            inputThrottleNitroSourceVantorAxis, kThrottle_ntr);
        kThrottle_rev = ThrottleDemand(inputThrottleReverseSource, inputThrottleKeyForReverse,
            inputThrottleReverseSourceVantorAxis, kThrottle_rev);

        // The lever comes first because ProcessThrottleOutput reads the inputThrottle_internal
        // that it computes.
        ProcessThrottleLever();
        ProcessThrottleOutput();
        ProcessNitro();

        ProcessStickChannel(ref inputElevator_internal, ref inputElevator_output, inputElevatorSource,
            inputElevatorSourceExpK, inputElevatorSourceVantorAxis, inputElevatorKeyForIncrement,
            inputElevatorKeyForDecrement, inputElevatorKeySmoothFilter, inputElevatorGlobalSmoothFilter,
            inputElevatorTrim, TSensivityChannel.elevator);
        ProcessStickChannel(ref inputAilerons_internal, ref inputAilerons_output, inputAileronsSource,
            inputAileronsSourceExpK, inputAileronsSourceVantorAxis, inputAileronsKeyForIncrement,
            inputAileronsKeyForDecrement, inputAileronsKeySmoothFilter, inputAileronsGlobalSmoothFilter,
            inputAileronsTrim, TSensivityChannel.ailerons);
        ProcessStickChannel(ref inputRudder_internal, ref inputRudder_output, inputRudderSource,
            inputRudderSourceExpK, inputRudderSourceVantorAxis, inputRudderKeyForIncrement,
            inputRudderKeyForDecrement, inputRudderKeySmoothFilter, inputRudderGlobalSmoothFilter,
            inputRudderTrim, TSensivityChannel.rudder);

        // The resting value of 1 keeps the gear output at 1 when its source is none; the other
        // toggle channels rest at 0.
        ProcessToggleChannel(ref inputGears_internal, ref inputGears_internal_enabled, ref inputGears_output,
            inputGearsSource, inputGearsSourceExpK, inputGearsSourceVantorAxis, inputGearsKeyForToggle,
            inputGearsKeySmoothFilter, inputGearsGlobalSmoothFilter, noneValue: 1f, holdChannel: false);
        ProcessToggleChannel(ref inputFlaps_internal, ref inputFlaps_internal_enabled, ref inputFlaps_output,
            inputFlapsSource, inputFlapsSourceExpK, inputFlapsSourceVantorAxis, inputFlapsKeyForToggle,
            inputFlapsKeySmoothFilter, inputFlapsGlobalSmoothFilter, noneValue: 0f, holdChannel: false);
        // Brakes follow the key while it is held and have no stored toggle, so this local only
        // fills the ref parameter.
        var brakesToggle = false;
        ProcessToggleChannel(ref inputBrakes_internal, ref brakesToggle, ref inputBrakes_output,
            inputBrakesSource, inputBrakesSourceExpK, inputBrakesSourceVantorAxis, inputBrakesKeyForIncrement,
            inputBrakesKeySmoothFilter, inputBrakesGlobalSmoothFilter, noneValue: 0f, holdChannel: true);
        ProcessToggleChannel(ref inputTrails_internal, ref inputTrails_internal_enabled, ref inputTrails_output,
            inputTrailsSource, inputTrailsSourceExpK, inputTrailsSourceVantorAxis, inputTrailsKeyForToggle,
            inputTrailsKeySmoothFilter, inputTrailsGlobalSmoothFilter, noneValue: 0f, holdChannel: false);
    }

    private void AdjustTrim(ref float trim, Key increment, Key decrement)
    {
        if (Devices.GetKeyDown(increment))
        {
            var raised = trim + inputTrimStep;
            if (raised >= inputTrimMin && raised <= inputTrimMax) trim = raised;
        }
        if (Devices.GetKeyDown(decrement))
        {
            var lowered = trim - inputTrimStep;
            if (lowered >= inputTrimMin && lowered <= inputTrimMax) trim = lowered;
        }
    }

    /// <summary>An afterburner, nitro or reverse demand in 0..1 from its group's source.</summary>
    private float ThrottleDemand(TAxisSource source, Key key, string axisName, float current)
    {
        // Full demand or none, with no smoothing here; the easing happens later in the throttle
        // output and nitro multiplier.
        var k = Devices.GetKey(key) ? 1f : 0f;
        var a = ReadAxis(source, axisName);
        // Afterburner, nitro and reverse share the throttle's exponent.
        var e = inputThrottleSourceExpK;
        // A pure axis maps -1..1 onto 0..1, so a centred axis gives 0.5. In the mixes a centred
        // axis adds 0, and a full one adds at most 0.5 to the key: with the key up and the axis at
        // 0.6, mix gives 0.3.
        var value = source switch
        {
            TAxisSource.keys or TAxisSource.keys_exp => k,
            TAxisSource.vantor_axis => a * 0.5f + 0.5f,
            TAxisSource.inv_vantor_axis => -a * 0.5f + 0.5f,
            TAxisSource.vantor_axis_exp => ProcessInputAxisPow(a * 0.5f + 0.5f, e),
            TAxisSource.inv_vantor_axis_exp => ProcessInputAxisPow(-a * 0.5f + 0.5f, e),
            TAxisSource.user => current,
            TAxisSource.mix => k + a * 0.5f,
            TAxisSource.mix_exp => k + ProcessInputAxisPow(a * 0.5f + 0.5f, e) - 0.5f,
            TAxisSource.inv_mix => k - a * 0.5f,
            TAxisSource.inv_mix_exp => k + ProcessInputAxisPow(-a * 0.5f + 0.5f, e) - 0.5f,
            _ => 0f,
        };
        // A mix can leave the range, for example 1.5 with the key held and the axis at +1, so the
        // result is clamped before the multipliers use it.
        return ProcessInputAxisClamp(value, 0f, 1f);
    }

    private void ProcessThrottleLever()
    {
        var source = inputThrottleSource;
        if (source is TAxisSource.keys or TAxisSource.keys_exp or TAxisSource.mix or TAxisSource.inv_mix)
        {
            if (Devices.GetKey(inputThrottleKeyForIncrement))
                inputThrottle_internal2 = MathF.Min(inputThrottle_internal2 + inputThrottleIncrementDecrementStep, 1f);
            if (Devices.GetKey(inputThrottleKeyForDecrement))
                inputThrottle_internal2 = MathF.Max(inputThrottle_internal2 - inputThrottleIncrementDecrementStep, 0f);
            // The presets are tested after the step keys and in rising order, so a preset
            // overrides a step made in the same call, and of several held presets the highest
            // wins.
            if (Devices.GetKey(inputThrottleKeyFor0p)) inputThrottle_internal2 = 0f;
            if (Devices.GetKey(inputThrottleKeyFor10p)) inputThrottle_internal2 = 0.1f;
            if (Devices.GetKey(inputThrottleKeyFor20p)) inputThrottle_internal2 = 0.2f;
            if (Devices.GetKey(inputThrottleKeyFor30p)) inputThrottle_internal2 = 0.3f;
            if (Devices.GetKey(inputThrottleKeyFor40p)) inputThrottle_internal2 = 0.4f;
            if (Devices.GetKey(inputThrottleKeyFor50p)) inputThrottle_internal2 = 0.5f;
            if (Devices.GetKey(inputThrottleKeyFor60p)) inputThrottle_internal2 = 0.6f;
            if (Devices.GetKey(inputThrottleKeyFor70p)) inputThrottle_internal2 = 0.7f;
            if (Devices.GetKey(inputThrottleKeyFor80p)) inputThrottle_internal2 = 0.8f;
            if (Devices.GetKey(inputThrottleKeyFor90p)) inputThrottle_internal2 = 0.9f;
            if (Devices.GetKey(inputThrottleKeyFor100p)) inputThrottle_internal2 = 1f;
        }
        else if (source == TAxisSource.user)
        {
            inputThrottle_internal2 = ProcessInputAxisClamp(inputThrottle_internal2, 0f, 1f);
        }

        var lever = inputThrottle_internal2;
        var a = ReadAxis(source, inputThrottleSourceVantorAxis);
        var e = inputThrottleSourceExpK;
        float target;
        switch (source)
        {
            case TAxisSource.user:
                // The value belongs to another component here, so it is limited to 0..1 and not
                // filtered or replaced.
                inputThrottle_internal = ProcessInputAxisClamp(inputThrottle_internal, 0f, 1f);
                return;
            case TAxisSource.keys or TAxisSource.keys_exp: target = lever; break;
            case TAxisSource.vantor_axis: target = a * 0.5f + 0.5f; break;
            case TAxisSource.inv_vantor_axis: target = -a * 0.5f + 0.5f; break;
            case TAxisSource.vantor_axis_exp: target = ProcessInputAxisPow(a * 0.5f + 0.5f, e); break;
            case TAxisSource.inv_vantor_axis_exp: target = ProcessInputAxisPow(-a * 0.5f + 0.5f, e); break;
            // in the throttle's mixes the axis is not halved
            case TAxisSource.mix: target = lever + a; break;
            // Shifting the axis by 0.5 centres it for the curve, and subtracting 0.5 afterwards
            // leaves a signed offset. At a = 0 the curve returns 0.5, the offset is 0 and the
            // lever stands alone.
            case TAxisSource.mix_exp: target = lever + ProcessInputAxisPow(a + 0.5f, e) - 0.5f; break;
            case TAxisSource.inv_mix: target = lever - a; break;
            case TAxisSource.inv_mix_exp: target = lever + ProcessInputAxisPow(-a + 0.5f, e) - 0.5f; break;
            default: target = 0f; break;
        }
        // The mixes can push the target outside 0..1, so the clamp comes after the filter, on the
        // value that is stored.
        inputThrottle_internal = ProcessInputAxisClamp(Filter(inputThrottle_internal, target, inputThrottleGlobalSmoothFilter), 0f, 1f);
    }

    private void ProcessThrottleOutput()
    {
        // With either source set to user, the output is left as another component wrote it, and
        // reverse is not applied either.
        if (inputThrottleSource == TAxisSource.user || inputThrottleAfterburnerSource == TAxisSource.user) return;
        // Reverse wins over afterburner, and afterburner over the lever; they replace the lever
        // value instead of scaling it. From an output of 1, a full afterburner demand with
        // multiplier 2 and filter 0.05 gives 1.05 on the first call.
        var target = kThrottle_rev > 0f ? kThrottle_rev * inputThrottleReverseMultiplier
            : kThrottle_aft > 0f ? kThrottle_aft * inputThrottleAfterburnerMultiplier
            : inputThrottle_internal;
        inputThrottle_output = Filter(inputThrottle_output, target, inputThrottleKeySmoothFilter);
    }

    private void ProcessNitro()
    {
        // One branch runs per call, which makes three phases: burning, fading and ready. A new
        // burn cannot start until the last one has faded, and if the demand is still held then,
        // the next charge is spent at once.
        if (kThrottle_ntr_time > 0f)
        {
            kThrottle_ntr_time -= Clock.FixedDeltaTime;
            kThrottle_ntr_multiplier = Filter(kThrottle_ntr_multiplier, inputThrottleNitroMultiplier, inputThrottleNitroFilter);
        }
        else if (kThrottle_ntr_multiplier > 1.01f)
        {
            kThrottle_ntr_multiplier = Filter(kThrottle_ntr_multiplier, 1f, inputThrottleNitroFilter);
            // The filter nears 1 without a clean arrival, so the tail is cut to exactly 1. Fading
            // from 3 with a filter of 0.1, the excess of 2 loses a tenth per call and gets down to
            // 0.01 in about 50 calls.
            if (kThrottle_ntr_multiplier <= 1.01f) kThrottle_ntr_multiplier = 1f;
        }
        else if (kThrottle_ntr > 0.25f && inputThrottleNitroCount > 0)
        {
            inputThrottleNitroCount--;
            kThrottle_ntr_time = inputThrottleNitroTime;
        }
    }

    /// <summary>
    /// Works in two stages: keys ease internalValue, then that value, the axis or both, with trim
    /// and sensitivity applied, become the target that output eases towards.
    /// </summary>
    private void ProcessStickChannel(ref float internalValue, ref float output, TAxisSource source, float expK,
        string axisName, Key increment, Key decrement, float keyFilter, float globalFilter, float trim,
        TSensivityChannel channel)
    {
        if (IsKeySource(source))
        {
            var up = Devices.GetKey(increment);
            var down = Devices.GetKey(decrement);
            // Pressing both keys counts as pressing neither, and the stick eases back to the
            // centre.
            var target = up && !down ? 1f : down && !up ? 0f : 0.5f;
            internalValue = Filter(internalValue, target, keyFilter);
        }
        else if (source == TAxisSource.user)
        {
            internalValue = ProcessInputAxisClamp(internalValue, 0f, 1f);
        }

        // A user channel skips trim, sensitivity and smoothing; its output is taken as written and
        // merely clamped below.
        if (source != TAxisSource.user)
        {
            var a = ReadAxis(source, axisName);
            var axis = a * 0.5f + 0.5f;
            var invAxis = -a * 0.5f + 0.5f;
            // Each term of a mix carries its own 0.5 centre, so one is subtracted: 0.7 from the
            // keys and 0.6 from the axis give 0.8. With source none the stick is centred, but trim
            // still shifts it.
            var target = source switch
            {
                TAxisSource.keys => ProcessInputSensivity(trim + internalValue, channel),
                TAxisSource.keys_exp => ProcessInputSensivity(trim + ProcessInputAxisPow(internalValue, expK), channel),
                TAxisSource.vantor_axis => ProcessInputSensivity(trim + axis, channel),
                TAxisSource.inv_vantor_axis => ProcessInputSensivity(trim + invAxis, channel),
                TAxisSource.vantor_axis_exp => ProcessInputSensivity(trim + ProcessInputAxisPow(axis, expK), channel),
                TAxisSource.inv_vantor_axis_exp => ProcessInputSensivity(trim + ProcessInputAxisPow(invAxis, expK), channel),
                TAxisSource.mix => ProcessInputSensivity(trim + internalValue, channel)
                                   + ProcessInputSensivity(trim + axis, channel) - 0.5f,
                TAxisSource.mix_exp => ProcessInputSensivity(trim + internalValue, channel)
                                       + ProcessInputSensivity(trim + ProcessInputAxisPow(axis, expK), channel) - 0.5f,
                TAxisSource.inv_mix => ProcessInputSensivity(trim + internalValue, channel)
                                       + ProcessInputSensivity(trim + invAxis, channel) - 0.5f,
                TAxisSource.inv_mix_exp => ProcessInputSensivity(trim + internalValue, channel)
                                           + ProcessInputSensivity(trim + ProcessInputAxisPow(invAxis, expK), channel) - 0.5f,
                _ => ProcessInputSensivity(trim + 0.5f, channel),
            };
            output = Filter(output, target, globalFilter);
        }
        // Trim and mixes can carry the sum past the ends, and a user value may arrive out of
        // range, so every source ends in this clamp.
        output = ProcessInputAxisClamp(output, 0f, 1f);
    }

    /// <summary>
    /// Same two stages as ProcessStickChannel, but resting at an end instead of the centre and
    /// without trim or sensitivity. With holdChannel the value follows the key, and toggle is
    /// neither read nor changed.
    /// </summary>
    private void ProcessToggleChannel(ref float internalValue, ref bool toggle, ref float output, TAxisSource source,
        float expK, string axisName, Key key, float keyFilter, float globalFilter, float noneValue, bool holdChannel)
    {
        if (IsKeySource(source))
        {
            if (holdChannel)
            {
                internalValue = Filter(internalValue, Devices.GetKey(key) ? 1f : 0f, keyFilter);
            }
            else
            {
                // The key is read as held, so the value itself guards against repeated flips:
                // toggle changes near an end and is ignored between 0.1 and 0.9. At filter 0.01
                // the gear needs about 230 calls to fall from 1 to below 0.1. A key still held at
                // that point sends it back.
                if (Devices.GetKey(key))
                {
                    if (internalValue > 0.9f) toggle = false;
                    else if (internalValue < 0.1f) toggle = true;
                }
                internalValue = Filter(internalValue, toggle ? 1f : 0f, keyFilter);
            }
        }
        else if (source == TAxisSource.user)
        {
            internalValue = ProcessInputAxisClamp(internalValue, 0f, 1f);
        }

        if (source != TAxisSource.user)
        {
            var a = ReadAxis(source, axisName);
            var axis = a * 0.5f + 0.5f;
            var invAxis = -a * 0.5f + 0.5f;
            // A centred axis adds nothing in a mix: the plain forms add a signed half-axis, and
            // the exp forms subtract the 0.5 that the curve returns at the centre.
            var target = source switch
            {
                TAxisSource.keys => internalValue,
                TAxisSource.keys_exp => ProcessInputAxisPow(internalValue, expK),
                TAxisSource.vantor_axis => axis,
                TAxisSource.inv_vantor_axis => invAxis,
                TAxisSource.vantor_axis_exp => ProcessInputAxisPow(axis, expK),
                TAxisSource.inv_vantor_axis_exp => ProcessInputAxisPow(invAxis, expK),
                TAxisSource.mix => internalValue + a * 0.5f,
                TAxisSource.mix_exp => ProcessInputAxisPow(internalValue, expK) + ProcessInputAxisPow(axis, expK) - 0.5f,
                TAxisSource.inv_mix => internalValue - a * 0.5f,
                TAxisSource.inv_mix_exp => ProcessInputAxisPow(internalValue, expK) + ProcessInputAxisPow(invAxis, expK) - 0.5f,
                _ => noneValue,
            };
            output = Filter(output, target, globalFilter);
        }
        output = ProcessInputAxisClamp(output, 0f, 1f);
    }
}
