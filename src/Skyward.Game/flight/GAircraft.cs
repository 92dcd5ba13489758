using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// The flight model of one aircraft: sits on the root node beside the rigid body, discovers the aircraft's
/// elements at start and, every fixed step, runs input → drives → aerodynamics → telemetry and pivots →
/// trails → crash check. Nearly all fields are public: other components read and write them directly.
/// The class is split by concern over the GAircraft.*.cs files.
/// </summary>
public partial class GAircraft : Component
{
    // ------------------------------------------------------------------ limits

    public const int surfaces_maxcount = 100;
    public const int labeled_surfaces_maxcount = 100;
    public const int surfacepivots_maxcount = 100;
    public const int labeled_surfacepivots_maxcount = 100;
    public const int labeled_surfacemisc_maxcount = 100;
    public const int surfacedrives_maxcount = 100;
    public const int labeled_surfacedrives_maxcount = 100;
    public const int surfacetrails_maxcount = 100;
    public const int labeled_surfacetrails_maxcount = 100;
    public const int surfacetrails_points = 300;
    public const int surfacetrails_interval_maxcount = 3;

    // ------------------------------------------------------------------ shared by all aircraft

    /// <summary>The first aircraft that started; set once, never cleared.</summary>
    public static GAircraft? singleton;

    public static float globalVolume = 1f;

    /// <summary>While set, every stage treats velocities as zero and re-anchors its remembered positions.</summary>
    public static bool GAircraftDropPointVelocity;

    /// <summary>Set by the embedding game: all stages are skipped, the body stays under the physics engine.</summary>
    public static bool isSimulationPaused;

    /// <summary>Set by the embedding game: the body is frozen (kinematic) and all stages are skipped.</summary>
    public static bool isPhysicsPaused;

    // ------------------------------------------------------------------ global tuning

    public bool globalRenderPhysicSurfaces = true;
    public bool globalRenderForceVectors = true;
    public bool globalApplyForceVectors = true;
    public float globalSimulationScale = 1f;
    public float globalDragMultiplier = 10f;
    public float globalLiftMultiplier = 10f;
    public GSurface.TSurfaceBehaviourType globalDefaultBehaviour = GSurface.TSurfaceBehaviourType.default_behaviour;
    public bool globalAnalysisLaminarEnabled = true;
    public float globalAnalysisLaminarStallMultiplier = 1f;
    public float globalAnalysisLaminarStallExponent = 1.65f;
    public GSurface.TSurfaceShapeType globalShapeDefaultSurface = GSurface.TSurfaceShapeType.plane;
    public string globalShapeDefaultSurfaceParameter = "";
    public float globalDefaultLaminarLimitAngle = 15f;
    public float globalDefaultTurbulentLimitAngle = 35f;
    public float globalDefaultStallLimitAngle = 33f;
    public bool globalDebugNodes = true;
    public bool globalDebugMore = true;
    public bool initializeLineRenderers = true;
    private bool initializeLineRenderersHold;

    // ------------------------------------------------------------------ telemetry

    /// <summary>Altitude of the scene's zero level; added to the body's world height wherever an altitude is needed.</summary>
    public float height;
    public float speed;
    private float speed_filter = 0.05f;
    private Vector3 speed_lastPosition;
    public float stall;
    public float stalled_surfaces;
    public float laminar_surfaces;
    public float analysis_surfaces;
    public float total_surfaces;
    public float distanceToGround;
    public float yPositionOfGround;
    public float gaugesShaft_output;
    public float gaugesAltimeter_output;
    public float gaugesVario_output;
    public float gaugesRpm_output;
    public float gaugesAirspeed_output;
    public float gaugesHeading_output;
    public float gaugesGs_output;
    public float gaugesHGs_output;
    public bool gaugesAltimeterGenerate = true;
    public bool gaugesVarioGenerate = true;
    public bool gaugesRpmGenerate = true;
    public bool gaugesAirspeedGenerate = true;
    public bool gaugesHeadingGenerate = true;
    public bool gaugesGsGenerate = true;
    private float gaugesVario_lastValue;
    private float gaugesRpm_lastValue;
    private Vector3 gaugesGs_lastValue;

    // ------------------------------------------------------------------ velocity bookkeeping

    private Vector3 rigidbodyVelocity;
    private Vector3 rigidbodyVelocity_lastValue;

    // ------------------------------------------------------------------ element registries

    public GSurface[] surfaces = new GSurface[surfaces_maxcount];
    public int surfaces_count;
    public LabeledSurfaceDesc[] labeled_surfaces = new LabeledSurfaceDesc[labeled_surfaces_maxcount];
    public int labeled_surfaces_count;
    public GPivot[] surfacepivots = new GPivot[surfacepivots_maxcount];
    public int surfacepivots_count;
    public LabeledSurfacePivotDesc[] labeled_surfacepivots = new LabeledSurfacePivotDesc[labeled_surfacepivots_maxcount];
    public int labeled_surfacepivots_count;
    public LabeledSurfaceMiscDesc[] labeled_surfacemisc = new LabeledSurfaceMiscDesc[labeled_surfacemisc_maxcount];
    public int labeled_surfacemisc_count;
    public GDrive[] surfacedrives = new GDrive[surfacedrives_maxcount];
    public int surfacedrives_count;
    public LabeledSurfaceDriveDesc[] labeled_surfacedrives = new LabeledSurfaceDriveDesc[labeled_surfacedrives_maxcount];
    public int labeled_surfacedrives_count;
    public GTrail[] surfacetrails = new GTrail[surfacetrails_maxcount];
    public int surfacetrails_count;
    public LabeledSurfaceTrailDesc[] labeled_surfacetrails = new LabeledSurfaceTrailDesc[labeled_surfacetrails_maxcount];
    public int labeled_surfacetrails_count;
    public int surfacetrails_interval_count;
    private Vector3 center;

    // ------------------------------------------------------------------ crash state

    public enum TCrashType
    {
        none = 0,
        airplane = 1,
        helicopter = 2,
    }

    public int simulationFirstFrames = 1;
    internal bool simulationFirstFrames_complete;
    internal bool simulationForcesActive;
    public float ignoreCrashUntil;
    public bool isCrashed;
    public TCrashType crashType = TCrashType.airplane;
    public float crashAccelerationFlippedThreshold = 0.02f;
    public float crashAcceleration1Threshold = 9.5f;
    public float crashAcceleration1HoldTime = 1f;
    public float crashAcceleration2Threshold = 40f;
    public float crashAcceleration2HoldTime = 0.1f;
    private float crashAcceleration1HoldTime_count;
    private Vector3 _pausedVelocity, _pausedAngularVelocity;

    /// <summary>A teleport of this aircraft waits for its velocity-reset step.</summary>
    private bool _resetPending;
    private float crashAcceleration2HoldTime_count;
    private bool wasPaused;

    // ------------------------------------------------------------------ kinetics

    public Vector3 kineticsInertiaTensor;
    private Vector3 kineticsInertiaTensor_original;
    private Vector3 kineticsInertiaTensor_lastValue;

    // ------------------------------------------------------------------ per-step scratch shared by the stages

    internal float tmp_x, tmp_y, tmp_z, tmp_xz, tmp_x2, tmp_y2, tmp_z2;
    internal Vector3 tmp_v, tmp_v1;
    internal Quaternion tmp_q = Quaternion.Identity;
    internal Node? tmp_transform;
    internal LineRenderer? tmp_lineRenderer;
    internal Material? tmp_lineRenderer_material;
    internal float tmp_propWashFactor;
    internal float tmp_coefficientExponent;
    internal Vector3 lift;
    internal Vector3 drag;
    internal Vector3 lastPosition;

    public Color kColorStall = new(1f, 1f, 0.6f, 0.25f);
    public Color kColorRed = new(0.9f, 0.2f, 0.2f, 0.25f);
    public Color kColorGreen = new(0.2f, 0.9f, 0.2f, 0.25f);
    public Color kColorBlue = new(0.2f, 0.2f, 0.9f, 0.25f);

    /// <summary>The rigid body beside this component, found at start-up.</summary>
    internal RigidBody? body;

    // ------------------------------------------------------------------ lifecycle

    protected override void Start() => StartUp();

    /// <summary>Runs the start-up again: rebuilds every registry from the current node tree.</summary>
    public void Restart() => StartUp();

    private void StartUp()
    {
        initializeLineRenderersHold = initializeLineRenderers;
        body = Node.GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Error("GAircraft needs to be attached to a RigidBody!");
            return;
        }
        singleton ??= this;
        BindNitroSound();
        // mass properties of a body that joined the scene this frame are computed on demand
        Physics.SyncTransforms();
        center = body.CenterOfMass;
        speed_lastPosition = Node.Position;
        FindNodes(Node, 0);
        SortCameras();
        FindNodes2ndPass(Node, 0);
        ResolveSurfaceCoefficients();
        CaptureInertiaTensor();
    }

    protected override void Update() => checkPausedStatus();

    protected override void FixedUpdate() => RunFixedStep();

    /// <summary>One fixed step of the flight model: the stage sequence.</summary>
    internal void RunFixedStep()
    {
        if (checkPausedStatus())
        {
            SetNitroVolume(0f);
            return;
        }
        SetNitroVolume(kThrottle_ntr_multiplier - 1f);

        if (simulationFirstFrames <= 0) simulationFirstFrames_complete = true;
        else
        {
            simulationFirstFrames--;
            GAircraftDropPointVelocity = true;
        }
        // this aircraft's own teleport is its reset step even when another aircraft stepped first and cleared
        // the shared flag; the flag stands for the length of this aircraft's stages
        if (_resetPending) GAircraftDropPointVelocity = true;
        _resetPending = false;

        if (body == null) return;

        var resetStep = GAircraftDropPointVelocity;
        if (resetStep)
        {
            rigidbodyVelocity = Vector3.Zero;
            rigidbodyVelocity_lastValue = Vector3.Zero;
        }
        else
        {
            rigidbodyVelocity = body.Velocity;
        }
        simulationForcesActive = simulationFirstFrames_complete && !(isCrashed && crashType == TCrashType.helicopter);

        ProcessInput();
        ProcessDrives();
        ProcessLiftnDrag();
        ProcessPivots();
        ProcessTrails();
        checkBreakOnFixedUpdate();

        GAircraftDropPointVelocity = false;
        // After a reset step the next step's velocity change is measured against the body's real velocity:
        // measured against zero, a teleport with speed would read as an impact of the full speed.
        rigidbodyVelocity_lastValue = resetStep ? body.Velocity : rigidbodyVelocity;
    }

    /// <summary>Handles both pauses; true when the stages must be skipped.</summary>
    public bool checkPausedStatus()
    {
        if (wasPaused)
        {
            if (!isPhysicsPaused && body != null)
            {
                // the flight goes on as it went into the pause, and the crash detection starts afresh: the
                // velocity change is measured from the resumed velocity, the impact rules' hold times from zero
                body.IsKinematic = false;
                body.Velocity = _pausedVelocity;
                body.AngularVelocity = _pausedAngularVelocity;
                rigidbodyVelocity_lastValue = _pausedVelocity;
                crashAcceleration1HoldTime_count = 0f;
                crashAcceleration2HoldTime_count = 0f;
                wasPaused = false;
            }
            else
            {
                return true;
            }
        }
        if (!wasPaused && isPhysicsPaused && body != null)
        {
            _pausedVelocity = body.Velocity;
            _pausedAngularVelocity = body.AngularVelocity;
            body.IsKinematic = true;
            wasPaused = true;
            ignoreCrashUntil = Clock.RealTimeSinceStartup;
            return true;
        }
        if (isSimulationPaused || isPhysicsPaused) ignoreCrashUntil = Clock.RealTimeSinceStartup;
        return isSimulationPaused;
    }

    /// <summary>The crash check, last stage of an active step: two impact rules and the upside-down rule.</summary>
    public void checkBreakOnFixedUpdate()
    {
        if (crashType == TCrashType.none || !(Clock.RealTimeSinceStartup > ignoreCrashUntil)) return;
        var delta = (rigidbodyVelocity - rigidbodyVelocity_lastValue).Length();
        if (isCrashed)
        {
            crashAcceleration1HoldTime_count = 0f;
            crashAcceleration2HoldTime_count = 0f;
        }
        else
        {
            // the fixed-step clock itself, not the step length, is added
            crashAcceleration1HoldTime_count += Clock.FixedTime;
            crashAcceleration2HoldTime_count += Clock.FixedTime;
        }

        if (delta > crashAcceleration1Threshold && crashAcceleration1HoldTime_count > crashAcceleration1HoldTime) isCrashed = true;
        if (delta <= crashAcceleration1Threshold) crashAcceleration1HoldTime_count = 0f;

        if (delta > crashAcceleration2Threshold && crashAcceleration2HoldTime_count > crashAcceleration2HoldTime) isCrashed = true;
        if (delta <= crashAcceleration2Threshold) crashAcceleration2HoldTime_count = 0f;

        if (delta < crashAccelerationFlippedThreshold && Node.Up.Y < 0f) isCrashed = true;
    }

    /// <summary>No crash is detected during the next second of real time.</summary>
    public void ignore_check_simulation_broken() => ignoreCrashUntil = Clock.RealTimeSinceStartup + 1f;

    /// <summary>Returns <see cref="globalDebugNodes"/>; writes nothing.</summary>
    public bool log(string msg) => globalDebugNodes;

    // ------------------------------------------------------------------ teleport

    public bool placeAt(Vector3 position, Vector3 eulerAngles, bool applySpeed, float newSpeed, bool applyThrottle, float startThrottle)
    {
        Node.Position = position;
        GAircraftDropPointVelocity = true;
        _resetPending = true;
        Node.EulerAngles = eulerAngles;
        if (applySpeed && body != null)
        {
            if (body.IsKinematic) body.IsKinematic = false;
            body.Velocity = Node.Forward * newSpeed;
            body.AngularVelocity = Vector3.Zero;
        }
        if (applyThrottle)
        {
            inputThrottle_internal2 = inputThrottle_internal = startThrottle;
            SetDrives(startThrottle);
        }
        return true;
    }

    public bool placeAt(Node reference, bool applySpeed, float newSpeed, bool applyThrottle, float startThrottle) =>
        placeAt(reference.Position, reference.EulerAngles, applySpeed, newSpeed, applyThrottle, startThrottle);

    public bool placeAt(Vector3 position, Vector3 eulerAngles, bool applySpeed, float newSpeed) =>
        placeAt(position, eulerAngles, applySpeed, newSpeed, false, 0f);

    public bool placeAt(Node reference, bool applySpeed, float newSpeed) =>
        placeAt(reference.Position, reference.EulerAngles, applySpeed, newSpeed, false, 0f);

    public bool placeAt(Vector3 position, Vector3 eulerAngles, bool applySpeed, float newSpeed, bool applyThrottle) =>
        placeAt(position, eulerAngles, applySpeed, newSpeed, applyThrottle, 0f);

    public bool placeAt(Node reference, bool applySpeed, float newSpeed, bool applyThrottle) =>
        placeAt(reference.Position, reference.EulerAngles, applySpeed, newSpeed, applyThrottle, 0f);

    public bool placeAt(Vector3 position, Vector3 eulerAngles, bool applySpeed, bool applyThrottle, float startThrottle) =>
        placeAt(position, eulerAngles, applySpeed, 0f, applyThrottle, startThrottle);

    public bool placeAt(Node reference, bool applySpeed, bool applyThrottle, float startThrottle) =>
        placeAt(reference.Position, reference.EulerAngles, applySpeed, 0f, applyThrottle, startThrottle);

    public bool placeAt(Vector3 position, Vector3 eulerAngles, float newSpeed, float startThrottle)
    {
        var throttleInRange = startThrottle >= 0f && startThrottle <= 1f;
        return placeAt(position, eulerAngles, MathF.Abs(newSpeed) > 0.01f, newSpeed, throttleInRange,
            throttleInRange ? startThrottle : 0f);
    }

    public bool placeAt(Node reference, float newSpeed, float startThrottle) =>
        placeAt(reference.Position, reference.EulerAngles, newSpeed, startThrottle);

    public bool placeAt(Vector3 position, Vector3 eulerAngles, float newSpeed) =>
        placeAt(position, eulerAngles, MathF.Abs(newSpeed) > 0.01f, newSpeed, false, 0f);

    public bool placeAt(Node reference, float newSpeed) =>
        placeAt(reference.Position, reference.EulerAngles, newSpeed);

    public bool placeAt(Vector3 position, Vector3 eulerAngles) => placeAt(position, eulerAngles, false, 0f, false, 0f);

    public bool placeAt(Node reference) => placeAt(reference.Position, reference.EulerAngles);

    // ------------------------------------------------------------------ owner lookup

    /// <summary>The aircraft on <paramref name="obj"/> or its ancestors, climbing at most <paramref name="maxdeep"/> levels.</summary>
    public static GAircraft? findGAircraft(Node? obj, int maxdeep)
    {
        for (var n = obj; n != null; n = n.Parent)
        {
            var found = n.GetComponent<GAircraft>();
            if (found != null) return found;
            if (maxdeep <= 0) return null;
            maxdeep--;
        }
        return null;
    }

    /// <summary>The rigid body's velocity as the stages of this step see it (zero in a velocity-reset step).</summary>
    internal Vector3 StepVelocity => rigidbodyVelocity;

    /// <summary>Clears the state every aircraft shares (a new world in the same process starts clean).</summary>
    internal static void ResetShared()
    {
        singleton = null;
        globalVolume = 1f;
        GAircraftDropPointVelocity = false;
        isSimulationPaused = false;
        isPhysicsPaused = false;
    }
}
