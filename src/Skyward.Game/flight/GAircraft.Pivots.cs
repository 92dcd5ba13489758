/*
 * Turns the current flight state and control outputs into instrument values, then into the angles
 * of the aircraft's moving parts. RunFixedStep calls ProcessPivots after the input, drive and
 * aerodynamic stages, so the control outputs and the body velocity it reads belong to the current
 * step. ComputeTelemetry has to run before TurnPivot, because ChannelContribution reads the gauge
 * fields it fills. Rates come from values remembered from the previous step, which ties this code
 * to one call per fixed step.
 */
using System.Numerics;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// The pivot stage: the instrument values first, then every pivot turned by the sum of its three channels and
/// published in the named-value registry under its id.
/// </summary>
public partial class GAircraft
{
    public void ProcessPivots()
    {
        ComputeTelemetry();
        for (var i = 0; i < surfacepivots_count; i++) TurnPivot(surfacepivots[i]);
        for (var i = 0; i < labeled_surfacepivots_count; i++) TurnPivot(labeled_surfacepivots[i]);
    }

    /// <summary>Whether any registered pivot (component or labelled) takes one of its channels from <paramref name="source"/>.</summary>
    public bool HasPivotOn(GPivot.TAxisSource source)
    {
        // Only the slots below the count are examined, since the arrays are allocated at full
        // capacity.
        for (var i = 0; i < surfacepivots_count; i++)
            if (Follows(surfacepivots[i], source)) return true;
        for (var i = 0; i < labeled_surfacepivots_count; i++)
            if (Follows(labeled_surfacepivots[i], source)) return true;
        return false;

        static bool Follows(GPivot? p, GPivot.TAxisSource s) => p != null && (p.ch1Source == s || p.ch2Source == s || p.ch3Source == s);
    }

    private void ComputeTelemetry()
    {
        var dt = Clock.FixedDeltaTime;
        var s = globalSimulationScale;
        var root = Node.Position;
        var altitude = root.Y + height;

        if (gaugesAltimeterGenerate) gaugesAltimeter_output = altitude / s;
        if (gaugesVarioGenerate) gaugesVario_output = (altitude - gaugesVario_lastValue) / dt / s;
        // Stored even while the gauge is off, so switching it on later measures one step's climb
        // and not the whole time it was off.
        gaugesVario_lastValue = altitude;

        // Shaft degrees per step become turns per minute, then a quarter of that: 36 degrees in
        // 0.02 s is 300 turns per minute and reads 75.
        if (gaugesRpmGenerate) gaugesRpm_output = (gaugesShaft_output - gaugesRpm_lastValue) / 360f / dt * 60f * 0.25f;
        gaugesRpm_lastValue = gaugesShaft_output;

        // Exponential smoothing of the distance covered per second: with the filter at 0.05, a
        // speed of 100 and a new sample of 120 give 101.
        speed = speed * (1f - speed_filter) + Vector3.Distance(speed_lastPosition, root) / dt * speed_filter;
        speed_lastPosition = root;

        if (gaugesAirspeedGenerate)
        {
            // Holds the negated wind less the shake impulse only until ProcessTrails reuses the
            // field later in the step.
            neg_windspeed = -GWindBasic.windAt(root) - vibrationGet();
            gaugesAirspeed_output = (rigidbodyVelocity.Length() + neg_windspeed.Length()) / s;
        }

        if (gaugesHeadingGenerate)
        {
            var forward = Node.Forward;
            // a nose pointing straight up or down has no heading: 0 rather than 0/0
            gaugesHeading_output = forward.X == 0f && forward.Z == 0f ? 0f : MathF.Atan(forward.X / forward.Z) * (180f / MathF.PI);
        }

        if (gaugesGsGenerate)
        {
            var d = rigidbodyVelocity - gaugesGs_lastValue;
            gaugesGs_output = Vector3.Dot(d, Node.Up) / s;
            gaugesHGs_output = Vector3.Dot(d, Node.Right) / s;
        }
        gaugesGs_lastValue = rigidbodyVelocity;
    }

    private void TurnPivot(GPivot pv)
    {
        var angle = ChannelContribution(pv.ch1Source, pv.ch1SourceName, pv.ch1PivotAngleWhenMin, pv.ch1PivotAngleWhenMax, pv.ch1PivotTurnsPerUnit)
                  + ChannelContribution(pv.ch2Source, pv.ch2SourceName, pv.ch2PivotAngleWhenMin, pv.ch2PivotAngleWhenMax, pv.ch2PivotTurnsPerUnit)
                  + ChannelContribution(pv.ch3Source, pv.ch3SourceName, pv.ch3PivotAngleWhenMin, pv.ch3PivotAngleWhenMax, pv.ch3PivotTurnsPerUnit);
        // The upper limit is applied last, so it wins if the two limits are crossed.
        angle = MathF.Max(angle, pv.limitMin);
        angle = MathF.Min(angle, pv.limitMax);
        // The clamped angle is published without the rotation offsets, and before later pivots are
        // turned, so an "any" channel further down the order can follow it within the same step.
        GPivot.setAnyPivot(pv.id, angle);

        // Rebuilt from the offsets each step, so the angle replaces the previous one and does not
        // accumulate.
        var euler = new Vector3(pv.rotationAroundRightOffset, pv.rotationAroundUpOffset, pv.rotationAroundForwardOffset);
        switch (pv.rotationPivotAxis)
        {
            case GPivot.TAxisOrientation.right: euler.X += angle; break;
            case GPivot.TAxisOrientation.up: euler.Y += angle; break;
            case GPivot.TAxisOrientation.forward: euler.Z += angle; break;
        }
        pv.localEulerAngles = euler;
        pv.ElementNode.LocalEulerAngles = euler;
    }

    /// <summary>What one pivot channel adds to the angle, in degrees.</summary>
    private float ChannelContribution(GPivot.TAxisSource source, string sourceName, float min, float max, float gain)
    {
        switch (source)
        {
            // A constant share of the sum; max and gain play no part.
            case GPivot.TAxisSource.dummy: return min;
            case GPivot.TAxisSource.elevator: return Linear(inputElevator_output);
            case GPivot.TAxisSource.ailerons: return Linear(inputAilerons_output);
            case GPivot.TAxisSource.rudder: return Linear(inputRudder_output);
            case GPivot.TAxisSource.gearsdown: return Linear(inputGears_output);
            case GPivot.TAxisSource.flapsdown: return Linear(inputFlaps_output);
            case GPivot.TAxisSource.brakes: return Linear(inputBrakes_output);
            case GPivot.TAxisSource.throttle: return Linear(inputThrottle_output);
            // The shaft angle passes through as it is, ignoring min, max and gain.
            case GPivot.TAxisSource.engine: return gaugesShaft_output;
            case GPivot.TAxisSource.altimeter: return Gauge(gaugesAltimeter_output);
            case GPivot.TAxisSource.vario: return Gauge(gaugesVario_output);
            case GPivot.TAxisSource.rpm: return Gauge(gaugesRpm_output);
            case GPivot.TAxisSource.velocity: return Gauge(gaugesAirspeed_output);
            case GPivot.TAxisSource.heading: return Gauge(gaugesHeading_output);
            case GPivot.TAxisSource.gs: return Gauge(gaugesGs_output);
            case GPivot.TAxisSource.any:
                var v = GPivot.getAnyPivot(sourceName);
                // Equal min and max select the dial form, where gain is turns per unit: min 10,
                // value 10.5 and gain 1 give 180 degrees. Otherwise the value interpolates: 0 to
                // 90 at 0.5 gives 45.
                return MathF.Abs(max - min) < 1e-6f ? (v - min) * 360f * gain : min + v * (max - min) * gain;
            default: return 0f;
        }

        // Gain scales only the span, so zero input rests at min: -20 to 20 with gain 1 and input
        // 0.5 gives 0.
        float Linear(float value) => min + (max - min) * gain * value;
        // Here min is the reading at which the needle stands at zero, not an angle: reading 1500,
        // min 500 and gain 0.001 give one full turn.
        float Gauge(float value) => gain * (value - min) * 360f;
    }
}
