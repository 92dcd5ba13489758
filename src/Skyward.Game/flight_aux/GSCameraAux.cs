/*
 * Holds the shared state of the flight companion rig, meaning its tuning values, scene references
 * and running values, together with the hooks that start, drive and stop it. Start binds the named
 * scene nodes first, then collects sounds if asked, looks for the aircraft on its own node,
 * records that aircraft's starting pose for recovery, and sets up the sky and fog. After that,
 * Update runs just the sound step with the frame's delta time, and OnDisable restores the cursor.
 * DrivenCamera and A are worked out again on each read, so a destroyed camera or aircraft gives
 * way to the main camera or the rig's own node.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The aircraft's companion for the desk: engine, wind, stall and crash sounds that follow the flight (every
/// frame, by itself); an orbiting outside view and inside views at the cockpit markers with G sway, driven by
/// the mouse and the wheel; recovery of a crashed aircraft; a read-out of speed, height and wind; ground and
/// cloud layers kept under the aircraft; and a painted sky and fog by altitude. The camera step
/// (<see cref="ProcessCamera"/>) and the sky step (<see cref="ProcessSkybox"/>) run only when the scene calls
/// them. The class is split by concern over the GSCameraAux.*.cs files.
/// </summary>
public partial class GSCameraAux : Component
{
    /// <summary>When a feature of the rig runs: only <c>ifVantor5</c> and <c>always</c> switch it on.</summary>
    public enum ActivationCondition
    {
        /// <summary>
        /// Zero is the default of an enum, so a field of this type without an initialiser starts as
        /// never.
        /// </summary>
        never = 0,
        ifVantor4 = 1,
        ifVantor5 = 2,
        always = 3,
    }

    public const string MissingAircraftText = "Cannot locate GAircraft attached to the same object where GSCameraAux is attached.";

    /// <summary>
    /// Start overwrites this with the GAircraft on the rig's own node, or with null when there is
    /// none, so an aircraft assigned beforehand does not survive it.
    /// </summary>
    public GAircraft? sm;
    /// <summary>
    /// Optional. DrivenCamera treats a destroyed camera like an unset one and turns to the main
    /// camera, so read that property rather than this field when a live camera is needed.
    /// </summary>
    public Camera? attachToCamera;
    public Texture? crossair;
    public Light? sunlight;
    public bool sunlightAttach = true;
    public float sunlightAttachDistance = 100f;
    public float sunlightAttachFilter = 0.01f;
    public float inputHorizontalMouseSensivity = 3.4f;
    public float inputVerticalMouseSensivity = 2.1f;
    public float inputWheelMouseSensivity = 2.1f;
    public Key inputExternalCameraKeyForToggle = Key.C;
    public bool inputExternalCameraKeyForToggled;
    public int currentCameraPosition;
    public int countCameraPositions;
    public Key inputFixedPositionCameraKeyForToggle = Key.V;
    public bool inputFixedPositionCameraKeyForToggled;
    public bool enableRecoverVehicle = true;
    public bool enableRecoverVehicleReset;
    /// <summary>
    /// Start fills this and the rotation below only when recovery is enabled and an aircraft is
    /// found; otherwise it leaves both as they were.
    /// </summary>
    public Vector3 enableRecoverVehiclePosition;
    public Vector3 enableRecoverVehicleRotation;
    public Key inputRecoverVehicleKeyForToggle = Key.O;
    public bool inputRecoverVehicleKeyForToggled;
    public bool cameraFixedPositionEnabled;
    public bool cameraExternalEnabled_lastValue = true;
    public bool cameraOnFixedUpdate = true;
    public int cameraOnFixedUpdate_count;
    public Node? cameraAlternateFollow;
    public bool globalSimulationScaleApplyToCamera = true;
    public float globalSimulationScale = 1f;
    public float cameraExternalMinHeight = -93f;
    public bool cameraExternalMinHeightAutoProbe = true;
    /// <summary>
    /// As a bit mask, -24 equals ~23, and 23 is 1 + 2 + 4 + 16, so bits 0, 1, 2 and 4 are clear and
    /// the others are set.
    /// </summary>
    public int cameraExternalMinHeightAutoProbeLayermask = -24;
    public float cameraExternalMinHeightScale = 1f;
    public float cameraExternalMinHeightAutoProbeDelta = 5f;
    public float cameraExternalMinHeightAutoProbeDeltaProbe = 1000f;
    public bool cameraExternalEnabled;
    public float cameraExternalNearClipPlane = 2f;
    public float cameraExternalFarClipPlane = 8000f;
    public float cameraExternalFilter = 0.1f;
    public float cameraExternalDistance = 2f;
    public float cameraExternalDistanceMin = 0.4f;
    public float cameraExternalDistanceMax = 101f;
    public float cameraExternalDistanceStep = 1.25f;
    public bool cameraExternalUpWorld = true;
    public float cameraInternalSensivity = 1.35f;
    /// <summary>
    /// Much closer than the outside view's near plane of 2, which would clip surfaces within arm's
    /// reach of the eye.
    /// </summary>
    public float cameraInternalNearClipPlane = 0.175f;
    public float cameraInternalFarClipPlane = 5000f;
    public float cameraInternalFilter = 1f;
    public float cameraInternalFov = 60f;
    public float cameraInternalFovMin = 15f;
    public float cameraInternalFovMax = 110f;
    public float cameraInternalFovStep = 15f;
    public bool cameraInternalUpWorld;
    public bool cameraInternalUpWorldMix = true;
    public float cameraInternalUpWorldMixing = 0.5f;
    public bool cameraInternalDontVertical;
    public bool cameraInternalDontVerticalMix = true;
    public float cameraInternalDontVerticalMixing = 0.5f;
    public float cameraInternalGsMixing = 0.05f;
    public float cameraInternalGsMax = 0.7f;
    public bool cameraInternalGsPosition = true;
    public float cameraInternalGsPositionDelta = 0.075f;
    public float cameraInternalGsPositionHDelta = 0.1f;
    public bool cameraInternalGsRotation = true;
    public float cameraInternalGsRotationDelta = 0.2f;
    public bool enableSpecialForce = true;
    public float specialForceMagnitude = 10000f;
    public Key specialForceApplyZeroRotate = Key.U;
    public Key specialForceApplyLeft = Key.J;
    public Key specialForceApplyRight = Key.L;
    public Key specialForceApplyForward = Key.I;
    public Key specialForceApplyForceBack = Key.K;
    public Key specialForceApplyForceUp = Key.Y;
    public Key specialForceApplyDown = Key.H;

    // the sky and fog group (GSCameraAux.Sky.cs) stands here in the field order

    public bool searchSounds = true;
    /// <summary>
    /// Start replaces this only when the named node exists and carries a Text; otherwise the
    /// assigned reference stays.
    /// </summary>
    public Text? speedmeter;
    public Text? autopilotmeter;
    public Node? scene;
    public Node? ground;
    public Node? clouds;
    /// <summary>
    /// The four sound lists start empty rather than null, so they can be looped over before sounds
    /// are collected; single entries may still be null.
    /// </summary>
    public AudioSource?[] soundmin = [];
    public AudioSource?[] soundmax = [];
    public AudioSource?[] soundstall = [];
    public AudioSource?[] soundcrash = [];
    public string soundmin_pivotId = "";
    public string soundmax_pivotId = "";
    public float soundmin_pivotScale = 1f;
    public float soundmin_pitchBase = 1f;
    public float soundmin_pitchScale = 1f;
    public float soundmax_pivotScale = 1f;
    public float soundmax_pitchBase = 0.1f;
    public float soundmax_pitchScale = 1f;
    public int soundmin_count;
    public int soundmax_count;
    public int soundstall_count;
    public int soundcrash_count;
    public int soundmin_countmax = 10;
    public int soundmax_countmax = 10;
    public int soundstall_countmax = 10;
    public int soundcrash_countmax = 10;
    public bool iscrashed;
    public string searchScreenCursorObjectName = "Screen cursor";
    public string searchScreenSpeedMeterObjectName = "Screen speed meter";
    public string searchScreenAutopilotMeterObjectName = "Screen autopilot meter";
    public string searchSceneObjectName = "Scene";
    public float searchSceneObjectGranularity = 1500f;
    public string searchGroundObjectName = "Scene ground";
    public float searchGroundObjectGranularity = 150f;
    public string searchCloudsObjectName = "Scene clouds";
    public float searchCloudsObjectGranularity = 1500f;
    public float searchCloudsWindSpeedMultiplier = 5f;
    public Vector3 worldup = Vector3.UnitY;
    public Vector3 cameraposition;
    /// <summary>
    /// Set to identity because the default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion cameraorientation = Quaternion.Identity;
    public bool camerafixed;
    public Vector3 cameralookat;
    public Vector3 cameraup = Vector3.UnitY;
    public Vector3 cameraposition_filtered;
    public Vector3 cameralookat_filtered;
    /// <summary>
    /// Starts as a unit vector like cameraup, so smoothing begins upright and not from a zero
    /// vector, which has no direction.
    /// </summary>
    public Vector3 cameraup_filtered = Vector3.UnitY;
    public float camera_filter = 0.01f;
    public int scheduleRecoverVehicle;
    public float gs_old;
    public float hgs_old;
    public float ProcessSounds_granularityPitch = 0.01f;
    public float ProcessSounds_granularityTime = 0.25f;
    public float ProcessSounds_granularityTime2 = 5.25f;
    public float ProcessSounds_granularityTimeRemaining;
    public float ProcessSounds_granularityTime2Remaining;

    /// <summary>The camera the steps drive: <see cref="attachToCamera"/>, else the scene's main camera.</summary>
    public Camera? DrivenCamera => attachToCamera is { IsDestroyed: false } own ? own : Camera.Main;

    /// <summary>The aircraft's node (the rig's own node).</summary>
    private Node A => sm is { IsDestroyed: false } aircraft ? aircraft.Node : Node;

    // ------------------------------------------------------------------ lifecycle

    protected override void Start()
    {
        _ = Skyward.Platform.Core.Node.Find(searchScreenCursorObjectName); // looked up, not used
        speedmeter = FindText(searchScreenSpeedMeterObjectName) ?? speedmeter;
        autopilotmeter = FindText(searchScreenAutopilotMeterObjectName) ?? autopilotmeter;
        // A node found by name wins over one assigned in the scene; the assigned one is kept only
        // when the search finds nothing. The same holds for the ground and the clouds.
        scene = Skyward.Platform.Core.Node.Find(searchSceneObjectName) ?? scene;
        ground = Skyward.Platform.Core.Node.Find(searchGroundObjectName) ?? ground;
        clouds = Skyward.Platform.Core.Node.Find(searchCloudsObjectName) ?? clouds;
        // Makes the remembered value differ from the current one, so a first comparison of the two
        // sees a change. If the scene had set cameraExternalEnabled to true, the field's initial
        // true would match it and hide that change.
        cameraExternalEnabled_lastValue = !cameraExternalEnabled;

        // With the flag off, Start leaves the sound lists exactly as the scene assigned them.
        if (searchSounds) CollectSounds();

        // There is no fallback here, unlike the lookups above. With no aircraft the pose is not
        // recorded, and A resolves to the rig's own node.
        sm = Node.GetComponent<GAircraft>();
        if (enableRecoverVehicle && sm != null)
        {
            // The pose is taken once, at start, so it is where the aircraft stood when this
            // component started; the angles are Euler angles in degrees.
            enableRecoverVehiclePosition = sm.Node.Position;
            enableRecoverVehicleRotation = sm.Node.EulerAngles;
        }

        StartSkyAndFog();
        inputExternalCameraKeyForToggled = true;
    }

    protected override void Update() => ProcessSounds(Clock.DeltaTime);

    protected override void OnDisable() => RestoreCursor();

    /// <summary>
    /// Gives null both when no node has the name and when the node has no Text, which is what lets
    /// callers fall back with ??.
    /// </summary>
    private static Text? FindText(string nodeName) => Skyward.Platform.Core.Node.Find(nodeName)?.GetComponent<Text>();
}
