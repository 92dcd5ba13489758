using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// A moving part (control surface, gear leg, lever, needle, hub) that turns about one local axis by the sum of
/// up to three input channels. The class also owns the process-wide table of named values through which
/// drives, controllers, gear and helpers exchange numbers.
/// </summary>
public class GPivot : Component
{
    public enum TAxisOrientation
    {
        forward = 0,
        right = 1,
        up = 2,
    }

    public enum TAxisSource
    {
        none = 0,
        dummy = 1,
        any = 2,
        elevator = 3,
        ailerons = 4,
        rudder = 5,
        gearsdown = 6,
        flapsdown = 7,
        brakes = 8,
        engine = 9,
        throttle = 10,
        altimeter = 11,
        vario = 12,
        rpm = 13,
        velocity = 14,
        heading = 15,
        gs = 16,
    }

    public string id = "";
    public TAxisOrientation rotationPivotAxis = TAxisOrientation.right;
    public float rotationAroundForwardOffset;
    public float rotationAroundRightOffset;
    public float rotationAroundUpOffset;

    public TAxisSource ch1Source = TAxisSource.none;
    public TAxisSource ch2Source = TAxisSource.none;
    public TAxisSource ch3Source = TAxisSource.none;
    public string ch1SourceName = "none";
    public string ch2SourceName = "none";
    public string ch3SourceName = "none";
    public float ch1PivotAngleWhenMin;
    public float ch2PivotAngleWhenMin;
    public float ch3PivotAngleWhenMin;
    public float ch1PivotAngleWhenMax;
    public float ch2PivotAngleWhenMax;
    public float ch3PivotAngleWhenMax;
    public float ch1PivotTurnsPerUnit = 1f;
    public float ch2PivotTurnsPerUnit = 1f;
    public float ch3PivotTurnsPerUnit = 1f;

    public Vector3 localEulerAngles;
    public float limitMin = -1e9f;
    public float limitMax = 1e9f;

    /// <summary>The node this pivot turns: the component's own node, or a record's labelled node.</summary>
    internal virtual Node ElementNode => Node;

    // ------------------------------------------------------------------ named-value registry

    /// <summary>Named values shared by every aircraft and component of the process; created on first use, never cleared.</summary>
    public static Dictionary<string, float>? anyPivots;

    private static Dictionary<string, float> Registry => anyPivots ??= new Dictionary<string, float>(StringComparer.Ordinal);

    public static bool setAnyPivot(string pivotName, float pivotValue)
    {
        Registry[pivotName] = pivotValue;
        return true;
    }

    public static float getAnyPivot(string pivotName) => Registry.TryGetValue(pivotName, out var v) ? v : 0f;

    public static bool delAnyPivot(string pivotName) => Registry.Remove(pivotName);

    // ------------------------------------------------------------------ source names

    public static TAxisSource toTAxisSource(string s)
    {
        switch (s)
        {
            case "none": return TAxisSource.none;
            case "dummy": return TAxisSource.dummy;
            case "elevator" or "elevators": return TAxisSource.elevator;
            case "aileron" or "ailerons": return TAxisSource.ailerons;
            case "rudder": return TAxisSource.rudder;
            case "gears" or "gearsdown": return TAxisSource.gearsdown;
            case "flaps" or "flapsdown": return TAxisSource.flapsdown;
            case "brakes": return TAxisSource.brakes;
            case "engine": return TAxisSource.engine;
            case "throttle": return TAxisSource.throttle;
            case "altimeter": return TAxisSource.altimeter;
            case "vario": return TAxisSource.vario;
            case "rpm": return TAxisSource.rpm;
            case "velocity": return TAxisSource.velocity;
            case "heading": return TAxisSource.heading;
            case "gs": return TAxisSource.gs;
            default:
                _ = Registry; // a name outside the table reads the registry, so it must exist
                return TAxisSource.any;
        }
    }

    public static string fromTAxisSource(TAxisSource s) => (int)s is >= 0 and <= 16 ? s.ToString() : "any";

    /// <summary>The value of a channel chosen by name (helpers read their input this way).</summary>
    public static float toTAxisValue(string s, GAircraft? sm, string default_axis)
    {
        if (string.IsNullOrEmpty(default_axis)) return 0f;
        if (string.IsNullOrEmpty(s)) s = default_axis;
        if (s is "none" or "dummy") return 0f;
        if (sm == null) return getAnyPivot(s);
        return s switch
        {
            "elevator" or "elevators" => sm.inputElevator_output,
            "aileron" or "ailerons" => sm.inputAilerons_output,
            "rudder" => sm.inputRudder_output,
            "gears" or "gearsdown" => sm.inputGears_output,
            "flaps" or "flapsdown" => sm.inputFlaps_output,
            "brakes" => sm.inputBrakes_output,
            "engine" or "throttle" => sm.inputThrottle_output,
            "altimeter" => sm.gaugesAltimeter_output,
            "vario" => sm.gaugesVario_output,
            "rpm" => sm.gaugesRpm_output,
            "velocity" or "airspeed" => sm.gaugesAirspeed_output,
            "heading" => sm.gaugesHeading_output,
            "gs" => sm.gaugesGs_output,
            _ => getAnyPivot(s),
        };
    }
}
