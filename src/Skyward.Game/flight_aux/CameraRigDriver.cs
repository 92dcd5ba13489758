using System.Collections;
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;
using Clock = Skyward.Platform.Time.Time;
using PlatformInput = Skyward.Platform.Input.Input;
using Key = Skyward.Platform.Input.Key;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Runs a camera rig that nothing else runs: its camera step after every physics step (so views sit on the
/// aircraft as it is drawn, and pushes and recovery happen in game time), its sky step every frame with the fog
/// thinning as the aircraft climbs, and its keys — C cycles the views, V the fixed-point view, O recovers the
/// aircraft. F5, F6 and F7 (or <see cref="PlaceAtPreset"/> from a button) put the aircraft back on its start,
/// or level in the air at the preset altitudes, and F8 lines it up for a gunnery run on the range. With a
/// cross-hair set on the rig it is drawn at the pointer in
/// place of the hidden system cursor.
/// </summary>
public class CameraRigDriver : Component
{
    public GSCameraAux? rig;
    public bool driveCamera = true;
    public bool driveSky = true;

    /// <summary>Altitude at which the fog has thinned to its extreme value.</summary>
    public float fogClearAltitude = 15000f;

    /// <summary>Preset altitudes above the scene's zero level; preset 0 is always the start on the ground.</summary>
    public List<float> presetAltitudes = new() { 0f, 5000f, 40000f };

    /// <summary>Speed given at a preset in the air, along the nose.</summary>
    public float presetSpeed = 180f;

    /// <summary>Throttle set at a preset in the air.</summary>
    public float presetThrottle = 0.8f;

    public Key[] presetKeys = [Key.F5, Key.F6, Key.F7];

    /// <summary>Where a gunnery run starts (its pose: lined up on the range); none when the scene has no range.</summary>
    public Node? gunneryRunStart;
    public Key gunneryRunKey = Key.F8;

    /// <summary>Size of the cross-hair drawn at the pointer, in pixels.</summary>
    public float crosshairSize = 48f;

    private Coroutine? _steps;

    /// <summary>Camera steps run so far.</summary>
    public int CameraSteps { get; private set; }

    protected override void OnEnable() => _steps = StartCoroutine(AfterEveryPhysicsStep());

    protected override void OnDisable()
    {
        StopCoroutine(_steps);
        _steps = null;
    }

    private GSCameraAux? Rig
    {
        get
        {
            if (rig is { IsDestroyed: false }) return rig;
            rig = Skyward.Platform.Core.Node.FindWithTag("Player")?.GetComponent<GSCameraAux>() ?? FindFirst<GSCameraAux>();
            return rig;
        }
    }

    private IEnumerator AfterEveryPhysicsStep()
    {
        var wait = new WaitForFixedUpdate();
        while (true)
        {
            yield return wait;
            if (!driveCamera || Rig is not { IsActiveAndEnabled: true } r) continue;
            r.ProcessCamera(Clock.FixedDeltaTime);
            CameraSteps++;
        }
    }

    protected override void Update()
    {
        if (Rig is not { } r) return;
        if (PlatformInput.GetKeyDown(r.inputExternalCameraKeyForToggle)) r.inputExternalCameraKeyForToggled = true;
        if (PlatformInput.GetKeyDown(r.inputFixedPositionCameraKeyForToggle)) r.inputFixedPositionCameraKeyForToggled = true;
        if (PlatformInput.GetKeyDown(r.inputRecoverVehicleKeyForToggle)) r.inputRecoverVehicleKeyForToggled = true;
        for (var i = 0; i < presetKeys.Length; i++)
            if (PlatformInput.GetKeyDown(presetKeys[i])) PlaceAtPreset(i);
        if (PlatformInput.GetKeyDown(gunneryRunKey)) PlaceAtGunneryRun();
    }

    protected override void LateUpdate()
    {
        if (!driveSky || Rig is not { IsActiveAndEnabled: true } r) return;
        if (fogClearAltitude > 0f) r.fog01 = Mathf.Clamp01(r.ViewerHeight / fogClearAltitude);
        r.ProcessSkybox();
    }

    /// <summary>
    /// Preset 0 puts the aircraft back on its start at rest with the throttle closed; another preset flies it
    /// level where it is, at that preset's altitude, on its heading, at <see cref="presetSpeed"/>.
    /// </summary>
    public void PlaceAtPreset(int index)
    {
        if (Rig is not { sm: { } aircraft } r || index < 0 || index >= presetAltitudes.Count) return;
        aircraft.isCrashed = false;
        if (index == 0)
        {
            aircraft.placeAt(r.enableRecoverVehiclePosition, r.enableRecoverVehicleRotation, true, 0f, true, 0f);
            SetControls(aircraft, throttle: 0f, gear: 1f);
        }
        else
        {
            var node = aircraft.Node;
            var position = node.Position with { Y = presetAltitudes[index] - aircraft.height };
            aircraft.placeAt(position, new Vector3(0f, node.EulerAngles.Y, 0f), true, presetSpeed, true, presetThrottle);
            SetControls(aircraft, presetThrottle, gear: 0f);
        }
        aircraft.ignore_check_simulation_broken();
    }

    /// <summary>Puts the aircraft on the gunnery run's start, gear up, at <see cref="presetSpeed"/> along its nose.</summary>
    public void PlaceAtGunneryRun()
    {
        if (Rig is not { sm: { } aircraft } || gunneryRunStart is not { IsDestroyed: false } start) return;
        aircraft.isCrashed = false;
        aircraft.placeAt(start.Position, start.EulerAngles, true, presetSpeed, true, presetThrottle);
        SetControls(aircraft, presetThrottle, gear: 0f);
        aircraft.ignore_check_simulation_broken();
    }

    /// <summary>The channels a pilot sets (they are the player's, so the flight model only reads them): throttle and gear.</summary>
    private static void SetControls(GAircraft aircraft, float throttle, float gear)
    {
        aircraft.inputThrottle_output = throttle;
        aircraft.inputGears_output = gear;
    }

    protected override void OnGUI()
    {
        if (Rig?.crossair is not { } crosshair) return;
        var pointer = PlatformInput.MousePosition;
        var half = crosshairSize / 2f;
        Gui.DrawTexture(new UiRect(pointer.X - half, Gui.ScreenHeight - pointer.Y - half, crosshairSize, crosshairSize), crosshair);
    }
}
