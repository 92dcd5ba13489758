/*
 * Works out where the camera stands, where it looks and which way is up, once per ProcessCamera
 * call. Pending requests (recovery, view change, fixed point) are handled first; then the outside
 * or inside branch fills cameraposition, cameralookat and cameraup, which are blended into their
 * filtered twins before they reach the camera node. Some state carries over between steps: the
 * marker count of an inside step bounds the next view change, and the scale left by GuardHeight
 * shortens the next orbit. With no camera, recovery and the layers still run, while lens, sun and
 * placement are skipped.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using PlatformInput = Skyward.Platform.Input.Input;
using Key = Skyward.Platform.Input.Key;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The camera step: test pushes, recovery, view cycling (outside, then each cockpit marker), the fixed-point
/// fly-by view, the outside orbit by mouse and wheel, inside views with G sway, the sun kept near the camera,
/// smoothing, the height guard over the terrain, the read-out, and the ground and cloud layers.
/// </summary>
public partial class GSCameraAux
{
    /// <summary>How far ahead of an inside view its look-at point lies.</summary>
    private const float InsideLookDistance = 100f;

    private bool _cursorHidden;
    /// <summary>
    /// Stays false until a camera has received its clip planes, so a step without a camera leaves
    /// the job to a later one.
    /// </summary>
    private bool _clipPlanesSet;

    /// <summary>One camera step over <paramref name="timeLapsus"/> seconds.</summary>
    public void ProcessCamera(float timeLapsus)
    {
        var c = DrivenCamera;
        var a = A;
        // The flight model's body is preferred; the component on the followed node serves when
        // there is no flight model or it has no body.
        var body = sm?.body ?? a.GetComponent<RigidBody>();

        if (crossair != null) HideCursor();

        // 1. test pushes
        if (enableSpecialForce && body != null) ApplySpecialForces(a, body);

        // 2. recovery
        if (scheduleRecoverVehicle > 0)
        {
            // A countdown in camera steps: a value of 1 recovers in this very step, 3 in the third
            // step from now.
            scheduleRecoverVehicle--;
            if (scheduleRecoverVehicle == 0) recoverVehicle();
        }
        if (inputRecoverVehicleKeyForToggled && enableRecoverVehicle)
        {
            inputRecoverVehicleKeyForToggled = false;
            recoverVehicle();
        }

        // 3. view cycling, at most once every 50 steps
        if (cameraOnFixedUpdate_count > 0)
        {
            // A key press during the wait is not lost: its flag stays set and is acted on in the
            // 51st step after the last change.
            cameraOnFixedUpdate_count--;
        }
        else if (inputExternalCameraKeyForToggled)
        {
            inputExternalCameraKeyForToggled = false;
            if (cameraExternalEnabled)
            {
                cameraExternalEnabled = false;
            }
            else
            {
                // With two markers the cycle runs outside, 0, 1, outside: from index 1 the
                // increment gives 2, which reaches the count, so the view goes outside and the
                // index returns to 0 for the next entry. With no markers there is one inside view,
                // at the default eye point.
                currentCameraPosition++;
                if (currentCameraPosition >= countCameraPositions)
                {
                    cameraExternalEnabled = true;
                    currentCameraPosition = 0;
                }
            }
            cameraOnFixedUpdate_count = 50;
            if (sm is { globalDebugNodes: true })
                Log.Info(cameraExternalEnabled ? "External Camera Selected" : "Internal Camera " + currentCameraPosition + " Selected");
        }

        // 4. the fixed-point view starts ahead of the aircraft
        if (inputFixedPositionCameraKeyForToggled)
        {
            inputFixedPositionCameraKeyForToggled = false;
            cameraFixedPositionEnabled = !cameraFixedPositionEnabled;
            // Four seconds of travel are added to the last camera position, so at 100 m/s the
            // point lies 400 m further along the flight path. Outside, step 9 then leaves the
            // position alone and the aircraft flies past it.
            if (cameraFixedPositionEnabled && body != null) cameraposition += body.Velocity * 4f;
        }

        // 5. clip planes of the view: when it changed, and at the first step whatever the first cycle chose
        if (cameraExternalEnabled != cameraExternalEnabled_lastValue || !_clipPlanesSet)
        {
            cameraExternalEnabled_lastValue = cameraExternalEnabled;
            _clipPlanesSet = c != null;
            if (c != null)
            {
                c.NearClipPlane = (cameraExternalEnabled ? cameraExternalNearClipPlane : cameraInternalNearClipPlane) * globalSimulationScale;
                c.FarClipPlane = (cameraExternalEnabled ? cameraExternalFarClipPlane : cameraInternalFarClipPlane) * globalSimulationScale;
            }
        }

        // 6. the pointer, as fractions from the screen's centre
        var services = Engine.Current.Services;
        // At least one pixel, so that a window of zero size does not divide by zero below.
        float width = MathF.Max(1, services.ScreenWidth), height = MathF.Max(1, services.ScreenHeight);
        var mouse = PlatformInput.MousePosition;
        // At a width of 1920, a pointer at x = 1440 gives (1440 - 960) / 1920 = 0.25; the clamp
        // holds a pointer beyond the window at the edge value.
        var mx = Math.Clamp((mouse.X - width / 2f) / width, -0.5f, 0.5f);
        var my = Math.Clamp((mouse.Y - height / 2f) / height, -0.5f, 0.5f);

        // 7. smoothed G
        if (sm != null)
        {
            // Each step moves the stored value by the mixing share towards the gauge: with a
            // mixing of 0.1, a stored 1 and a reading of 3 give 1.2. This also runs in the outside
            // view, so the sway starts from a current value on going inside.
            gs_old = Math.Clamp((1f - cameraInternalGsMixing) * gs_old + cameraInternalGsMixing * sm.gaugesGs_output, -cameraInternalGsMax, cameraInternalGsMax);
            hgs_old = Math.Clamp((1f - cameraInternalGsMixing) * hgs_old + cameraInternalGsMixing * sm.gaugesHGs_output, -cameraInternalGsMax, cameraInternalGsMax);
        }

        // 8. what the camera follows
        var target = cameraAlternateFollow is { IsDestroyed: false } alternate ? alternate.Position : a.Position;
        var wheel = PlatformInput.MouseScrollDelta;
        float rate;
        if (cameraExternalEnabled)
        {
            // 9. outside: an orbit set by the pointer, the wheel changing its distance
            if (wheel != 0f)
                cameraExternalDistance = Math.Clamp(cameraExternalDistance - wheel * cameraExternalDistanceStep * inputWheelMouseSensivity / 10f,
                    cameraExternalDistanceMin, cameraExternalDistanceMax);
            // In the fixed-point view the position is kept while the look-at point below still
            // follows the target, which turns the camera after the aircraft.
            if (!cameraFixedPositionEnabled)
            {
                var forward = a.Forward;
                var right = a.Right;
                // A centred pointer on a level aircraft gives 20 behind and 10 above, before
                // scaling by the distance. The height term leaves out the aircraft's pitch.
                // Raising the pointer lowers the camera: at a sensitivity of 1, my = 0.5 gives a
                // height of about 3.3 and my = -0.5 about 16.7.
                var v = new Vector3(
                    -forward.X * 20f + inputHorizontalMouseSensivity * mx * right.X * -40f / 3f,
                    (my * inputVerticalMouseSensivity / 3f - 0.25f) * -40f,
                    -forward.Z * 20f + inputHorizontalMouseSensivity * mx * right.Z * -40f / 3f);
                // The height scale comes from the last GuardHeight call, so an orbit that dipped
                // too low is drawn closer to the target on the following step.
                cameraposition = target + v * (cameraExternalDistance * cameraExternalMinHeightScale * globalSimulationScale);
            }
            cameralookat = target;
            cameraup = cameraExternalUpWorld ? worldup : a.Up;
            camerafixed = false;
            if (c != null) c.FieldOfView = cameraFixedPositionEnabled ? 20f : 80f;
            rate = cameraExternalFilter;
        }
        else
        {
            // 10. inside: at the cockpit marker of the current index, swaying with G
            var fovStep = cameraInternalFovStep * inputWheelMouseSensivity * cameraInternalSensivity / 10f;
            // Rolling the wheel forward narrows the field of view, which magnifies the scene;
            // rolling it back widens it.
            if (wheel > 0f && cameraInternalFov > cameraInternalFovMin) cameraInternalFov -= fovStep;
            else if (wheel < 0f && cameraInternalFov < cameraInternalFovMax) cameraInternalFov += fovStep;
            cameraorientation = a.Rotation;
            // The default eye point, 0.4 above and 0.4 behind the aircraft's origin on its own
            // axes; it holds when no marker matches the current index.
            if (!cameraFixedPositionEnabled) cameraposition = a.TransformPoint(new Vector3(0f, 0.4f, -0.4f));
            camerafixed = false;
            // Counted afresh in each inside step, because step 3 compares the view index with this
            // number.
            countCameraPositions = 0;
            if (sm != null)
            {
                for (var i = 0; i < sm.labeled_surfacemisc_count; i++)
                {
                    var record = sm.labeled_surfacemisc[i];
                    if (record is not { cameraPosition: true }) continue;
                    // The index counts camera markers, not records: if records 2 and 5 are the
                    // camera positions, index 1 selects record 5. The loop runs on after a match
                    // so that the count is complete.
                    if (countCameraPositions == currentCameraPosition)
                    {
                        cameraposition = record.node.Position;
                        cameraorientation = record.node.Rotation;
                        camerafixed = !record.cameraCanRotate;
                    }
                    countCameraPositions++;
                }
            }
            // Positive G sinks the eye along the aircraft's down axis, and positive lateral G
            // moves it to the left. A smoothed 4 G with a delta of 0.01 lowers it by 0.04.
            if (!camerafixed && cameraInternalGsPosition)
                cameraposition += -a.Up * (gs_old * cameraInternalGsPositionDelta) - a.Right * (hgs_old * cameraInternalGsPositionHDelta);
            // The alternate node replaces the marker and sway position, but the orientation stays
            // that of the marker or aircraft.
            if (cameraAlternateFollow is { IsDestroyed: false } follow) cameraposition = follow.Position;

            if (camerafixed)
            {
                // A marker that cannot rotate looks straight along its own forward axis; pointer
                // and G have no effect on it.
                cameralookat = cameraposition + Vector3.Transform(Vector3.UnitZ, cameraorientation) * InsideLookDistance;
                cameraup = a.Up;
            }
            else
            {
                // Negated so that raising the pointer looks up: the local height below is
                // -sin(va), which is positive for a negative angle.
                var va = -my * inputVerticalMouseSensivity * cameraInternalSensivity;
                if (cameraInternalDontVertical) va = cameraInternalDontVerticalMix ? va * (1f - cameraInternalDontVerticalMixing) : 0f;
                if (cameraInternalGsRotation) va += gs_old * cameraInternalGsRotationDelta;
                // The quarter turn makes a centred pointer look ahead: with va = 0 and vb = -90°,
                // local becomes (0, 0, 1). Moving the pointer right makes X positive.
                var vb = -MathF.PI / 2f - mx * inputHorizontalMouseSensivity * cameraInternalSensivity;
                var local = new Vector3(-MathF.Cos(va) * MathF.Cos(vb), -MathF.Sin(va), -MathF.Cos(va) * MathF.Sin(vb));
                cameralookat = cameraposition + Vector3.Transform(local, cameraorientation) * InsideLookDistance;
                var up = cameraInternalUpWorld
                    ? cameraInternalUpWorldMix ? SafeNormalize(worldup * cameraInternalUpWorldMixing + a.Up * (1f - cameraInternalUpWorldMixing), worldup) : worldup
                    : a.Up;
                if (cameraInternalGsRotation) up -= a.Right * (hgs_old * cameraInternalGsRotationDelta);
                // May not be of unit length after the G tilt; SafeNormalize takes care of that at
                // placement.
                cameraup = up;
            }
            if (c != null) c.FieldOfView = cameraInternalFov;
            rate = cameraInternalFilter;
        }

        // 11.
        cameraOnFixedUpdate = cameraExternalEnabled;
        camera_filter = rate;

        if (c != null)
        {
            // 12. the sun's light stays near the camera, so its shadow range covers what is seen
            if (sunlight is { IsDestroyed: false } sun && sunlightAttach)
            {
                var f = sunlightAttachFilter;
                // The goal is a point sunlightAttachDistance back against the light's direction
                // from the camera. The camera position read here is still the one from before this
                // step's placement.
                sun.Node.Position = (1f - f) * sun.Node.Position + f * (c.Node.Position - sun.Node.Forward * sunlightAttachDistance);
            }

            // 13. smoothing and placement
            cameraposition_filtered = cameraposition_filtered * (1f - rate) + cameraposition * rate;
            // A rate of 1 follows at once, while 0.2 closes a fifth of the remaining gap per step.
            // The rate is per call and not scaled by timeLapsus, so a different physics step
            // changes how quickly the view settles.
            cameralookat_filtered = cameralookat_filtered * (1f - rate) + cameralookat * rate;
            cameraup_filtered = cameraup_filtered * (1f - rate) + cameraup * rate;
            c.Node.Position = cameraposition_filtered;
            // When the two points coincide there is no direction to look in, so the camera keeps
            // its previous rotation.
            if ((cameralookat_filtered - cameraposition_filtered).LengthSquared() > 1e-12f)
                c.Node.LookAt(cameralookat_filtered, SafeNormalize(cameraup_filtered, worldup));

            // 14. the outside camera stays above the terrain (and the absolute floor), closing in near it
            if (cameraExternalEnabled) GuardHeight(c);
        }

        // 15.-16.
        WriteReadout();
        ProcessGround(timeLapsus);
        ProcessClouds(timeLapsus);
        ProcessSounds(timeLapsus);
    }

    private void ApplySpecialForces(Node a, RigidBody body)
    {
        // The spin is cleared in every step the key is held; the pushes below add up, so opposite
        // keys cancel out.
        if (PlatformInput.GetKey(specialForceApplyZeroRotate)) body.AngularVelocity = Vector3.Zero;
        var m = specialForceMagnitude;
        if (PlatformInput.GetKey(specialForceApplyLeft)) body.AddForce(-a.Right * m);
        if (PlatformInput.GetKey(specialForceApplyRight)) body.AddForce(a.Right * m);
        if (PlatformInput.GetKey(specialForceApplyForward)) body.AddForce(a.Forward * m);
        if (PlatformInput.GetKey(specialForceApplyForceBack)) body.AddForce(-a.Forward * m);
        if (PlatformInput.GetKey(specialForceApplyForceUp)) body.AddForce(a.Up * m);
        if (PlatformInput.GetKey(specialForceApplyDown)) body.AddForce(-a.Up * m);
    }

    /// <summary>
    /// Corrects the node's position after smoothing and leaves the filtered values as they are. The
    /// scale restarts at 1 on each call, so the orbit opens out again once the camera is clear.
    /// </summary>
    private void GuardHeight(Camera c)
    {
        cameraExternalMinHeightScale = 1f;
        var p = c.Node.Position;
        // The ray starts above the camera, so terrain that already covers the camera can still be
        // hit from its upper side.
        if (cameraExternalMinHeightAutoProbe &&
            Physics.Raycast(p + worldup * cameraExternalMinHeightAutoProbeDeltaProbe, -worldup, out var hit, float.PositiveInfinity,
                cameraExternalMinHeightAutoProbeLayermask, QueryTriggerInteraction.Ignore))
        {
            var floor = hit.Point.Y + cameraExternalMinHeightAutoProbeDelta;
            if (p.Y < floor)
            {
                // With ground at 100, a clearance of 5 and the camera at 95, the floor is 105 and
                // the shortfall 10: the scale becomes 1 / (10 * 0.1 + 1) = 0.5 and the camera is
                // set at 100 + 5 * 0.5 = 102.5.
                cameraExternalMinHeightScale *= 1f / ((floor - p.Y) * 0.1f + 1f);
                p.Y = hit.Point.Y + cameraExternalMinHeightAutoProbeDelta * cameraExternalMinHeightScale;
            }
        }
        if (p.Y < cameraExternalMinHeight)
        {
            // Multiplied onto any terrain scale, and steeper than it: 1 below the limit halves the
            // distance, 9 below leaves a tenth.
            cameraExternalMinHeightScale *= 1f / (cameraExternalMinHeight - p.Y + 1f);
            p.Y = cameraExternalMinHeight;
        }
        c.Node.Position = p;
    }

    /// <summary>The ground layer follows the aircraft in whole grid steps.</summary>
    public void ProcessGround(float timeLapsus)
    {
        if (ground is not { IsDestroyed: false } layer) return;
        layer.Position = Recentre(layer.Position, searchGroundObjectGranularity);
    }

    /// <summary>The cloud layer drifts with the wind and follows the aircraft in whole grid steps.</summary>
    public void ProcessClouds(float timeLapsus)
    {
        if (clouds is not { IsDestroyed: false } layer) return;
        var p = layer.Position;
        // The drift is applied before recentring, so a layer blown too far from the aircraft is
        // brought back by a grid step as well.
        p += GWindBasic.windAt(p) * (searchCloudsWindSpeedMultiplier * timeLapsus);
        layer.Position = Recentre(p, searchCloudsObjectGranularity);
    }

    /// <summary>
    /// Moves at most one grid step per axis and call, and leaves the height alone. With g = 1000, a
    /// layer 1300 ahead on X ends 300 ahead; one 2500 behind needs two calls to come within range.
    /// Whole steps keep a pattern that repeats every g in place, so the jump does not show.
    /// </summary>
    private Vector3 Recentre(Vector3 p, float g)
    {
        var a = A.Position;
        if (p.X - a.X > g) p.X -= g;
        if (p.X - a.X < -g) p.X += g;
        if (p.Z - a.Z > g) p.Z -= g;
        if (p.Z - a.Z < -g) p.Z += g;
        return p;
    }

    /// <summary>
    /// Puts a crashed aircraft back in the air: 50 m above where it is (500 with a shift key held), nose 30°
    /// up on its heading at 100 m/s; or, with <see cref="enableRecoverVehicleReset"/>, back at the start pose at
    /// rest with the throttle closed. The crash check then looks away for a second.
    /// </summary>
    public bool recoverVehicle()
    {
        // Both paths return true, even when there is no aircraft to recover.
        if (sm is not { IsDestroyed: false } aircraft) return true;
        aircraft.isCrashed = false;
        if (enableRecoverVehicleReset)
        {
            aircraft.placeAt(enableRecoverVehiclePosition, enableRecoverVehicleRotation, true, 0f, true, 0f);
        }
        else
        {
            var h = PlatformInput.GetKey(Key.LeftShift) || PlatformInput.GetKey(Key.RightShift) ? 500f : 50f;
            var node = aircraft.Node;
            // A negative pitch angle raises the nose, the zero roll levels the wings, and only the
            // heading is kept from the old attitude.
            aircraft.placeAt(node.Position + new Vector3(0f, h * globalSimulationScale, 0f),
                new Vector3(-30f, node.EulerAngles.Y, 0f), true, 100f * globalSimulationScale);
        }
        aircraft.ignore_check_simulation_broken();
        return true;
    }

    private void HideCursor()
    {
        // Acts once, so later steps do not override other code that shows the cursor again.
        if (_cursorHidden) return;
        _cursorHidden = true;
        Engine.Current.Services.CursorVisible = false;
    }

    private void RestoreCursor()
    {
        // Shows the cursor only if HideCursor hid it, and does nothing once the engine is gone.
        if (!_cursorHidden || !Engine.HasCurrent) return;
        _cursorHidden = false;
        Engine.Current.Services.CursorVisible = true;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        // A zero, infinite or NaN length fails this test, so the fallback is returned instead of
        // an unusable direction.
        return l > 1e-6f && float.IsFinite(l) ? v / l : fallback;
    }
}
