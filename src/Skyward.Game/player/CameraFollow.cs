using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.Player;

/// <summary>
/// A camera that sits on <see cref="Pivot"/> and looks at <see cref="Target"/>; while a drag on its screen
/// panel lasts, the drag turns it freely instead: half the screen height sideways is half a turn, a quarter
/// of it up or down is the full 90° of pitch. <see cref="OnBeginDrag"/> and <see cref="OnEndDrag"/> are bound
/// to the panel's drag events; the drag itself is read from the pointer every frame.
/// </summary>
public class CameraFollow : Component
{
    public const float _maxAngle = 180f;
    public const float _maxVAngle = 90f;

    public Node? Target;
    public Node? Pivot;
    public Vector2 _startPos;
    public float _maxDisplacement;
    public Quaternion _initialRot = Quaternion.Identity;
    public bool _dragging;

    protected override void Awake() => _maxDisplacement = ScreenPointer.MaxDisplacement;

    protected override void LateUpdate()
    {
        if (Pivot != null) Node.Position = Pivot.Position;
        if (Target != null) Node.LookAt(Target.Position, Vector3.UnitY);
        if (_dragging) Drag(ScreenPointer.Position);
    }

    public void OnBeginDrag()
    {
        _startPos = ScreenPointer.Position;
        _initialRot = Node.Rotation;
        _dragging = true;
    }

    public void OnEndDrag() => _dragging = false;

    /// <summary>Turns the camera for the pointer at <paramref name="pointer"/>, from the rotation the drag began with.</summary>
    public void Drag(Vector2 pointer)
    {
        var d = pointer - _startPos;
        var max = MathF.Max(1f, _maxDisplacement);
        var sx = Mathf.InverseLerp(-max, max, d.X);
        var sy = Mathf.InverseLerp(-max, max, d.Y);
        var yaw = Mathf.Lerp(-_maxAngle, _maxAngle, sx);
        var pitch = Math.Clamp(Mathf.Lerp(-_maxAngle, _maxAngle, sy), -_maxVAngle, _maxVAngle);
        var rotation = _initialRot * Rotation.AngleAxis(yaw, Vector3.UnitY);
        Node.Rotation = rotation * Rotation.AngleAxis(-pitch, Vector3.UnitX);
    }
}
