/*
 * Holds the settings and running state of one propulsion element and converts its two enumerations
 * to and from text. The fields are public and unchecked, so keeping a minimum below its maximum is
 * up to whoever writes them. An initial value is what an element keeps when nothing sets the
 * field, and numbers without one start at zero. The parsers accept more spellings than the writers
 * produce, and on unknown input both directions fall back to a fixed value and do not throw.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Flight;

/// <summary>
/// A propulsion element: jet, propeller, rotor, tail rotor, animation oscillator or the helicopter rotor model.
/// This class holds the drive's configuration and per-step state with their defaults, and the text forms of its
/// enumerations that element discovery reads from labels. The speed model and forces (the aircraft's drive
/// stage) land with the drives code.
/// </summary>
public class GDrive : Component
{
    /// <summary>
    /// Member names double as text, because fromTDriveType returns ToString: a renamed member needs
    /// its string in toTDriveType changed as well, or its text reads back as basic. The numbers
    /// matter too, as the writer tests for 1 to 10; a member added as 11 would be written as
    /// "basic" until that range grows.
    /// </summary>
    public enum TDriveType
    {
        basic = 0,
        propeller = 1,
        rotor = 2,
        tailrotor = 3,
        turbofan = 4,
        sin = 5,
        cos = 6,
        rotor_basic = 7,
        forward_rotor2 = 8,
        up_rotor2 = 9,
        right_rotor2 = 10,
    }

    /// <summary>
    /// The names and numbers are tied to the text forms in the same way, here with the range 0 to
    /// 5.
    /// </summary>
    public enum TDrivePowerControlBy
    {
        defaultvalue = 0,
        throttle = 1,
        pivot = 2,
        elevator = 3,
        ailerons = 4,
        rudder = 5,
    }

    /// <summary>
    /// Starts as the zero vector, so code that takes a difference from it has to store a real
    /// position first.
    /// </summary>
    public Vector3 lastPosition;
    public TDriveType type = TDriveType.basic;
    public float drive_rpm;
    public float drive_shaft;
    public float drive_output;
    public bool powered = true;
    /// <summary>
    /// Starts at 0 although powered starts true, so a new drive does not begin at full factor.
    /// </summary>
    public float poweredFactor;
    public float poweredFactorFilter = 0.005f;
    /// <summary>
    /// Four pairs start here, each a control source with a string for a pivot beside it. Unknown
    /// text also parses to defaultvalue, so a misspelt source looks the same as an unset one.
    /// </summary>
    public TDrivePowerControlBy powerControlBy = TDrivePowerControlBy.defaultvalue;
    public string powerControlByPivot = "";
    public TDrivePowerControlBy powerCollectiveControlBy = TDrivePowerControlBy.defaultvalue;
    public string powerCollectiveControlByPivot = "";
    public TDrivePowerControlBy powerCyclicForwardControlBy = TDrivePowerControlBy.defaultvalue;
    public string powerCyclicForwardControlByPivot = "";
    public TDrivePowerControlBy powerCyclicSideControlBy = TDrivePowerControlBy.defaultvalue;
    public string powerCyclicSideControlByPivot = "";
    /// <summary>
    /// The defaults rise from 0 through 1 to 1.4 for idle, max and afterburner; nothing here
    /// enforces that order.
    /// </summary>
    public float throttleIdle;
    public float throttleMax = 1f;
    public float throttleAfterburner = 1.4f;
    public float throttleRpmConversionRatio = 1f;
    public float throttleRpmConversionFilter = 0.005f;
    public float theoreticalEnginePower = 1000f;
    public float theoreticalTargetRpms = 700f;
    public float throttleBiasOffset = 0.05f;
    public float throttleBiasMultiplier = 1.1f;
    public float throttleForwardRearOffset = -1.1f;
    public float throttleLeftRightOffset;
    public float yawForceMultiplier = 50000f;
    public float dumperForceMultiplier = 0.875f;
    public float commonFilter = 0.9f;
    public float pitchFilter = 0.1f;
    public float rollFilter = 0.1f;
    public float yawFilter = 0.1f;
    public float dumperFilter = 0.1f;
    public int bladeNumber = 3;
    public float bladeMass = 1f;
    public float bladeLength = 0.5f;
    public float bladeWidthMin = 0.05f;
    public float bladeWidthMax = 0.15f;
    public float bladeDepth = 0.05f;
    public float bladeAngleYaw = 20f;
    public float bladeAnglePitch = 1f;
    public float bladeShapeCoefficient = 0.9f;
    public bool bladeWashEnabled = true;
    public float bladeWashSpeed;
    public float bladeWashRadiusNormal = 3f;
    public float bladeWashRadiusTangent = 20f;
    public float bladeWashFactor = 0.25f;
    public float bladeWashSpread = 30f;
    /// <summary>
    /// Starts as the unit Y vector because a zero vector has no direction and would give NaN when
    /// normalised.
    /// </summary>
    public Vector3 rotorGyroscopicLastUp = new(0f, 1f, 0f);
    public float rotorGyroscopicCoefficient = 0.5f;
    public float rotorCollectiveBias = 0.5f;
    public float rotorCollectiveCoefficient = 1f;
    public float rotorCyclicForwardCoefficient = 0.5f;
    public float rotorCyclicSideCoefficient = 0.5f;
    public float rotorAutorotationCoefficient = 0.5f;
    /// <summary>
    /// Lies 1.2 along −Y and 12 along −Z.
    /// </summary>
    public Vector3 basicRotorTailOffset = new(0f, -1.2f, -12f);
    public float basicRotorBladeForcePoint = 0.1f;
    public float basicRotorAirdensityBias = 1.201194f;
    public float basicRotorAirdensityExp = 3.3f;

    /// <summary>
    /// This block and the next two repeat the same ten fields for pitch, roll and yaw, so a field
    /// added to one probably belongs in all three. The scales differ widely, with maxima of 20, 100
    /// and 1000000, so values do not carry over from one axis to another.
    /// </summary>
    public float overspeedPitchFactor = 45f;
    public float overspeedPitchFactorExponent = 2f;
    public float overspeedPitchFactorAtSpeed = 262.5f;
    public float overspeedPitchFactorMin = 0.1f;
    public float overspeedPitchFactorMax = 20f;
    public float overspeedPitchFactorOffsetSpeed = -85f;
    public float overspeedPitchFactorOffsetValue = -0.1f;
    public float overspeedPitchFactorMultiplier = 1f;
    public float overspeedPitchFactorVibration = 1f;
    /// <summary>
    /// The three axes start with the different ids 3, 4 and 5; giving two of them one number would
    /// make them share an id.
    /// </summary>
    public int overspeedPitchFactorVibratorId = 3;

    public float overspeedRollFactor = 45f;
    public float overspeedRollFactorExponent = 3f;
    public float overspeedRollFactorAtSpeed = 431.25f;
    public float overspeedRollFactorMin = 0.1f;
    public float overspeedRollFactorMax = 100f;
    public float overspeedRollFactorOffsetSpeed = -65f;
    public float overspeedRollFactorOffsetValue = -0.1f;
    public float overspeedRollFactorMultiplier = 1f;
    public float overspeedRollFactorVibration = 1f;
    public int overspeedRollFactorVibratorId = 4;

    public float overspeedYawFactor = 8000000f;
    public float overspeedYawFactorExponent = 100f;
    public float overspeedYawFactorAtSpeed = 525f;
    public float overspeedYawFactorMin = 1f;
    public float overspeedYawFactorMax = 1000000f;
    /// <summary>
    /// Left at 0, where pitch and roll start from −85 and −65.
    /// </summary>
    public float overspeedYawFactorOffsetSpeed;
    public float overspeedYawFactorOffsetValue = -1f;
    public float overspeedYawFactorMultiplier = 1f;
    public float overspeedYawFactorVibration = 1f;
    public int overspeedYawFactorVibratorId = 5;

    /// <summary>
    /// Where a reduction has a partner ending in AtSpeed, change the two together. The two mass
    /// factors have no such partner.
    /// </summary>
    public float climbReductionWithSpeed = 0.15f;
    public float climbReductionWithSpeedAtSpeed = 50f;
    public float climbReductionWithVerticalSpeed = 0.1f;
    public float climbReductionWithVerticalSpeedAtSpeed = 5.5f;
    public float pitchReductionWithRollSpeed = 0.1f;
    public float pitchReductionWithRollSpeedAtSpeed = 1.75f;
    public float pitchReductionWithMassFactor = 0.001f;
    public float rollReductionWithRollSpeed = 2f;
    public float rollReductionWithRollSpeedAtSpeed = 2.5f;
    public float rollReductionWithRollSpeedSmooth = 10f;
    public float rollReductionWithMassFactor = 0.02f;
    public float rollReductionWithSpeed = 0.1f;
    public float rollReductionWithSpeedAtSpeed = 50f;
    public float rollReductionWithSpeedSmooth = 2.5f;
    public float basicRotorVariationMultiplier = 1f;
    public float basicRotorVelocityFactor = 10f;
    public float basicRotorProjectedVelocityFactor = 100f;
    public float basicRotorProjectedVelocityMultiplier = 10f;
    /// <summary>
    /// Forward and rear start equal at 205.5, left and right at 290, so changing one side alone
    /// makes the pair uneven.
    /// </summary>
    public float basicRotorProjectedVelocityForwardOffset = 205.5f;
    public float basicRotorProjectedVelocityRearOffset = 205.5f;
    public float basicRotorProjectedVelocityLeftOffset = 290f;
    public float basicRotorProjectedVelocityRightOffset = 290f;
    /// <summary>
    /// Drives that keep this default all carry the same name, so give them different ones where
    /// they must be told apart.
    /// </summary>
    public string shaftOutputPivotId = "engine";
    /// <summary>
    /// Null until something assigns it, so test it before use.
    /// </summary>
    public LineRenderer? lineRenderer;

    /// <summary>The node this drive sits on: the component's own node, or a record's labelled node.</summary>
    internal virtual Node ElementNode => Node;

    // ------------------------------------------------------------------ text forms

    public static TDriveType toTDriveType(string s) => s switch
    {
        "basic" => TDriveType.basic,
        "propeller" => TDriveType.propeller,
        "rotor" => TDriveType.rotor,
        "tailrotor" => TDriveType.tailrotor,
        "turbofan" => TDriveType.turbofan,
        "sin" => TDriveType.sin,
        "cos" => TDriveType.cos,
        "rotor_basic" or "basicrotor" => TDriveType.rotor_basic,
        "forward_rotor2" or "propeller2" => TDriveType.forward_rotor2,
        "up_rotor2" or "rotor2" => TDriveType.up_rotor2,
        "right_rotor2" or "tailrotor2" => TDriveType.right_rotor2,
        _ => TDriveType.basic,
    };

    /// <summary>
    /// The range test keeps an undefined number from being written as digits, which ToString would
    /// do; 0 and undefined numbers give "basic". Aliases do not survive a round trip: "propeller2"
    /// is parsed to forward_rotor2 and written as "forward_rotor2".
    /// </summary>
    public static string fromTDriveType(TDriveType t) => (int)t is >= 1 and <= 10 ? t.ToString() : "basic";

    /// <summary>
    /// The match is exact and case-sensitive, so "Throttle" gives defaultvalue, as do null and
    /// unknown text.
    /// </summary>
    public static TDrivePowerControlBy toTDrivePowerControlBy(string s) => s switch
    {
        "defaultvalue" or "default" => TDrivePowerControlBy.defaultvalue,
        "throttle" => TDrivePowerControlBy.throttle,
        "pivot" => TDrivePowerControlBy.pivot,
        "elevator" => TDrivePowerControlBy.elevator,
        "ailerons" => TDrivePowerControlBy.ailerons,
        "rudder" => TDrivePowerControlBy.rudder,
        _ => TDrivePowerControlBy.defaultvalue,
    };

    /// <summary>
    /// An undefined number is written as "throttle", while unknown text parses to defaultvalue. The
    /// two fallbacks differ, so a value of 9 written and read back becomes throttle.
    /// </summary>
    public static string fromTDrivePowerControlBy(TDrivePowerControlBy c) =>
        (int)c is >= 0 and <= 5 ? c.ToString() : "throttle";
}
