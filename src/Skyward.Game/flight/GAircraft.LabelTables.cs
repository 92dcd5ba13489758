/*
 * Turns the text of a node name into settings on the descriptors of surfaces, pivots, drives and
 * trails. Each Apply method takes one descriptor and its node name, looks up one key at a time,
 * and hands its results back through the descriptor or through ref parameters. The one-letter
 * wrappers take the current value as the fallback. Broad settings such as tags, presets and shared
 * keys are mostly applied first, and narrower keys then refine them. Some rows convert or branch
 * on a value set just above them, so rows cannot be moved freely. Where a label stands in the name
 * does not matter, except that the first of two labels with the same key is the one read.
 */
using static Skyward.Game.Flight.GSurface;

namespace Skyward.Game.Flight;

/// <summary>
/// The label tables of each element kind. Keys are applied strictly in table order, each to the value left by
/// the previous one, so when several keys set the same field the later row wins; an absent key leaves the
/// field unchanged.
/// </summary>
public partial class GAircraft
{
    /// <summary>
    /// Tags are matched case-sensitively, unlike label keys, and also count at the very start of
    /// the name, where a label does not.
    /// </summary>
    private static bool Has(string name, string tag) => name.Contains(tag, StringComparison.Ordinal);
    /// <summary>
    /// A value ends at the first underscore after the colon, so "_id:left_wing_" yields "left". A
    /// label with nothing after the colon is still present and replaces the current text with an
    /// empty string.
    /// </summary>
    private static string S(string name, string key, string current) => ReplaceStringIgnoreCase(name, key, current);
    /// <summary>
    /// The current value survives only when the label is absent. A label that is present but does
    /// not parse gives 0, so "_mass:heavy_" sets the mass to 0.
    /// </summary>
    private static float F(string name, string key, float current) => ReplaceFloatIgnoreCase(name, key, current);
    /// <summary>
    /// Only "true", "1" and "enabled", in any letter case, read as true. Any other text reads as
    /// false, so "_powered:yes_" switches the flag off. This wrapper calls an instance method, so
    /// the Apply methods that use it cannot be static.
    /// </summary>
    private bool B(string name, string key, bool current) => ReplaceBoolIgnoreCase(name, key, current);

    /// <summary>
    /// Reports whether the label is present, so that one value can be spread over several fields
    /// without a fallback for each. The value comes back lower-cased and may be empty.
    /// </summary>
    private static bool TryLabel(string name, string key, out string value) =>
        FindStringIgnoreCase(name, "_" + key + ":", "_", out value);

    // ------------------------------------------------------------------ surfaces

    private void ApplySurfaceLabels(LabeledSurfaceDesc d, string n)
    {
        if (FindString(n, "_id:", "_", out var exactId)) d.id = exactId;
        // This lookup ignores the case of the key and returns lower-case text, so "_id:Left_" ends
        // as "left". The pivotId and surfaceId labels are lower-cased in the same way.
        d.id = S(n, "id", d.id);

        // The tag clears the lift coefficients before their own labels are read further down, so a
        // name can switch off all lift and give one term back. With
        // "_nolift_coefficientYLiftWhenZPositiveFlow:0.5_" only that coefficient is non-zero.
        if (Has(n, "_nolift_"))
        {
            d.coefficientXLiftWhenYPositiveFlow = d.coefficientXLiftWhenYNegativeFlow = 0f;
            d.coefficientXLiftWhenZPositiveFlow = d.coefficientXLiftWhenZNegativeFlow = 0f;
            d.coefficientYLiftWhenXPositiveFlow = d.coefficientYLiftWhenXNegativeFlow = 0f;
            d.coefficientYLiftWhenZPositiveFlow = d.coefficientYLiftWhenZNegativeFlow = 0f;
            d.coefficientZLiftWhenXPositiveFlow = d.coefficientZLiftWhenXNegativeFlow = 0f;
            d.coefficientZLiftWhenYPositiveFlow = d.coefficientZLiftWhenYNegativeFlow = 0f;
        }
        // The tag without an axis letter stands for all three axes. Each tag sets both directions
        // of its axis, and with no tag the behaviour stays as it was.
        var laminar = Has(n, "_laminarflow_");
        if (laminar || Has(n, "_laminarflowx_"))
            d.behaviourXPositive = d.behaviourXNegative = TSurfaceBehaviourType.laminar_analysis;
        if (laminar || Has(n, "_laminarflowy_"))
            d.behaviourYPositive = d.behaviourYNegative = TSurfaceBehaviourType.laminar_analysis;
        if (laminar || Has(n, "_laminarflowz_"))
            d.behaviourZPositive = d.behaviourZNegative = TSurfaceBehaviourType.laminar_analysis;
        if (Has(n, "_debug_")) d.surfaceDebug = true;

        // Shape text is narrowed in steps: all six sides, then both sides of one axis, then a
        // single side. For "_shape:a_shapex:b_shapexnegative:c_" the X positive side gets "b", X
        // negative gets "c", and Y and Z keep "a". The colon belongs to the search prefix, so
        // "shape" does not match "shapex".
        if (TryLabel(n, "shape", out var shape))
            d.shapeXPositiveParameter = d.shapeXNegativeParameter = d.shapeYPositiveParameter =
                d.shapeYNegativeParameter = d.shapeZPositiveParameter = d.shapeZNegativeParameter = shape;
        if (TryLabel(n, "shapex", out var shapeX)) d.shapeXPositiveParameter = d.shapeXNegativeParameter = shapeX;
        if (TryLabel(n, "shapey", out var shapeY)) d.shapeYPositiveParameter = d.shapeYNegativeParameter = shapeY;
        if (TryLabel(n, "shapez", out var shapeZ)) d.shapeZPositiveParameter = d.shapeZNegativeParameter = shapeZ;
        d.shapeXPositiveParameter = S(n, "shapexpositive", d.shapeXPositiveParameter);
        d.shapeXNegativeParameter = S(n, "shapexnegative", d.shapeXNegativeParameter);
        d.shapeYPositiveParameter = S(n, "shapeypositive", d.shapeYPositiveParameter);
        d.shapeYNegativeParameter = S(n, "shapeynegative", d.shapeYNegativeParameter);
        d.shapeZPositiveParameter = S(n, "shapezpositive", d.shapeZPositiveParameter);
        d.shapeZNegativeParameter = S(n, "shapeznegative", d.shapeZNegativeParameter);
        // The full field names are read after the short spellings and so win over them when a name
        // carries both.
        d.shapeXPositiveParameter = S(n, "shapeXPositiveParameter", d.shapeXPositiveParameter);
        d.shapeXNegativeParameter = S(n, "shapeXNegativeParameter", d.shapeXNegativeParameter);
        d.shapeYPositiveParameter = S(n, "shapeYPositiveParameter", d.shapeYPositiveParameter);
        d.shapeYNegativeParameter = S(n, "shapeYNegativeParameter", d.shapeYNegativeParameter);
        d.shapeZPositiveParameter = S(n, "shapeZPositiveParameter", d.shapeZPositiveParameter);
        d.shapeZNegativeParameter = S(n, "shapeZNegativeParameter", d.shapeZNegativeParameter);

        // The shape types are derived from the parameter texts, so this block must follow every
        // row that can change a text. A shape row added below it would alter the text but leave
        // the type behind. The type held so far goes in as the second argument.
        d.shapeXPositive = shapeTypeFromParameter(d.shapeXPositiveParameter, d.shapeXPositive);
        d.shapeXNegative = shapeTypeFromParameter(d.shapeXNegativeParameter, d.shapeXNegative);
        d.shapeYPositive = shapeTypeFromParameter(d.shapeYPositiveParameter, d.shapeYPositive);
        d.shapeYNegative = shapeTypeFromParameter(d.shapeYNegativeParameter, d.shapeYNegative);
        d.shapeZPositive = shapeTypeFromParameter(d.shapeZPositiveParameter, d.shapeZPositive);
        d.shapeZNegative = shapeTypeFromParameter(d.shapeZNegativeParameter, d.shapeZNegative);

        d.surfaceEnable = B(n, "surfaceEnable", d.surfaceEnable);
        d.surfaceEnableThin = B(n, "surfaceEnableThin", d.surfaceEnableThin);
        d.surfaceEnablePositive = B(n, "surfaceEnablePositive", d.surfaceEnablePositive);
        d.surfaceEnableNegative = B(n, "surfaceEnableNegative", d.surfaceEnableNegative);
        d.surfaceEnableXPositive = B(n, "surfaceEnableXPositive", d.surfaceEnableXPositive);
        d.surfaceEnableYPositive = B(n, "surfaceEnableYPositive", d.surfaceEnableYPositive);
        d.surfaceEnableZPositive = B(n, "surfaceEnableZPositive", d.surfaceEnableZPositive);
        d.surfaceEnableXNegative = B(n, "surfaceEnableXNegative", d.surfaceEnableXNegative);
        d.surfaceEnableYNegative = B(n, "surfaceEnableYNegative", d.surfaceEnableYNegative);
        d.surfaceEnableZNegative = B(n, "surfaceEnableZNegative", d.surfaceEnableZNegative);

        // One drag key feeds both flow directions of its axis. Each direction falls back to its
        // own current value, so without the label two different values stay different.
        d.coefficientXDragWhenXPositiveFlow = F(n, "coefficientXDrag", d.coefficientXDragWhenXPositiveFlow);
        d.coefficientYDragWhenYPositiveFlow = F(n, "coefficientYDrag", d.coefficientYDragWhenYPositiveFlow);
        d.coefficientZDragWhenZPositiveFlow = F(n, "coefficientZDrag", d.coefficientZDragWhenZPositiveFlow);
        d.coefficientXDragWhenXNegativeFlow = F(n, "coefficientXDrag", d.coefficientXDragWhenXNegativeFlow);
        d.coefficientYDragWhenYNegativeFlow = F(n, "coefficientYDrag", d.coefficientYDragWhenYNegativeFlow);
        d.coefficientZDragWhenZNegativeFlow = F(n, "coefficientZDrag", d.coefficientZDragWhenZNegativeFlow);

        d.coefficientXLiftWhenYPositiveFlow = F(n, "coefficientXLiftWhenYPositiveFlow", d.coefficientXLiftWhenYPositiveFlow);
        d.coefficientXLiftWhenYNegativeFlow = F(n, "coefficientXLiftWhenYNegativeFlow", d.coefficientXLiftWhenYNegativeFlow);
        d.coefficientXLiftWhenZPositiveFlow = F(n, "coefficientXLiftWhenZPositiveFlow", d.coefficientXLiftWhenZPositiveFlow);
        d.coefficientXLiftWhenZNegativeFlow = F(n, "coefficientXLiftWhenZNegativeFlow", d.coefficientXLiftWhenZNegativeFlow);
        d.coefficientYLiftWhenXPositiveFlow = F(n, "coefficientYLiftWhenXPositiveFlow", d.coefficientYLiftWhenXPositiveFlow);
        d.coefficientYLiftWhenXNegativeFlow = F(n, "coefficientYLiftWhenXNegativeFlow", d.coefficientYLiftWhenXNegativeFlow);
        d.coefficientYLiftWhenZPositiveFlow = F(n, "coefficientYLiftWhenZPositiveFlow", d.coefficientYLiftWhenZPositiveFlow);
        d.coefficientYLiftWhenZNegativeFlow = F(n, "coefficientYLiftWhenZNegativeFlow", d.coefficientYLiftWhenZNegativeFlow);
        d.coefficientZLiftWhenXPositiveFlow = F(n, "coefficientZLiftWhenXPositiveFlow", d.coefficientZLiftWhenXPositiveFlow);
        d.coefficientZLiftWhenXNegativeFlow = F(n, "coefficientZLiftWhenXNegativeFlow", d.coefficientZLiftWhenXNegativeFlow);
        d.coefficientZLiftWhenYPositiveFlow = F(n, "coefficientZLiftWhenYPositiveFlow", d.coefficientZLiftWhenYPositiveFlow);
        d.coefficientZLiftWhenYNegativeFlow = F(n, "coefficientZLiftWhenYNegativeFlow", d.coefficientZLiftWhenYNegativeFlow);

        d.lineRenderer = SetUpDebugLine(d.node);

        // The short key is read first and the full name second. "_wash:0.5_propWashFactor:0.8_"
        // gives 0.8, and so does the same pair written the other way round.
        d.propWashFactor = F(n, "wash", d.propWashFactor);
        d.propWashFactor = F(n, "propWashFactor", d.propWashFactor);
        d.coefficientExponent = F(n, "exponent", d.coefficientExponent);
        d.coefficientExponent = F(n, "coefficientExponent", d.coefficientExponent);
    }

    // ------------------------------------------------------------------ pivots

    private void ApplyPivotLabels(LabeledSurfacePivotDesc d, string n)
    {
        // These are fixed tags, even the forms with a colon, so letter case matters and
        // "_pivot:Forward_" is not recognised. The three tests are independent: if a name carries
        // several axis tags, right beats up and up beats forward.
        if (Has(n, "_forward_") || Has(n, "_fwd_") || Has(n, "_pivotforward_") || Has(n, "_pivotfwd_") ||
            Has(n, "_pivot:forward_") || Has(n, "_pivot:fwd_"))
            d.rotationPivotAxis = GPivot.TAxisOrientation.forward;
        if (Has(n, "_up_") || Has(n, "_pivotup_") || Has(n, "_pivot:up_")) d.rotationPivotAxis = GPivot.TAxisOrientation.up;
        if (Has(n, "_right_") || Has(n, "_pivotright_") || Has(n, "_pivot:right_")) d.rotationPivotAxis = GPivot.TAxisOrientation.right;

        // Several spellings share one field, and the rotationAround... name is the last one read
        // for each axis. Adding a spelling below it would let that spelling override the full
        // name.
        d.rotationAroundForwardOffset = F(n, "offsetfwd", d.rotationAroundForwardOffset);
        d.rotationAroundForwardOffset = F(n, "offsetforward", d.rotationAroundForwardOffset);
        d.rotationAroundUpOffset = F(n, "offsetup", d.rotationAroundUpOffset);
        d.rotationAroundRightOffset = F(n, "offsetright", d.rotationAroundRightOffset);
        d.rotationAroundForwardOffset = F(n, "fwdoffset", d.rotationAroundForwardOffset);
        d.rotationAroundForwardOffset = F(n, "forwardoffset", d.rotationAroundForwardOffset);
        d.rotationAroundForwardOffset = F(n, "rotationAroundForwardOffset", d.rotationAroundForwardOffset);
        d.rotationAroundUpOffset = F(n, "upoffset", d.rotationAroundUpOffset);
        d.rotationAroundUpOffset = F(n, "rotationAroundUpOffset", d.rotationAroundUpOffset);
        d.rotationAroundRightOffset = F(n, "rightoffset", d.rotationAroundRightOffset);
        d.rotationAroundRightOffset = F(n, "rotationAroundRightOffset", d.rotationAroundRightOffset);

        // The channel values are passed by ref, which needs them to be fields of the descriptor;
        // turning them into properties would not compile.
        ApplyPivotChannelLabels(n, "1", ref d.ch1Source, ref d.ch1SourceName, ref d.ch1PivotAngleWhenMin,
            ref d.ch1PivotAngleWhenMax, ref d.ch1PivotTurnsPerUnit);
        ApplyPivotChannelLabels(n, "2", ref d.ch2Source, ref d.ch2SourceName, ref d.ch2PivotAngleWhenMin,
            ref d.ch2PivotAngleWhenMax, ref d.ch2PivotTurnsPerUnit);
        ApplyPivotChannelLabels(n, "3", ref d.ch3Source, ref d.ch3SourceName, ref d.ch3PivotAngleWhenMin,
            ref d.ch3PivotAngleWhenMax, ref d.ch3PivotTurnsPerUnit);

        // The prefix starts with an underscore, so "_min:" does not match inside "_axis1min:". The
        // limits and the channel angles can therefore be given in the same name.
        d.limitMin = F(n, "min", d.limitMin);
        d.limitMin = F(n, "limitMin", d.limitMin);
        d.limitMax = F(n, "max", d.limitMax);
        d.limitMax = F(n, "limitMax", d.limitMax);
    }

    /// <summary>
    /// Reads the labels of one channel, building each key from the channel digit: "2" gives
    /// "axis2", "axis2min", "ch2PivotAngleWhenMin" and so on. The three angle values are all
    /// floats, so two swapped arguments at a call would compile and silently exchange the settings.
    /// </summary>
    private static void ApplyPivotChannelLabels(string n, string ch, ref GPivot.TAxisSource source, ref string sourceName,
        ref float angleWhenMin, ref float angleWhenMax, ref float turnsPerUnit)
    {
        // The fallback text for the axis label is the stored name when the source is "any", and
        // otherwise the text form of the source. It then goes through the same conversion as a
        // label value would.
        var current = source == GPivot.TAxisSource.any ? sourceName : GPivot.fromTAxisSource(source);
        sourceName = S(n, "axis" + ch, current);
        // The conversion runs even when there is no axis label, so the source stays unchanged only
        // if its text converts back to the same value. Keep the two conversion functions in step
        // when adding a source.
        source = GPivot.toTAxisSource(sourceName);
        // Read after the source has been converted, so this label changes the stored name only and
        // not the source.
        sourceName = S(n, "ch" + ch + "SourceName", sourceName);
        angleWhenMin = F(n, "axis" + ch + "min", angleWhenMin);
        angleWhenMin = F(n, "ch" + ch + "PivotAngleWhenMin", angleWhenMin);
        angleWhenMax = F(n, "axis" + ch + "max", angleWhenMax);
        angleWhenMax = F(n, "ch" + ch + "PivotAngleWhenMax", angleWhenMax);
        turnsPerUnit = F(n, "axis" + ch + "mul", turnsPerUnit);
        turnsPerUnit = F(n, "ch" + ch + "PivotTurnsPerUnit", turnsPerUnit);
    }

    // ------------------------------------------------------------------ drives

    private void ApplyDriveLabels(LabeledSurfaceDriveDesc d, string n)
    {
        // The preset runs before the other drive labels so that they can adjust it:
        // "_preset:attackHelicopter_bladeNumber:5_" keeps the preset but with 5 blades instead of
        // 4. The label value arrives in lower case, so the comparisons must ignore case or the
        // mixed-case name would not match. Without the label the text is empty and neither preset
        // applies.
        var preset = S(n, "preset", "");
        if (string.Equals(preset, "attackHelicopter", StringComparison.OrdinalIgnoreCase))
        {
            d.type = GDrive.TDriveType.rotor_basic;
            d.bladeMass = 100f;
            d.bladeLength = 5f;
            d.bladeNumber = 4;
            d.throttleMax = 12857f;
            d.throttleAfterburner = 12857f;
            d.throttleRpmConversionFilter = 0.00005f;
            d.shaftOutputPivotId = "drive1";
        }
        else if (string.Equals(preset, "acrobatic", StringComparison.OrdinalIgnoreCase))
        {
            // This preset leaves the drive type alone, so the existing type or a type label still
            // decides which field the "rpms" label fills.
            d.throttleRpmConversionRatio = 23000f;
            d.throttleMax = 1f;
            d.throttleAfterburner = 1f;
            d.shaftOutputPivotId = "drive1";
        }

        // The type goes to text and back, so an absent label keeps it only if the two conversions
        // mirror each other. It must be settled before the switch below, which selects fields by
        // type.
        d.type = GDrive.toTDriveType(S(n, "type", GDrive.fromTDriveType(d.type)));

        // The same "rpms" label means a target speed for the rotor types listed here and a
        // conversion ratio for every other type. With the acrobatic preset and a type that reaches
        // the default case, "_rpms:20000_" replaces the ratio of 23000.
        switch (d.type)
        {
            case GDrive.TDriveType.rotor_basic:
                d.theoreticalTargetRpms = F(n, "rpms", d.theoreticalTargetRpms);
                break;
            // The short "power" key is read only for these types. For other types the engine power
            // can be set with its full name further down.
            case GDrive.TDriveType.forward_rotor2 or GDrive.TDriveType.up_rotor2 or GDrive.TDriveType.right_rotor2:
                d.theoreticalTargetRpms = F(n, "rpms", d.theoreticalTargetRpms);
                d.theoreticalEnginePower = F(n, "power", d.theoreticalEnginePower);
                break;
            default:
                d.throttleRpmConversionRatio = F(n, "rpms", d.throttleRpmConversionRatio);
                break;
        }

        // The first two rows are deliberate cross-fills: each force first lands in the opposite
        // field, so that one given alone fills both. "_dryForce:50_" gives 50 for both throttleMax
        // and throttleAfterburner. "_dryForce:50_aftForce:80_" first gives 80 and 50, and the
        // later rows then set them to 50 and 80.
        d.throttleAfterburner = F(n, "dryForce", d.throttleAfterburner);
        d.throttleMax = F(n, "aftForce", d.throttleMax);
        // The shared force replaces the cross-filled values but comes before the specific rows
        // below. "_force:60_aftForce:80_" therefore ends with throttleMax 60 and
        // throttleAfterburner 80.
        d.throttleMax = F(n, "force", d.throttleMax);
        d.throttleAfterburner = F(n, "force", d.throttleAfterburner);
        d.throttleIdle = F(n, "idleForce", d.throttleIdle);
        // Here each force reaches its own field. These two rows must stay below the shared "force"
        // rows, or the shared value would overwrite them.
        d.throttleMax = F(n, "dryForce", d.throttleMax);
        d.throttleAfterburner = F(n, "aftForce", d.throttleAfterburner);

        d.throttleRpmConversionRatio = F(n, "conversion", d.throttleRpmConversionRatio);
        d.throttleRpmConversionFilter = F(n, "conversionFilter", d.throttleRpmConversionFilter);
        d.bladeMass = F(n, "mass", d.bladeMass);
        // One width sets both ends of the range; bladeWidthMin and bladeWidthMax, read later, can
        // still move either end.
        d.bladeWidthMin = F(n, "bladeWidth", d.bladeWidthMin);
        d.bladeWidthMax = F(n, "bladeWidth", d.bladeWidthMax);

        d.powered = B(n, "powered", d.powered);
        d.poweredFactor = F(n, "poweredFactor", d.poweredFactor);
        d.poweredFactorFilter = F(n, "poweredFactorFilter", d.poweredFactorFilter);
        ApplyPowerControlLabels(n, "powerControlBy", ref d.powerControlBy, ref d.powerControlByPivot);
        ApplyPowerControlLabels(n, "powerCollectiveControlBy", ref d.powerCollectiveControlBy, ref d.powerCollectiveControlByPivot);
        ApplyPowerControlLabels(n, "powerCyclicForwardControlBy", ref d.powerCyclicForwardControlBy, ref d.powerCyclicForwardControlByPivot);
        ApplyPowerControlLabels(n, "powerCyclicSideControlBy", ref d.powerCyclicSideControlBy, ref d.powerCyclicSideControlByPivot);

        // From here on most keys are full field names, applied whatever the drive type is. They
        // override presets and short keys: "_force:60_throttleMax:70_" ends with throttleMax 70
        // and throttleAfterburner 60.
        d.throttleIdle = F(n, "throttleIdle", d.throttleIdle);
        d.throttleMax = F(n, "throttleMax", d.throttleMax);
        d.throttleAfterburner = F(n, "throttleAfterburner", d.throttleAfterburner);
        d.throttleRpmConversionRatio = F(n, "throttleRpmConversionRatio", d.throttleRpmConversionRatio);
        d.throttleRpmConversionFilter = F(n, "throttleRpmConversionFilter", d.throttleRpmConversionFilter);
        d.theoreticalTargetRpms = F(n, "theoreticalTargetRpms", d.theoreticalTargetRpms);
        d.theoreticalEnginePower = F(n, "theoreticalEnginePower", d.theoreticalEnginePower);
        d.throttleBiasOffset = F(n, "throttleBiasOffset", d.throttleBiasOffset);
        d.throttleBiasMultiplier = F(n, "throttleBiasMultiplier", d.throttleBiasMultiplier);
        d.throttleForwardRearOffset = F(n, "throttleForwardRearOffset", d.throttleForwardRearOffset);
        d.throttleLeftRightOffset = F(n, "throttleLeftRightOffset", d.throttleLeftRightOffset);
        d.yawForceMultiplier = F(n, "yawForceMultiplier", d.yawForceMultiplier);
        d.dumperForceMultiplier = F(n, "dumperForceMultiplier", d.dumperForceMultiplier);
        d.commonFilter = F(n, "commonFilter", d.commonFilter);
        d.pitchFilter = F(n, "pitchFilter", d.pitchFilter);
        d.rollFilter = F(n, "rollFilter", d.rollFilter);
        d.yawFilter = F(n, "yawFilter", d.yawFilter);
        d.dumperFilter = F(n, "dumperFilter", d.dumperFilter);
        d.bladeMass = F(n, "bladeMass", d.bladeMass);
        // The count passes through a float and is rounded to the nearest whole number, with halves
        // going to the even one: 2.5 gives 2 and 3.5 gives 4. Text that is not a number gives 0
        // blades.
        d.bladeNumber = (int)MathF.Round(F(n, "bladeNumber", d.bladeNumber), MidpointRounding.ToEven);
        d.bladeLength = F(n, "bladeLength", d.bladeLength);
        d.bladeWidthMin = F(n, "bladeWidthMin", d.bladeWidthMin);
        d.bladeWidthMax = F(n, "bladeWidthMax", d.bladeWidthMax);
        d.bladeDepth = F(n, "bladeDepth", d.bladeDepth);
        d.bladeAngleYaw = F(n, "bladeAngleYaw", d.bladeAngleYaw);
        d.bladeAnglePitch = F(n, "bladeAnglePitch", d.bladeAnglePitch);
        d.bladeShapeCoefficient = F(n, "bladeShapeCoefficient", d.bladeShapeCoefficient);
        d.bladeWashEnabled = B(n, "bladeWashEnabled", d.bladeWashEnabled);
        d.bladeWashRadiusNormal = F(n, "bladeWashRadiusNormal", d.bladeWashRadiusNormal);
        d.bladeWashRadiusTangent = F(n, "bladeWashRadiusTangent", d.bladeWashRadiusTangent);
        d.bladeWashFactor = F(n, "bladeWashFactor", d.bladeWashFactor);
        d.bladeWashSpread = F(n, "bladeWashSpread", d.bladeWashSpread);
        d.rotorCollectiveBias = F(n, "rotorCollectiveBias", d.rotorCollectiveBias);
        d.rotorCollectiveCoefficient = F(n, "rotorCollectiveCoefficient", d.rotorCollectiveCoefficient);
        d.rotorCyclicForwardCoefficient = F(n, "rotorCyclicForwardCoefficient", d.rotorCyclicForwardCoefficient);
        d.rotorCyclicSideCoefficient = F(n, "rotorCyclicSideCoefficient", d.rotorCyclicSideCoefficient);
        d.rotorAutorotationCoefficient = F(n, "rotorAutorotationCoefficient", d.rotorAutorotationCoefficient);

        // The components are edited in a local and stored back once, so the store must stay below
        // both groups of keys. The dot in the first group is an ordinary character of the key. The
        // spelling without a dot is read later and wins.
        var tail = d.basicRotorTailOffset;
        tail.X = F(n, "basicRotorTailOffset.x", tail.X);
        tail.Y = F(n, "basicRotorTailOffset.y", tail.Y);
        tail.Z = F(n, "basicRotorTailOffset.z", tail.Z);
        tail.X = F(n, "basicRotorTailOffsetX", tail.X);
        tail.Y = F(n, "basicRotorTailOffsetY", tail.Y);
        tail.Z = F(n, "basicRotorTailOffsetZ", tail.Z);
        d.basicRotorTailOffset = tail;

        d.basicRotorBladeForcePoint = F(n, "basicRotorBladeForcePoint", d.basicRotorBladeForcePoint);
        d.basicRotorAirdensityBias = F(n, "basicRotorAirdensityBias", d.basicRotorAirdensityBias);
        d.basicRotorAirdensityExp = F(n, "basicRotorAirdensityExp", d.basicRotorAirdensityExp);
        // The arguments match the parameters by position only, and nearly all are floats. Check
        // the order against the signature when adding or moving one, because a mix-up still
        // compiles.
        ApplyOverspeedLabels(n, "Pitch", ref d.overspeedPitchFactor, ref d.overspeedPitchFactorExponent,
            ref d.overspeedPitchFactorAtSpeed, ref d.overspeedPitchFactorMin, ref d.overspeedPitchFactorMax,
            ref d.overspeedPitchFactorOffsetSpeed, ref d.overspeedPitchFactorOffsetValue,
            ref d.overspeedPitchFactorMultiplier, ref d.overspeedPitchFactorVibration, ref d.overspeedPitchFactorVibratorId);
        ApplyOverspeedLabels(n, "Roll", ref d.overspeedRollFactor, ref d.overspeedRollFactorExponent,
            ref d.overspeedRollFactorAtSpeed, ref d.overspeedRollFactorMin, ref d.overspeedRollFactorMax,
            ref d.overspeedRollFactorOffsetSpeed, ref d.overspeedRollFactorOffsetValue,
            ref d.overspeedRollFactorMultiplier, ref d.overspeedRollFactorVibration, ref d.overspeedRollFactorVibratorId);
        ApplyOverspeedLabels(n, "Yaw", ref d.overspeedYawFactor, ref d.overspeedYawFactorExponent,
            ref d.overspeedYawFactorAtSpeed, ref d.overspeedYawFactorMin, ref d.overspeedYawFactorMax,
            ref d.overspeedYawFactorOffsetSpeed, ref d.overspeedYawFactorOffsetValue,
            ref d.overspeedYawFactorMultiplier, ref d.overspeedYawFactorVibration, ref d.overspeedYawFactorVibratorId);
        d.climbReductionWithSpeed = F(n, "climbReductionWithSpeed", d.climbReductionWithSpeed);
        d.climbReductionWithSpeedAtSpeed = F(n, "climbReductionWithSpeedAtSpeed", d.climbReductionWithSpeedAtSpeed);
        d.climbReductionWithVerticalSpeed = F(n, "climbReductionWithVerticalSpeed", d.climbReductionWithVerticalSpeed);
        d.climbReductionWithVerticalSpeedAtSpeed = F(n, "climbReductionWithVerticalSpeedAtSpeed", d.climbReductionWithVerticalSpeedAtSpeed);
        d.basicRotorVariationMultiplier = F(n, "basicRotorVariationMultiplier", d.basicRotorVariationMultiplier);
        d.basicRotorVelocityFactor = F(n, "basicRotorVelocityFactor", d.basicRotorVelocityFactor);
        d.basicRotorProjectedVelocityFactor = F(n, "basicRotorProjectedVelocityFactor", d.basicRotorProjectedVelocityFactor);
        d.basicRotorProjectedVelocityMultiplier = F(n, "basicRotorProjectedVelocityMultiplier", d.basicRotorProjectedVelocityMultiplier);
        d.basicRotorProjectedVelocityForwardOffset = F(n, "basicRotorProjectedVelocityForwardOffset", d.basicRotorProjectedVelocityForwardOffset);
        d.basicRotorProjectedVelocityRearOffset = F(n, "basicRotorProjectedVelocityRearOffset", d.basicRotorProjectedVelocityRearOffset);
        d.basicRotorProjectedVelocityLeftOffset = F(n, "basicRotorProjectedVelocityLeftOffset", d.basicRotorProjectedVelocityLeftOffset);
        d.basicRotorProjectedVelocityRightOffset = F(n, "basicRotorProjectedVelocityRightOffset", d.basicRotorProjectedVelocityRightOffset);

        // Read last, so it replaces the "drive1" that a preset may have set.
        d.shaftOutputPivotId = S(n, "pivotId", d.shaftOutputPivotId);
    }

    /// <summary>
    /// Handles a pair of labels, one for the kind of control and one for the pivot it uses. Naming
    /// a pivot is enough to select pivot control, so "_powerControlByPivot:mast_" sets both the
    /// kind and the name "mast".
    /// </summary>
    private void ApplyPowerControlLabels(string n, string key, ref GDrive.TDrivePowerControlBy control, ref string pivotName)
    {
        var pivotKey = key + "Pivot";
        if (ReplaceIsSetIgnoreCase(n, pivotKey)) control = GDrive.TDrivePowerControlBy.pivot;
        // The fallback is built from the control as the pivot label left it, so this row must come
        // after that test. An explicit control label still wins over the pivot label, although the
        // pivot name is stored either way.
        control = GDrive.toTDrivePowerControlBy(S(n, key, GDrive.fromTDrivePowerControlBy(control)));
        pivotName = S(n, pivotKey, pivotName);
    }

    /// <summary>
    /// Builds each key from the axis name, so "Roll" with "AtSpeed" gives
    /// "overspeedRollFactorAtSpeed". The bare factor key does not match the longer ones because the
    /// colon must follow it directly.
    /// </summary>
    private static void ApplyOverspeedLabels(string n, string axis, ref float factor, ref float exponent, ref float atSpeed,
        ref float min, ref float max, ref float offsetSpeed, ref float offsetValue, ref float multiplier,
        ref float vibration, ref int vibratorId)
    {
        var key = "overspeed" + axis + "Factor";
        factor = F(n, key, factor);
        exponent = F(n, key + "Exponent", exponent);
        atSpeed = F(n, key + "AtSpeed", atSpeed);
        min = F(n, key + "Min", min);
        max = F(n, key + "Max", max);
        offsetSpeed = F(n, key + "OffsetSpeed", offsetSpeed);
        offsetValue = F(n, key + "OffsetValue", offsetValue);
        multiplier = F(n, key + "Multiplier", multiplier);
        vibration = F(n, key + "Vibration", vibration);
        // The id is read as a float and rounded down, not to the nearest: 2.9 gives 2 and -0.5
        // gives -1.
        vibratorId = (int)MathF.Floor(F(n, key + "VibratorId", vibratorId));
    }

    // ------------------------------------------------------------------ trails

    private static void ApplyTrailLabels(LabeledSurfaceTrailDesc d, string n)
    {
        // A single width sets both ends before the separate labels are read, so
        // "_width:0.3_endWidth:0.1_" starts at 0.3 and ends at 0.1. A width that is not a number
        // sets both ends to 0 and does not keep the old ones.
        if (TryLabel(n, "width", out var width))
        {
            var w = ParseLabelFloat(width);
            d.startWidth = w;
            d.endWidth = w;
        }
        d.startWidth = F(n, "startWidth", d.startWidth);
        d.endWidth = F(n, "endWidth", d.endWidth);
        // The mode goes through its text form, so keeping it without a label relies on the two
        // conversions mirroring each other.
        d.mode = GTrail.toTTrailMode(S(n, "mode", GTrail.fromTTrailMode(d.mode)));
        // Material names arrive in lower case and cannot contain an underscore, since that ends
        // the value.
        d.materialName = S(n, "material", d.materialName);
        d.materialName = S(n, "materialName", d.materialName);
        d.surfaceId = S(n, "surfaceId", d.surfaceId);
    }
}
