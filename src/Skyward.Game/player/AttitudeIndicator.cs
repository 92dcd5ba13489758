using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.Player;

/// <summary>
/// The attitude gauge of a cockpit panel: its horizon turns against the aircraft's bank and rides down as the nose
/// comes up (the aircraft symbol stays put), read from the aircraft the gauge belongs to.
/// </summary>
public class AttitudeIndicator : Component
{
    public Node? horizon;

    /// <summary>Horizon travel per degree of pitch, in the gauge's units (metres on the panel).</summary>
    public float travelPerDegree = 0.0012f;

    /// <summary>Farthest the horizon rides from the centre.</summary>
    public float maxTravel = 0.04f;

    private GAircraft? _aircraft;
    private Vector3 _rest;

    protected override void Awake()
    {
        _aircraft = Node.GetComponentInParent<GAircraft>();
        if (horizon != null) _rest = horizon.LocalPosition;
    }

    /// <summary>The horizon's offset and turn for a pitch (nose up positive) and a bank (right wing down positive).</summary>
    public (float offset, float turn) HorizonFor(float pitch, float roll) =>
        (Math.Clamp(-pitch * travelPerDegree, -maxTravel, maxTravel), roll);

    protected override void LateUpdate()
    {
        if (_aircraft == null || horizon == null) return;
        var angles = _aircraft.Node.EulerAngles;
        var (offset, turn) = HorizonFor(-Mathf.NormalizeAngle180(angles.X), -Mathf.NormalizeAngle180(angles.Z));
        horizon.LocalPosition = _rest + new Vector3(0f, offset, 0f);
        horizon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * Mathf.Deg2Rad);
    }
}
