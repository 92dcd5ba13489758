using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// Brake drag on the body: while the ground is close below (within <see cref="_distanceThreshold"/>), the
/// brake input becomes the body's linear drag. The ground check runs after the brake, so a step uses the
/// permission found in the step before.
/// </summary>
public class BrakeController : Component
{
    public bool _debugging;
    public float _distanceThreshold = 8f;
    public bool _isAllowedToBrake;
    public float _brakeInput;
    public RigidBody? _rigidBody;

    public bool IsBraking => _brakeInput == 1f;
    public bool IsAllowedToBrake => _isAllowedToBrake;

    public void SetBrakeInput(float input) => _brakeInput = input;
    public void SetAllowedToBrake(bool allowed) => _isAllowedToBrake = allowed;

    protected override void Awake() => _rigidBody = Node.GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        if (_rigidBody == null) return;
        if (_isAllowedToBrake) _rigidBody.Drag = _brakeInput;

        if (Physics.Raycast(Node.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            _isAllowedToBrake = hit.Distance < _distanceThreshold;
            if (_debugging) Platform.Diagnostics.DebugDraw.Line(Node.Position, hit.Point, Platform.Mathematics.Color.Cyan);
        }
    }
}
