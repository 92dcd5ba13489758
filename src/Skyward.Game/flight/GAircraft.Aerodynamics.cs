/*
 * Turns the motion of the aircraft's surfaces through the air into forces on its rigid body.
 * ProcessLiftnDrag runs the stage in a fixed order: wind, air density and ground height first,
 * then ComputeSurface for every surface, then ApplySurfaceForce for every surface. Between the two
 * passes the result rests in each surface's own drag and lift, smoothed over the steps. The fields
 * drag, lift, lastPosition and the tmp_ values set on the way are working values that the next
 * surface overwrites, so surfaces must be computed one after another.
 */
using System.Numerics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using static Skyward.Game.Flight.GSurface;
using Devices = Skyward.Platform.Input.Input;
using Clock = Skyward.Platform.Time.Time;
using Key = Skyward.Platform.Input.Key;

namespace Skyward.Game.Flight;

/// <summary>
/// Surface aerodynamics: once per fixed step every surface's air velocity is split into its node's local axes;
/// a drag along the flow's axis and a lift along the node's up follow from its sizes, shape coefficients, the
/// air density and a per-axis laminar analysis, with an optional ground effect. Forces are smoothed, capped per
/// unit of mass and applied to the rigid body at the surface's node.
/// </summary>
public partial class GAircraft
{
    /// <summary>
    /// How a surface's velocity is found: from the rigid body at that point, or from the distance
    /// the node moved in one step. ComputeSurface treats an undefined value like
    /// deltaFilteredWithPropwash.
    /// </summary>
    public enum TSurfaceMethod
    {
        rigidbodyGetPointVelocity = 0,
        rigidbodyGetPointVelocityWithPropwash = 1,
        deltaFiltered = 2,
        deltaFilteredWithPropwash = 3,
    }

    /// <summary>
    /// GroundEffectFactor raises lift for airplanesoft, airplanesoft2 and helicoptersoft; the other
    /// values give a factor of 1 there.
    /// </summary>
    public enum TGroundEffectType
    {
        none = 0,
        airplane = 1,
        airplanesoft = 2,
        airplanesoft2 = 3,
        helicopter = 4,
        helicoptersoft = 5,
        hovercraft = 6,
    }

    public TSurfaceMethod kineticsSurfaceMethod = TSurfaceMethod.deltaFilteredWithPropwash;
    /// <summary>
    /// Share of a step's movement left out of the delta velocity: at scale 1, a filter of 0.25
    /// counts 0.75 m of a 1 m move, and 1 leaves no velocity.
    /// </summary>
    public float kineticsSurfaceDeltaFilter;
    /// <summary>
    /// Caps the wash intensity of one drive and also divides it, so it must not be zero.
    /// </summary>
    public float kineticsPropwashLimit = 0.25f;
    public float kineticsPropwashMultiplier = 1.05f;
    public float kineticsPropwash_internal;
    public bool kineticsFiltersEnabled = true;
    /// <summary>
    /// Weight of the new force in the smoothed one; 1 at scale 1 keeps nothing of the earlier
    /// steps.
    /// </summary>
    public float kineticsDragFilter = 1f;
    /// <summary>
    /// A cap per surface, in force per unit of body mass; it works only while
    /// kineticsFiltersEnabled is set.
    /// </summary>
    public float kineticsDragForceByMassUnitLimit = 1e6f;
    public float kineticsLiftFilter = 1f;
    public float kineticsLiftForceByMassUnitLimit = 1e6f;
    /// <summary>
    /// Takes effect only with the deltaFilteredWithPropwash method, the one branch that asks for
    /// the factor.
    /// </summary>
    public TGroundEffectType kineticsGroundEffect = TGroundEffectType.none;
    /// <summary>Layers the ground probe can hit: all but 0, 1, 2 and 4.</summary>
    public int kineticsGroundEffectLayermask = -24;
    public float kineticsGroundEffectProbeMinDistance = 0.01f;
    public float kineticsGroundEffectProbeMaxDistance = 20f;
    /// <summary>
    /// Must be at least 1, since it is the upper bound of a clamp whose lower bound is 1.
    /// </summary>
    public float kineticsGroundEffectMaxValue = 10f;
    public float kineticsGroundEffectCoeficient = 0.01f;
    public float kineticsGroundEffectCoeficientDistance = 10f;
    /// <summary>Ground-proximity sum of the rotors, written by the drive stage.</summary>
    public float kineticsGroundEffectForce;

    public float airdensity;
    public float kdrag;
    public float klift;
    public Vector3 neg_windspeed;
    public float max_magnitude = 1f;
    public float max_magnitude_now;

    /// <summary>
    /// Ground-effect lift factor of the surface being computed; 1 unless the velocity method sets
    /// it.
    /// </summary>
    internal float ProcessLiftnDragOfElement_klift;
    internal string ProcessLiftnDragOfElement_kname = "";
    private float ProcessLiftnDragOfElement_turbulencex, ProcessLiftnDragOfElement_turbulencey, ProcessLiftnDragOfElement_turbulencez;
    private float ProcessLiftnDragOfElement_kturbulencex, ProcessLiftnDragOfElement_kturbulencey, ProcessLiftnDragOfElement_kturbulencez;
    private bool surfaceDebug;

    /// <summary>The aerodynamics stage.</summary>
    public void ProcessLiftnDrag()
    {
        var root = Node.Position;
        // Added to a surface's own velocity, this gives its velocity relative to the air; the
        // vibration goes in as if it were wind.
        neg_windspeed = -GWindBasic.windAt(root) - vibrationGet();

        // Density falls exponentially with height: 1.196 at zero, about 0.34 at 10000, since
        // 0.00055 to the power 1/6 is about 0.286.
        airdensity = 1.196f * MathF.Pow(0.00055f, (root.Y + height) / 60000f);
        // The half belongs to the usual ½ρv² of aerodynamic force; the speed and area come in
        // later, per surface.
        kdrag = globalDragMultiplier * airdensity * 0.5f;
        klift = globalLiftMultiplier * airdensity * 0.5f;

        ProbeGround();
        // The position history restarts here, as it does per surface in ComputeSurface, so that a
        // jump of the aircraft is not read as speed.
        if (GAircraftDropPointVelocity) speed_lastPosition = root;

        // CountStats adds to these sums while the surfaces are computed, so they must be cleared
        // before the first one.
        stalled_surfaces = laminar_surfaces = analysis_surfaces = total_surfaces = 0f;

        PrepareSurfaceStage();
        for (var i = 0; i < surfaces_count; i++) ComputeSurface(surfaces[i]);
        for (var i = 0; i < labeled_surfaces_count; i++) ComputeSurface(labeled_surfaces[i]);
        // Forces go out only after the last surface is computed, so every surface reads the body's
        // velocity before this stage has pushed it.
        if (ForcesApply())
        {
            for (var i = 0; i < surfaces_count; i++) ApplySurfaceForce(surfaces[i]);
            for (var i = 0; i < labeled_surfaces_count; i++) ApplySurfaceForce(labeled_surfaces[i]);
        }

        // The stalled share of the analysed area; with no area analysed it is 0 instead of 0/0.
        stall = analysis_surfaces > 0f ? stalled_surfaces / analysis_surfaces : 0f;
        // Scale for the drawn force lines, moving 0.1 % of the way to the peak per step: from 1
        // with a peak of 101 it goes to 1.1. The floor of 0.1 keeps the division by it finite.
        max_magnitude = MathF.Max(0.1f, 0.999f * max_magnitude + 0.001f * max_magnitude_now);
    }

    private void ProbeGround()
    {
        // The ray starts below the centre by the minimum distance, so distanceToGround is shorter
        // than the height of the centre by that much.
        var origin = Node.TransformPoint(center) + new Vector3(0f, -kineticsGroundEffectProbeMinDistance, 0f);
        if (Physics.Raycast(origin, new Vector3(0f, -1f, 0f), out var hit, 1e9f, kineticsGroundEffectLayermask))
        {
            distanceToGround = hit.Distance;
            yPositionOfGround = hit.Point.Y;
        }
        else
        {
            // A miss leaves yPositionOfGround at its last value; the huge distance makes
            // GroundEffectFactor return 1 before that stale height matters, as long as the probe's
            // maximum distance is smaller.
            distanceToGround = 1e9f;
        }
    }

    /// <summary>Computes one surface's smoothed forces; exactly one of the two arguments is set.</summary>
    public void ProcessLiftnDragOfElement(GSurface? gsurf, LabeledSurfaceDesc? gsurfdesc)
    {
        // The first argument wins if both are set. Wind, density and ground height are those of
        // the last full stage, and the surface's area is added to the current sums.
        var e = gsurf ?? gsurfdesc;
        if (e == null) return;
        PrepareSurfaceStage();
        ComputeSurface(e);
    }

    /// <summary>Resolves every surface's coefficients against the current defaults (at discovery, and when they change).</summary>
    internal void ResolveSurfaceCoefficients()
    {
        // Remembers which defaults the coefficients were resolved against, so that
        // PrepareSurfaceStage can notice a change.
        _resolvedShape = globalShapeDefaultSurface;
        _resolvedBehaviour = globalDefaultBehaviour;
        for (var i = 0; i < surfaces_count; i++) surfaces[i].ResolveCoefficients(_resolvedShape, _resolvedBehaviour);
        for (var i = 0; i < labeled_surfaces_count; i++) labeled_surfaces[i].ResolveCoefficients(_resolvedShape, _resolvedBehaviour);
    }

    private GSurface.TSurfaceShapeType _resolvedShape;
    private GSurface.TSurfaceBehaviourType _resolvedBehaviour;

    /// <summary>What is the same for every surface of a stage, worked out once: the limit angles in radians, the step.</summary>
    private void PrepareSurfaceStage()
    {
        if (globalShapeDefaultSurface != _resolvedShape || globalDefaultBehaviour != _resolvedBehaviour) ResolveSurfaceCoefficients();
        const float deg = MathF.PI / 180f;
        _laminarLimit = globalDefaultLaminarLimitAngle * deg;
        _turbulentLimit = globalDefaultTurbulentLimitAngle * deg;
        _stallLimit = globalDefaultStallLimitAngle * deg;
        _stepDeltaTime = Clock.FixedDeltaTime;
    }

    /// <summary>
    /// Needs PrepareSurfaceStage first, for the limit angles and the step. Leaves its result in the
    /// surface's drag and lift and applies nothing to the body.
    /// </summary>
    private void ComputeSurface(GSurface e)
    {
        var node = e.ElementNode;
        var s = globalSimulationScale;
        var p = node.Position;
        var r = node.Right;
        var u = node.Up;
        var f = node.Forward;

        drag = lift = Vector3.Zero;
        ProcessLiftnDragOfElement_klift = 1f;
        var reset = GAircraftDropPointVelocity;
        // With the history set to the current position, the first step after a reset starts from
        // here.
        if (reset) e.lastPosition = p;
        lastPosition = e.lastPosition;
        var exponent = e.coefficientExponent;
        tmp_coefficientExponent = exponent;
        tmp_propWashFactor = e.propWashFactor;
        tmp_lineRenderer = e.lineRenderer;
        surfaceDebug = e.surfaceDebug;

        // effective behaviours and coefficients, resolved when the elements were discovered
        if (!e.resolvedReady) e.ResolveCoefficients(globalShapeDefaultSurface, globalDefaultBehaviour);
        ref readonly var k = ref e.resolved;
        var bXp = k.BehaviourXPositive;
        var bXn = k.BehaviourXNegative;
        var bYp = k.BehaviourYPositive;
        var bYn = k.BehaviourYNegative;
        var bZp = k.BehaviourZPositive;
        var bZn = k.BehaviourZNegative;
        var cdXp = k.DragXPositive;
        var cdYp = k.DragYPositive;
        var cdZp = k.DragZPositive;
        var cdXn = k.DragXNegative;
        var cdYn = k.DragYNegative;
        var cdZn = k.DragZNegative;
        var clXwYp = k.LiftXWhenYPositive;
        var clXwYn = k.LiftXWhenYNegative;
        var clZwYp = k.LiftZWhenYPositive;
        var clZwYn = k.LiftZWhenYNegative;
        var clXwZp = k.LiftXWhenZPositive;
        var clXwZn = k.LiftXWhenZNegative;
        var clZwXp = k.LiftZWhenXPositive;
        var clZwXn = k.LiftZWhenXNegative;
        var clYwXp = k.LiftYWhenXPositive;
        var clYwXn = k.LiftYWhenXNegative;
        var clYwZp = k.LiftYWhenZPositive;
        var clYwZn = k.LiftYWhenZNegative;

        // propeller wash of the labelled drives
        var wash = 0f;
        // Each drive's wash weakens with the surface's offset in the drive's own axes. Behind the
        // drive it fades slowly, ahead of it with the sixth power: 10 m straight behind gives
        // 1/10, 2 m straight ahead 1/64. At the drive itself 1/q is infinite and the limit takes
        // over.
        for (var i = 0; i < labeled_surfacedrives_count; i++)
        {
            var dr = labeled_surfacedrives[i];
            if (!dr.bladeWashEnabled) continue;
            var dn = dr.node;
            var d = (p - dn.Position) * s;
            var a = Vector3.Dot(d, dn.Right);
            var b = Vector3.Dot(d, dn.Up);
            var c = Vector3.Dot(d, dn.Forward);
            var a2 = a * a;
            var q = c > 0f ? c * c * c * c * c * c + b * b + a2 * a2 : 0.1f * c * c + b * b + a2 * a2;
            var intensity = MathF.Min(MathF.Abs(1f / q), kineticsPropwashLimit * s);
            // Dividing by the limit makes a capped drive at scale 1 give 1.05 × 0.18 = 0.189 of
            // its blade wash speed with the default settings.
            wash += intensity * dr.bladeWashSpeed * (kineticsPropwashMultiplier / kineticsPropwashLimit) * 0.18f;
        }
        kineticsPropwash_internal = wash * s;

        // Moves the old position towards the new one, which shrinks the difference taken below.
        lastPosition = lastPosition * (1f - s * kineticsSurfaceDeltaFilter) + p * kineticsSurfaceDeltaFilter * s;

        Vector3 v;
        // The wash acts like extra forward speed of the surface, along the aircraft's forward axis
        // and not the drive's.
        var washTerm = kineticsPropwash_internal > 0f ? Node.Forward * kineticsPropwash_internal * e.propWashFactor : Vector3.Zero;
        switch (kineticsSurfaceMethod)
        {
            case TSurfaceMethod.rigidbodyGetPointVelocity:
                v = PointVelocity(p) + neg_windspeed;
                break;
            case TSurfaceMethod.rigidbodyGetPointVelocityWithPropwash:
                v = PointVelocity(p) + neg_windspeed + washTerm;
                break;
            case TSurfaceMethod.deltaFiltered:
                v = (p - lastPosition) / _stepDeltaTime + neg_windspeed;
                break;
            default:
                v = (p - lastPosition) / _stepDeltaTime + neg_windspeed + washTerm;
                // Uses the surface's own height above the probed ground, so a low wing can gain
                // more lift than a high tail.
                ProcessLiftnDragOfElement_klift = GroundEffectFactor(p.Y - yPositionOfGround);
                break;
        }
        var g = ProcessLiftnDragOfElement_klift;

        // Dividing by the scale turns the model's speed into full-size speed, which the force
        // formulas and the 5 m/s stall test work with.
        v = reset ? Vector3.Zero : v / s;
        tmp_v = v;
        // The signs of these three components choose which force blocks run below; a component of
        // exactly zero runs none.
        var x = tmp_x = Vector3.Dot(v, r);
        var y = tmp_y = Vector3.Dot(v, u);
        var z = tmp_z = Vector3.Dot(v, f);

        // laminar analysis per axis
        var kX = LaminarFactor(x, y, z, bXp, bXn, out var tX, out var analysedX, out var stalledX);
        var kY = LaminarFactor(y, x, z, bYp, bYn, out var tY, out var analysedY, out var stalledY);
        var kZ = LaminarFactor(z, x, y, bZp, bZn, out var tZ, out var analysedZ, out var stalledZ);
        ProcessLiftnDragOfElement_turbulencex = tX;
        ProcessLiftnDragOfElement_turbulencey = tY;
        ProcessLiftnDragOfElement_turbulencez = tZ;
        ProcessLiftnDragOfElement_kturbulencex = kX;
        ProcessLiftnDragOfElement_kturbulencey = kY;
        ProcessLiftnDragOfElement_kturbulencez = kZ;

        // which directions take forces
        bool xp = e.surfaceEnableXPositive, xn = e.surfaceEnableXNegative;
        bool yp = e.surfaceEnableYPositive, yn = e.surfaceEnableYNegative;
        bool zp = e.surfaceEnableZPositive, zn = e.surfaceEnableZNegative;
        var line = e.lineRenderer;
        var colourLine = globalRenderForceVectors && line != null;
        // A thin surface takes the general enable flags only on its smallest axis: scales of 2 ×
        // 0.1 × 1 enable Y. The comparisons are strict, so if two axes tie for smallest no axis is
        // added. The per-axis flags hold either way.
        if (e.surfaceEnableThin)
        {
            float sx = e.cachedXScale, sy = e.cachedYScale, sz = e.cachedZScale;
            if (sx < sy && sx < sz)
            {
                xp |= e.surfaceEnablePositive;
                xn |= e.surfaceEnableNegative;
                if (colourLine) ElementVisuals.SetColors(line!, kX < 0.9f ? kColorStall : kColorRed);
            }
            else if (sy < sx && sy < sz)
            {
                yp |= e.surfaceEnablePositive;
                yn |= e.surfaceEnableNegative;
                if (colourLine) ElementVisuals.SetColors(line!, kY < 0.9f ? kColorStall : kColorGreen);
            }
            else if (sz < sx && sz < sy)
            {
                zp |= e.surfaceEnablePositive;
                zn |= e.surfaceEnableNegative;
                if (colourLine) ElementVisuals.SetColors(line!, kZ < 0.9f ? kColorStall : kColorBlue);
            }
        }
        else
        {
            // Without the thin rule the general flags open all three axes.
            if (e.surfaceEnablePositive) xp = yp = zp = true;
            if (e.surfaceEnableNegative) xn = yn = zn = true;
        }

        float areaX = e.cachedXSurface, areaY = e.cachedYSurface, areaZ = e.cachedZSurface;
        // The area facing each axis travels with that axis's laminar result, because drag and lift
        // from the same flow share both.
        var ax = new AxisStats(areaX, kX, analysedX, stalledX);
        var ay = new AxisStats(areaY, kY, analysedY, stalledY);
        var az = new AxisStats(areaZ, kZ, analysedZ, stalledZ);

        // drag: each block replaces the previous one; the last block that runs wins
        if (xp && x > 0f) DragBlock(x, exponent, r, cdXp, ax);
        if (xn && x < 0f) DragBlock(x, exponent, r, cdXn, ax);
        if (yp && y > 0f) DragBlock(y, exponent, u, cdYp, ay);
        if (yn && y < 0f) DragBlock(y, exponent, u, cdYn, ay);
        if (zp && z > 0f) DragBlock(z, exponent, f, cdZp, az);
        if (zn && z < 0f) DragBlock(z, exponent, f, cdZn, az);

        // lift: every block adds along the node's up; a forward-moving surface meets "negative" flow
        if (xp && y > 0f) LiftBlock(y, exponent, u, clXwYn, g, ay);
        // In the coefficient names the first letter is the enabled axis and the second the axis of
        // the flow. A thin wing with Y enabled therefore gets its lift from the X and Z flow.
        if (xn && y < 0f) LiftBlock(y, exponent, u, clXwYp, g, ay);
        if (xp && z > 0f) LiftBlock(z, exponent, u, clXwZn, g, az);
        if (xn && z < 0f) LiftBlock(z, exponent, u, clXwZp, g, az);
        if (yp && x > 0f) LiftBlock(x, exponent, u, clYwXn, g, ax);
        if (yn && x < 0f) LiftBlock(x, exponent, u, clYwXp, g, ax);
        if (yp && z > 0f) LiftBlock(z, exponent, u, clYwZn, g, az);
        if (yn && z < 0f) LiftBlock(z, exponent, u, clYwZp, g, az);
        if (zp && x > 0f) LiftBlock(x, exponent, u, clZwXn, g, ax);
        if (zn && x < 0f) LiftBlock(x, exponent, u, clZwXp, g, ax);
        if (zp && y > 0f) LiftBlock(y, exponent, u, clZwYn, g, ay);
        if (zn && y < 0f) LiftBlock(y, exponent, u, clZwYp, g, ay);

        max_magnitude_now = MathF.Max(max_magnitude_now, MathF.Max(drag.Length(), lift.Length()));

        // The limit is divided by the scale because ApplySurfaceForce multiplies by it: at scale
        // 0.1 and mass 10, a force capped at 1e8 reaches the body as 1e7, which is 10 × 1e6.
        if (simulationForcesActive && globalApplyForceVectors && kineticsFiltersEnabled && body != null)
        {
            var mass = body.Mass;
            drag = CapLength(drag, mass * kineticsDragForceByMassUnitLimit / s);
            lift = CapLength(lift, mass * kineticsLiftForceByMassUnitLimit / s);
        }

        if (colourLine)
            ElementVisuals.DrawForce(line!, tmp_lineRenderer_material, 0.1f * s, p, p + (drag + lift) / max_magnitude * 3f);

        // The true position is stored, not the blended one, so the delta filter carries nothing
        // over to the next step.
        e.lastPosition = p;
        // Exponential smoothing: a filter of 0.25 at scale 1 keeps 75 % of the old force and takes
        // 25 % of the new one.
        e.drag = e.drag * (1f - kineticsDragFilter * s) + drag * kineticsDragFilter * s;
        e.lift = e.lift * (1f - kineticsLiftFilter * s) + lift * kineticsLiftFilter * s;
    }

    /// <summary>Applies one surface's smoothed force at its node; holding Z suspends every aerodynamic force.</summary>
    public void ProcessLiftnDragOfElement2ndPass(GSurface? gsurf, LabeledSurfaceDesc? gsurfdesc)
    {
        var e = gsurf ?? gsurfdesc;
        if (e != null && ForcesApply()) ApplySurfaceForce(e);
    }

    /// <summary>
    /// Holding Z stops only the applying; the surfaces are still computed and smoothed, so on
    /// release the forces return at their current values.
    /// </summary>
    private bool ForcesApply() => body != null && simulationForcesActive && globalApplyForceVectors && !Devices.GetKey(Key.Z);

    /// <summary>
    /// Callers must have checked ForcesApply, which rules out a null body. Pushing at the node and
    /// not at the centre of mass is what turns the aircraft.
    /// </summary>
    private void ApplySurfaceForce(GSurface e) =>
        body!.AddForceAtPosition((e.drag + e.lift) * globalSimulationScale, e.ElementNode.Position);

    // per stage: the laminar analysis's limit angles in radians and the fixed step
    private float _laminarLimit, _turbulentLimit, _stallLimit, _stepDeltaTime;

    /// <summary>
    /// Without a body the surface counts as standing still, leaving wind and wash as its airflow.
    /// </summary>
    private Vector3 PointVelocity(Vector3 worldPoint) => body?.GetPointVelocity(worldPoint) ?? Vector3.Zero;

    private readonly record struct AxisStats(float Area, float K, bool Analysed, bool Stalled);

    /// <summary>
    /// Runs once per drag or lift block, so a surface whose flow gives both drag and lift adds its
    /// area more than once. The sums are weights for ratios, not the geometric area.
    /// </summary>
    private void CountStats(in AxisStats t)
    {
        total_surfaces += t.Area;
        if (t.Stalled) stalled_surfaces += t.Area;
        if (t.Analysed)
        {
            laminar_surfaces += t.Area * t.K;
            analysis_surfaces += t.Area;
        }
    }

    private void DragBlock(float c, float exponent, Vector3 axis, float coefficient, in AxisStats t)
    {
        // The leading -c keeps the sign that the power of |c| loses, so drag opposes the motion: c
        // = -3 with exponent 2 gives +9 along the axis. Callers pass a nonzero c, which keeps the
        // power finite for exponents below 1.
        drag = -c * MathF.Pow(MathF.Abs(c), exponent - 1f) * axis * coefficient * t.Area * kdrag * t.K;
        CountStats(t);
    }

    private void LiftBlock(float c, float exponent, Vector3 up, float coefficient, float g, in AxisStats t)
    {
        // Only the size of the flow counts here; whether lift points up or down is decided by the
        // sign of the coefficient.
        lift += t.K * g * MathF.Pow(MathF.Abs(c), exponent) * up * t.Area * coefficient * klift;
        CountStats(t);
    }

    private static Vector3 CapLength(Vector3 v, float max)
    {
        // A zero vector passes through undivided, as its length cannot exceed a limit of zero or
        // more.
        var length = v.Length();
        return length > max ? v * (max / length) : v;
    }

    /// <summary>
    /// Laminar analysis of one axis with component <paramref name="a"/>: full force up to the laminar angle,
    /// fading out until the turbulent angle, stalled beyond the stall angle above 5 m/s.
    /// </summary>
    private float LaminarFactor(float a, float b, float c, TSurfaceBehaviourType positive, TSurfaceBehaviourType negative,
        out float turbulence, out bool analysed, out bool stalled)
    {
        turbulence = 0f;
        analysed = stalled = false;
        if (!globalAnalysisLaminarEnabled) return 1f;
        // Each flow direction has its own behaviour, so a surface can be analysed one way and not
        // the other. A zero component is not analysed, which keeps the division by it below from
        // happening.
        analysed = (a > 0f && laminarFromTSurfaceBehaviourType(positive)) || (a < 0f && laminarFromTSurfaceBehaviourType(negative));
        if (!analysed) return 1f;

        float laminarLimit = _laminarLimit, turbulentLimit = _turbulentLimit, stallLimit = _stallLimit;
        // Angle between the airflow and the axis: 0 when the air moves straight along it, 45° when
        // the cross flow is as strong.
        var phi = MathF.Atan(MathF.Abs(MathF.Sqrt(b * b + c * c) / a));
        // A linear ramp: with limits of 10° and 20°, an angle of 15° gives 0.5.
        turbulence = phi < laminarLimit ? 0f : phi > turbulentLimit ? 1f : (phi - laminarLimit) / (turbulentLimit - laminarLimit);
        // Only marks the area for the stall share; the loss of force comes from the turbulence
        // alone.
        stalled = MathF.Abs(a) > 5f && phi > stallLimit;
        return Math.Clamp(1f - MathF.Pow(turbulence, globalAnalysisLaminarStallExponent) * globalAnalysisLaminarStallMultiplier, 0f, 1f);
    }

    /// <summary>The lift factor of a surface at height <paramref name="h"/> above the probed ground (1 away from it).</summary>
    internal float GroundEffectFactor(float h)
    {
        // Written as a negation so that a distance that is not a number also gives no ground
        // effect.
        if (!(distanceToGround < kineticsGroundEffectProbeMaxDistance)) return 1f;
        switch (kineticsGroundEffect)
        {
            case TGroundEffectType.airplanesoft:
                // at or below the ground the formula has no finite value; it acts as no ground effect there
                return h > 0f ? MathF.Max(1f, kineticsGroundEffectCoeficient * kineticsGroundEffectCoeficientDistance / h) : 1f;
            case TGroundEffectType.airplanesoft2 or TGroundEffectType.helicoptersoft:
                // Falls exponentially from the maximum at height 0. With the defaults it is 10 ×
                // 1000^(-h/10), which reaches 1 at about 3.3 m and is held there above; below the
                // ground the clamp holds it at 10.
                var max = kineticsGroundEffectMaxValue;
                var factor = max * MathF.Pow(max / kineticsGroundEffectCoeficient, -h / kineticsGroundEffectCoeficientDistance);
                return Math.Clamp(factor, 1f, max);
            default:
                return 1f;
        }
    }
}
