using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.Player;

/// <summary>
/// The cockpit view's look-around: a drag turns the head at once (half the screen height is 179°), and on
/// release it swings back to straight ahead at 360° per second. The handlers are bound to a screen panel's
/// drag events and do nothing while the camera is switched off.
/// </summary>
public class OrbitCockpitCamera : Component
{
    public const float _maxAngle = 179f;
    public const float _turnSpeed = 360f;

    public Vector2 _initialFingerPosition;
    public float _maxDisplacement;
    public Quaternion _initialRot = Quaternion.Identity;
    public Quaternion _targetRot = Quaternion.Identity;

    protected override void Awake()
    {
        _maxDisplacement = ScreenPointer.MaxDisplacement;
        _initialRot = _targetRot = Node.LocalRotation;
    }

    protected override void Update()
    {
        Node.LocalRotation = Rotation.RotateTowards(Node.LocalRotation, _targetRot, _turnSpeed * Platform.Time.Time.DeltaTime);
    }

    public void OnBeginDrag()
    {
        if (!Node.ActiveInHierarchy) return;
        _initialFingerPosition = ScreenPointer.Position;
    }

    public void OnDrag()
    {
        if (!Node.ActiveInHierarchy) return;
        Look(ScreenPointer.Position);
    }

    public void OnEndDrag()
    {
        if (!Node.ActiveInHierarchy) return;
        _targetRot = _initialRot;
    }

    /// <summary>Turns the head for the pointer at <paramref name="pointer"/>.</summary>
    public void Look(Vector2 pointer)
    {
        var d = pointer - _initialFingerPosition;
        var max = MathF.Max(1f, _maxDisplacement);
        var yaw = Mathf.Lerp(-_maxAngle, _maxAngle, Mathf.InverseLerp(-max, max, d.X));
        var pitch = Mathf.Lerp(-_maxAngle, _maxAngle, Mathf.InverseLerp(-max, max, d.Y));
        Node.LocalRotation = _initialRot * Rotation.FromEuler(-pitch, yaw, 0f);
        _targetRot = Node.LocalRotation;
    }
}
