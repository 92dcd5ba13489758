using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A landing zone: reached once the player aircraft has entered it and later, while something is inside, moves
/// slower than 5 m/s (touched down and rolled out, or hovered down slowly). Flying through at speed raises
/// nothing. The report comes from the frame update after the physics step that saw it; the zone remembers the
/// aircraft after it leaves, and needs a fresh entry to report again.
/// </summary>
public class LandWaypoint : MissionWaypoint
{
    public float _speedThreshold = 5f;
    public float _sqrSpeedThreshold;
    public RigidBody? _rigidbody;
    public bool _pleaseVantorDontCrash;

    protected override void Awake() => _sqrSpeedThreshold = _speedThreshold * _speedThreshold;

    protected override void OnEntered(Collider other)
    {
        var aircraft = PlayerAircraft.Of(other);
        if (aircraft == null) return;
        _rigidbody = aircraft.Node.GetComponent<RigidBody>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_rigidbody == null || !IsActiveAndEnabled) return;
        if (_rigidbody.Velocity.LengthSquared() >= _sqrSpeedThreshold) return;
        _rigidbody = null;
        _pleaseVantorDontCrash = true;
    }

    protected override void Update()
    {
        if (!_pleaseVantorDontCrash) return;
        _pleaseVantorDontCrash = false;
        RaiseEvent();
        PlayerAircraft.PlayNotification(NotificationWaypoint);
    }
}
