using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// A drag laid over the automatic chase rig: pressing its screen panel stops the rig, dragging turns the rig
/// by the last drag step on every fixed step (also while the finger rests), and a second after release, in
/// real time, the rig takes over again — unless another press comes first.
/// </summary>
public class CameraTouch : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float _maxAngle = 179f;
    public const float _turnSpeed = 360f;

    public ChaseCameraRig? CamTarget;
    public bool isDragging;
    public Vector2 delta;
    public float multiplier = 10f;
    public DelayedCall? tween;

    public void OnPointerDown(PointerEventData eventData) => PointerDown();
    public void OnDrag(PointerEventData eventData) => Drag(eventData.Delta);
    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    public void PointerDown()
    {
        isDragging = true;
        if (CamTarget != null) CamTarget.Enabled = false;
        tween?.Kill();
        tween = null;
    }

    /// <summary>One drag event that moved the pointer by <paramref name="pixels"/>.</summary>
    public void Drag(Vector2 pixels) => delta = pixels * Platform.Time.Time.DeltaTime * multiplier;

    public void PointerUp()
    {
        isDragging = false;
        tween?.Kill();
        tween = Tweens.DelayedCall(1f, EnableRig, realTime: true);
    }

    private void EnableRig()
    {
        tween = null;
        if (CamTarget != null) CamTarget.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!isDragging || CamTarget == null) return;
        var rig = CamTarget.Node;
        var p = -delta.Y;
        var tilted = Vector3.Transform(Vector3.UnitY, Rotation.FromEuler(p, 0f, 0f));
        var pitchStep = Vector3.Dot(rig.Up, tilted) > 0.5f ? p : 0f;
        rig.Rotation = rig.Rotation * Quaternion.Inverse(Rotation.FromEuler(pitchStep, -delta.X, 0f));
    }

    protected override void OnDestroy() => tween?.Kill();
}
