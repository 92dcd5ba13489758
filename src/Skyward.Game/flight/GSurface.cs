/*
 * Turns the shape and behaviour chosen for each of an element's six flow directions (plus and
 * minus X, Y and Z) into plain drag and lift numbers. ResolveCoefficients takes the aircraft's
 * default shape and behaviour, passes each direction through the static lookup functions and
 * stores the answers in resolved, then sets resolvedReady. Those lookups share one table of
 * shapes, split into a column each for drag, horizontal lift and vertical lift. A later change to
 * a shape, behaviour or custom coefficient has no effect on resolved until ResolveCoefficients
 * runs again. The remaining functions translate between shapes and their text names, using the
 * keywords of the same table.
 */
using System.Numerics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// An aerodynamic element: the node's local box seen as a flat or thick plate. The aircraft's aerodynamics
/// stage reads these fields every fixed step and keeps the element's remembered position and smoothed forces.
/// A labelled node gets a <see cref="LabeledSurfaceDesc"/> with the same fields instead of this component.
/// </summary>
public class GSurface : Component
{
    /// <summary>
    /// The numeric values double as row positions in s_shapes, so the order here and the order of
    /// the table must stay identical. A new shape needs its row at the same position, and the
    /// bounds in RowIndex and fromTSurfaceShapeType have to move with it.
    /// </summary>
    public enum TSurfaceShapeType
    {
        /// <summary>
        /// Has a table row without numbers, so each lookup answers with the default its caller
        /// passes in.
        /// </summary>
        default_shape = 0,
        /// <summary>
        /// Selects the element's own coefficient fields in place of a table value.
        /// </summary>
        custom_shape = 1,
        /// <summary>
        /// Stands for the shape that the aircraft passes to ResolveCoefficients.
        /// </summary>
        parent_shape = 2,
        plane = 3,
        sphere = 4,
        halfsphere = 5,
        cone = 6,
        cube = 7,
        rhombus = 8,
        cylinder = 9,
        long_cylinder = 10,
        short_cylinder = 11,
        streamline = 12,
        half_streamline = 13,
        naca_profile = 14,
        tsagib_profile = 15,
        npleq_profile = 16,
        npleqh_profile = 17,
        nplec_profile = 18,
        nplech_profile = 19,
        parsec_profile = 20,
        rosner_profile = 21,
        biconvex = 22,
        wedge = 23,
        cambered_plate = 24,
        vandevooren = 25,
        newman = 26,
        joukovsky = 27,
        helmboldkeune = 28,
        horten = 29,
        /// <summary>
        /// Has no table row. Text parsing returns it when no keyword matches, and coefficient
        /// lookups then give the caller's default.
        /// </summary>
        unknown = 30,
    }

    /// <summary>
    /// The first two values are redirections that behaviourFromTSurfaceBehaviourType replaces; the
    /// last two pass through it unchanged.
    /// </summary>
    public enum TSurfaceBehaviourType
    {
        default_behaviour = 0,
        parent_behaviour = 1,
        non_laminar_analysis = 2,
        laminar_analysis = 3,
    }

    public string id = "";
    public Vector3 lastPosition;
    public Vector3 drag;
    public Vector3 lift;

    public bool surfaceEnable = true;
    public bool surfaceEnableThin = true;
    public bool surfaceEnablePositive = true;
    public bool surfaceEnableNegative = true;
    public bool surfaceEnableXPositive;
    public bool surfaceEnableYPositive;
    public bool surfaceEnableZPositive;
    public bool surfaceEnableXNegative;
    public bool surfaceEnableYNegative;
    public bool surfaceEnableZNegative;

    /// <summary>
    /// Each shape belongs to the direction of the flow, not to the axis of the resulting force:
    /// shapeYPositive decides the drag along Y and also the X and Z lift while the flow is along
    /// positive Y. Left at default_shape, a direction resolves to drag 1 and lift 0, except Y lift
    /// under negative Z flow, which resolves to 0.1.
    /// </summary>
    public TSurfaceShapeType shapeXPositive = TSurfaceShapeType.default_shape;
    public TSurfaceShapeType shapeYPositive = TSurfaceShapeType.default_shape;
    public TSurfaceShapeType shapeZPositive = TSurfaceShapeType.default_shape;
    public TSurfaceShapeType shapeXNegative = TSurfaceShapeType.default_shape;
    public TSurfaceShapeType shapeYNegative = TSurfaceShapeType.default_shape;
    public TSurfaceShapeType shapeZNegative = TSurfaceShapeType.default_shape;

    public string shapeXPositiveParameter = "";
    public string shapeYPositiveParameter = "";
    public string shapeZPositiveParameter = "";
    public string shapeXNegativeParameter = "";
    public string shapeYNegativeParameter = "";
    public string shapeZNegativeParameter = "";

    /// <summary>
    /// Behaviours start out following the aircraft, whereas the shapes above start at default_shape
    /// and ignore the aircraft's shape until set to parent_shape.
    /// </summary>
    public TSurfaceBehaviourType behaviourXPositive = TSurfaceBehaviourType.parent_behaviour;
    public TSurfaceBehaviourType behaviourYPositive = TSurfaceBehaviourType.parent_behaviour;
    public TSurfaceBehaviourType behaviourZPositive = TSurfaceBehaviourType.parent_behaviour;
    public TSurfaceBehaviourType behaviourXNegative = TSurfaceBehaviourType.parent_behaviour;
    public TSurfaceBehaviourType behaviourYNegative = TSurfaceBehaviourType.parent_behaviour;
    public TSurfaceBehaviourType behaviourZNegative = TSurfaceBehaviourType.parent_behaviour;

    public float cachedXScale = 1f;
    public float cachedYScale = 1f;
    public float cachedZScale = 1f;
    public float cachedXSurface = 1f;
    public float cachedYSurface = 1f;
    public float cachedZSurface = 1f;

    /// <summary>
    /// Counts only where the shape of that direction resolves to custom_shape. With a drag
    /// coefficient of 2 and shapeXPositive left at default_shape, the resolved drag is still 1;
    /// with custom_shape it is 2.
    /// </summary>
    public float coefficientXDragWhenXPositiveFlow = 1f;
    public float coefficientYDragWhenYPositiveFlow = 1f;
    public float coefficientZDragWhenZPositiveFlow = 1f;
    public float coefficientXDragWhenXNegativeFlow = 1f;
    public float coefficientYDragWhenYNegativeFlow = 1f;
    public float coefficientZDragWhenZNegativeFlow = 1f;

    /// <summary>
    /// The first axis in each name is that of the lift, the second that of the flow. Like the drag
    /// coefficients, these apply only under custom_shape, chosen directly or through the parent.
    /// </summary>
    public float coefficientXLiftWhenYPositiveFlow;
    public float coefficientXLiftWhenYNegativeFlow;
    public float coefficientXLiftWhenZPositiveFlow;
    public float coefficientXLiftWhenZNegativeFlow;
    public float coefficientYLiftWhenXPositiveFlow;
    public float coefficientYLiftWhenXNegativeFlow;
    public float coefficientYLiftWhenZPositiveFlow;
    /// <summary>
    /// Equals the default that ResolveCoefficients passes for this direction, so switching
    /// shapeZNegative from default_shape to custom_shape keeps the lift at 0.1 until this field is
    /// changed.
    /// </summary>
    public float coefficientYLiftWhenZNegativeFlow = 0.1f;
    public float coefficientZLiftWhenXPositiveFlow;
    public float coefficientZLiftWhenXNegativeFlow;
    public float coefficientZLiftWhenYPositiveFlow;
    public float coefficientZLiftWhenYNegativeFlow;

    public LineRenderer? lineRenderer;
    public float propWashFactor = 1f;
    public float coefficientExponent = 2f;
    public bool surfaceDebug;

    /// <summary>The node this element describes: the component's own node, or a record's labelled node.</summary>
    internal virtual Node ElementNode => Node;

    /// <summary>
    /// The effective coefficients and behaviours of the six flow directions, resolved from the shapes, the custom
    /// coefficients and the aircraft's defaults when the aircraft discovers its elements (and again whenever those
    /// defaults change): the force computation of every step reads them.
    /// </summary>
    internal ResolvedSurface resolved;

    /// <summary>
    /// Becomes true at the end of ResolveCoefficients and is not reset in this class. It tells that
    /// resolved has been filled once, not that it matches the present field values. Before that,
    /// the numbers in resolved are all zero, drag included.
    /// </summary>
    internal bool resolvedReady;

    /// <summary>
    /// Holds final values with the shape redirections and custom choices already worked out, so a
    /// reader needs no table lookup. In the lift names the axis after Lift is that of the force,
    /// and the one after When is that of the flow.
    /// </summary>
    internal struct ResolvedSurface
    {
        public TSurfaceBehaviourType BehaviourXPositive, BehaviourXNegative, BehaviourYPositive, BehaviourYNegative, BehaviourZPositive, BehaviourZNegative;
        public float DragXPositive, DragYPositive, DragZPositive, DragXNegative, DragYNegative, DragZNegative;
        public float LiftXWhenYPositive, LiftXWhenYNegative, LiftZWhenYPositive, LiftZWhenYNegative, LiftXWhenZPositive, LiftXWhenZNegative;
        public float LiftZWhenXPositive, LiftZWhenXNegative, LiftYWhenXPositive, LiftYWhenXNegative, LiftYWhenZPositive, LiftYWhenZNegative;
    }

    /// <summary>Resolves <see cref="resolved"/> against the aircraft's default shape and behaviour.</summary>
    internal void ResolveCoefficients(TSurfaceShapeType parentShape, TSurfaceBehaviourType parentBehaviour)
    {
        // Passed as the replacement for default_behaviour, which therefore stays default_behaviour
        // and later counts as not laminar.
        var def = TSurfaceBehaviourType.default_behaviour;
        const string none = "";
        // The reference makes the assignments below write into the field itself; a plain local
        // would fill a copy of the struct and leave resolved unchanged.
        ref var c = ref resolved;
        c.BehaviourXPositive = behaviourFromTSurfaceBehaviourType(behaviourXPositive, parentBehaviour, def);
        c.BehaviourXNegative = behaviourFromTSurfaceBehaviourType(behaviourXNegative, parentBehaviour, def);
        c.BehaviourYPositive = behaviourFromTSurfaceBehaviourType(behaviourYPositive, parentBehaviour, def);
        c.BehaviourYNegative = behaviourFromTSurfaceBehaviourType(behaviourYNegative, parentBehaviour, def);
        c.BehaviourZPositive = behaviourFromTSurfaceBehaviourType(behaviourZPositive, parentBehaviour, def);
        c.BehaviourZNegative = behaviourFromTSurfaceBehaviourType(behaviourZNegative, parentBehaviour, def);
        // The last argument, 1, is used where the table has no drag number. For example plane
        // gives 1.15, while default_shape and nplec_profile both give 1.
        c.DragXPositive = dragFromTSurfaceShapeTypeV(shapeXPositive, none, parentShape, none, coefficientXDragWhenXPositiveFlow, 1f);
        c.DragYPositive = dragFromTSurfaceShapeTypeV(shapeYPositive, none, parentShape, none, coefficientYDragWhenYPositiveFlow, 1f);
        c.DragZPositive = dragFromTSurfaceShapeTypeV(shapeZPositive, none, parentShape, none, coefficientZDragWhenZPositiveFlow, 1f);
        c.DragXNegative = dragFromTSurfaceShapeTypeV(shapeXNegative, none, parentShape, none, coefficientXDragWhenXNegativeFlow, 1f);
        c.DragYNegative = dragFromTSurfaceShapeTypeV(shapeYNegative, none, parentShape, none, coefficientYDragWhenYNegativeFlow, 1f);
        c.DragZNegative = dragFromTSurfaceShapeTypeV(shapeZNegative, none, parentShape, none, coefficientZDragWhenZNegativeFlow, 1f);
        // Lift along X and Z reads the horizontal column, using the shape of the flow direction.
        // With half_streamline as shapeYPositive, both LiftXWhenYPositive and LiftZWhenYPositive
        // become 0.08.
        c.LiftXWhenYPositive = liftFromTSurfaceShapeTypeH(shapeYPositive, none, parentShape, none, coefficientXLiftWhenYPositiveFlow, 0f);
        c.LiftXWhenYNegative = liftFromTSurfaceShapeTypeH(shapeYNegative, none, parentShape, none, coefficientXLiftWhenYNegativeFlow, 0f);
        c.LiftZWhenYPositive = liftFromTSurfaceShapeTypeH(shapeYPositive, none, parentShape, none, coefficientZLiftWhenYPositiveFlow, 0f);
        c.LiftZWhenYNegative = liftFromTSurfaceShapeTypeH(shapeYNegative, none, parentShape, none, coefficientZLiftWhenYNegativeFlow, 0f);
        c.LiftXWhenZPositive = liftFromTSurfaceShapeTypeH(shapeZPositive, none, parentShape, none, coefficientXLiftWhenZPositiveFlow, 0f);
        c.LiftXWhenZNegative = liftFromTSurfaceShapeTypeH(shapeZNegative, none, parentShape, none, coefficientXLiftWhenZNegativeFlow, 0f);
        c.LiftZWhenXPositive = liftFromTSurfaceShapeTypeH(shapeXPositive, none, parentShape, none, coefficientZLiftWhenXPositiveFlow, 0f);
        c.LiftZWhenXNegative = liftFromTSurfaceShapeTypeH(shapeXNegative, none, parentShape, none, coefficientZLiftWhenXNegativeFlow, 0f);
        // Lift along Y reads the vertical column instead. Its numbers are all zero, so a named
        // shape such as plane removes this lift, and only a custom coefficient or a non-zero
        // default can produce it.
        c.LiftYWhenXPositive = liftFromTSurfaceShapeTypeV(shapeXPositive, none, parentShape, none, coefficientYLiftWhenXPositiveFlow, 0f);
        c.LiftYWhenXNegative = liftFromTSurfaceShapeTypeV(shapeXNegative, none, parentShape, none, coefficientYLiftWhenXNegativeFlow, 0f);
        c.LiftYWhenZPositive = liftFromTSurfaceShapeTypeV(shapeZPositive, none, parentShape, none, coefficientYLiftWhenZPositiveFlow, 0f);
        // The one lift default that is not zero: default_shape gives 0.1 here, but plane gives 0
        // because the table's zero is a real value that overrides the default.
        c.LiftYWhenZNegative = liftFromTSurfaceShapeTypeV(shapeZNegative, none, parentShape, none, coefficientYLiftWhenZNegativeFlow, 0.1f);
        // Set last, after all the directions have been written.
        resolvedReady = true;
    }

    // ------------------------------------------------------------------ shape tables

    private readonly record struct ShapeRow(TSurfaceShapeType Shape, string[] Keywords, float? Drag, float? LiftH, float? LiftV);

    // null means "the caller's default value"; the custom and parent rows are handled before the table is read
    private static readonly ShapeRow[] s_shapes =
    [
        new(TSurfaceShapeType.default_shape, ["default_shape", "default"], null, null, null),
        new(TSurfaceShapeType.custom_shape, ["custom_shape", "custom"], null, null, null),
        new(TSurfaceShapeType.parent_shape, ["parent_shape", "parent"], null, null, null),
        new(TSurfaceShapeType.plane, ["plane"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.sphere, ["sphere"], 0.47f, 0f, 0f),
        new(TSurfaceShapeType.halfsphere, ["halfsphere"], 0.74f, 0f, 0f),
        new(TSurfaceShapeType.cone, ["cone"], 0.47f, 0f, 0f),
        new(TSurfaceShapeType.cube, ["cube"], 1.05f, 0f, 0f),
        new(TSurfaceShapeType.rhombus, ["rhombus"], 0.8f, 0f, 0f),
        new(TSurfaceShapeType.cylinder, ["cylinder"], 0.47f, 0f, 0f),
        new(TSurfaceShapeType.long_cylinder, ["long_cylinder", "longcylinder"], 0.47f, 0f, 0f),
        new(TSurfaceShapeType.short_cylinder, ["short_cylinder", "shortcylinder"], 0.47f, 0f, 0f),
        new(TSurfaceShapeType.streamline, ["streamline"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.half_streamline, ["half_streamline", "halfstreamline"], 1.15f, 0.08f, 0f),
        new(TSurfaceShapeType.naca_profile, ["naca_profile", "nacaprofile", "naca"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.tsagib_profile, ["tsagib_profile", "tsagibprofile", "tsagib"], 1.15f, 0.08f, 0f),
        new(TSurfaceShapeType.npleq_profile, ["npleq_profile", "npleqprofile", "npleq"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.npleqh_profile, ["npleqh_profile", "npleqhprofile", "npleqh"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.nplec_profile, ["nplec_profile", "nplecprofile", "nplec"], null, 0f, 0f),
        new(TSurfaceShapeType.nplech_profile, ["nplech_profile", "nplechprofile", "nplech"], null, 0f, 0f),
        new(TSurfaceShapeType.parsec_profile, ["parsec_profile", "parsecprofile", "parsec"], 1.15f, 0.08f, 0f),
        new(TSurfaceShapeType.rosner_profile, ["rosner_profile", "rosnerprofile", "rosner"], 1.15f, 0.08f, 0f),
        new(TSurfaceShapeType.biconvex, ["biconvex"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.wedge, ["wedge"], 0.8f, 0f, 0f),
        new(TSurfaceShapeType.cambered_plate, ["cambered_plate", "camberedplate", "cambered"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.vandevooren, ["vandevooren"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.newman, ["newman"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.joukovsky, ["joukovsky"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.helmboldkeune, ["helmboldkeune"], 1.15f, 0f, 0f),
        new(TSurfaceShapeType.horten, ["horten"], 1.15f, 0f, 0f),
    ];

    private static TSurfaceShapeType Resolve(TSurfaceShapeType shape, TSurfaceShapeType parent_shape) =>
        shape == TSurfaceShapeType.parent_shape ? parent_shape : shape;

    /// <summary>
    /// Relies on the enum value being the row position, with 30 as the row count. The unknown shape
    /// and values cast from outside the range give -1, which keeps the column access within bounds.
    /// </summary>
    private static int RowIndex(TSurfaceShapeType shape) => (int)shape is >= 0 and < 30 ? (int)shape : -1;

    // the table's three columns by shape, NaN where the caller's default applies: read every step for every surface
    private static readonly float[] s_dragColumn = Column(static r => r.Drag);
    /// <summary>
    /// Static fields are initialised in the order they are written, so the columns must stay below
    /// s_shapes. Above it, they would be built from a null table and the type would fail to
    /// initialise.
    /// </summary>
    private static readonly float[] s_liftHColumn = Column(static r => r.LiftH);
    private static readonly float[] s_liftVColumn = Column(static r => r.LiftV);

    /// <summary>
    /// Copies one value per row in table order, so a column takes the same index as s_shapes. NaN
    /// marks a missing number because zero is a genuine coefficient in the lift columns.
    /// </summary>
    private static float[] Column(Func<ShapeRow, float?> value) => s_shapes.Select(r => value(r) ?? float.NaN).ToArray();

    public static float dragFromTSurfaceShapeTypeV(TSurfaceShapeType shape, string shape_parameter,
        TSurfaceShapeType parent_shape, string parent_shape_parameter, float custom_value, float default_value) =>
        Coefficient(shape, parent_shape, custom_value, default_value, s_dragColumn);

    public static float liftFromTSurfaceShapeTypeH(TSurfaceShapeType shape, string shape_parameter,
        TSurfaceShapeType parent_shape, string parent_shape_parameter, float custom_value, float default_value) =>
        Coefficient(shape, parent_shape, custom_value, default_value, s_liftHColumn);

    public static float liftFromTSurfaceShapeTypeV(TSurfaceShapeType shape, string shape_parameter,
        TSurfaceShapeType parent_shape, string parent_shape_parameter, float custom_value, float default_value) =>
        Coefficient(shape, parent_shape, custom_value, default_value, s_liftVColumn);

    /// <summary>
    /// Shared by the drag and lift lookups, which differ only in the column they pass. The order of
    /// precedence is parent replacement, custom value, table number, then the caller's default.
    /// </summary>
    private static float Coefficient(TSurfaceShapeType shape, TSurfaceShapeType parent_shape, float custom_value,
        float default_value, float[] column)
    {
        // parent_shape is replaced once; a parent that is itself parent_shape falls back to the default
        shape = Resolve(shape, parent_shape);
        // Tested after the replacement, so an element that follows a parent set to custom_shape
        // uses its own custom value, not one belonging to the aircraft.
        if (shape == TSurfaceShapeType.custom_shape) return custom_value;
        var row = RowIndex(shape);
        if (row < 0 || shape == TSurfaceShapeType.parent_shape) return default_value;
        var value = column[row];
        // NaN does not compare equal even to itself, so the missing value has to be detected with
        // IsNaN.
        return float.IsNaN(value) ? default_value : value;
    }

    /// <summary>
    /// Replaces a redirection once and does not examine the result again. If the parent behaviour
    /// is itself parent_behaviour, that value is returned as it is.
    /// </summary>
    public static TSurfaceBehaviourType behaviourFromTSurfaceBehaviourType(TSurfaceBehaviourType behaviour,
        TSurfaceBehaviourType parent_behaviour, TSurfaceBehaviourType default_behaviour) => behaviour switch
    {
        TSurfaceBehaviourType.default_behaviour => default_behaviour,
        TSurfaceBehaviourType.parent_behaviour => parent_behaviour,
        _ => behaviour,
    };

    /// <summary>
    /// An exact match, so a default_behaviour or parent_behaviour left over after resolving counts
    /// as not laminar.
    /// </summary>
    public static bool laminarFromTSurfaceBehaviourType(TSurfaceBehaviourType behaviour) =>
        behaviour == TSurfaceBehaviourType.laminar_analysis;

    /// <summary>The first shape (table order) one of whose keywords the text contains; else the previous shape.</summary>
    public static TSurfaceShapeType shapeTypeFromParameterReturnEndPosition(string parameter,
        TSurfaceShapeType previous_shape, out int endPosition)
    {
        foreach (var row in s_shapes)
            foreach (var keyword in row.Keywords)
            {
                // The match is case-sensitive and may lie anywhere in the text. Table order
                // decides before position does: "cube plane" yields plane, because its row comes
                // before that of cube.
                var at = parameter.IndexOf(keyword, StringComparison.Ordinal);
                if (at >= 0)
                {
                    // Points just past the keyword, which is 10 for plane in "cube plane". Longer
                    // spellings come first within a row, so "default_shape" ends at 13 and not at
                    // 7.
                    endPosition = at + keyword.Length;
                    return row.Shape;
                }
            }
        // Zero can only mean that nothing matched, since keywords are not empty and a match ends
        // at 1 or later. Empty text also arrives here and keeps the previous shape.
        endPosition = 0;
        return previous_shape;
    }

    public static TSurfaceShapeType shapeTypeFromParameter(string parameter, TSurfaceShapeType previous_shape) =>
        shapeTypeFromParameterReturnEndPosition(parameter, previous_shape, out _);

    /// <summary>
    /// Passing unknown as the previous shape makes unrecognised text distinguishable from text that
    /// names the default shape.
    /// </summary>
    public static TSurfaceShapeType toTSurfaceShapeType(string s) => shapeTypeFromParameter(s, TSurfaceShapeType.unknown);

    /// <summary>
    /// The first three shapes get their short keywords, which the parser also accepts. From 3 to 29
    /// the text is the enum member's own name, so renaming a member changes the text produced.
    /// </summary>
    public static string fromTSurfaceShapeType(TSurfaceShapeType s) => (int)s switch
    {
        0 => "default",
        1 => "custom",
        2 => "parent",
        >= 3 and <= 29 => s.ToString(),
        _ => "unknown",
    };
}
