using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Clock = Skyward.Platform.Time.Time;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// On a rotor's collision body: keeps the body pinned where it sits on the rotor, and crashes the aircraft when
/// the rotor strikes something while it turns at <see cref="checkRpmThreshold"/> or faster.
/// </summary>
public class GSRotorBreakAux : Component
{
    public Vector3 startLocalPosition;
    public GAircraft? parentGAircraft;
    public string checkPivotId = "drive1";
    public float checkRpmThreshold = 200f;
    public bool debugMessagesEnabled;
    public string name1 = "";
    public string name2 = "";

    private RigidBody? _body;

    protected override void Start()
    {
        startLocalPosition = Node.LocalPosition;
        _body = Node.GetComponent<RigidBody>();
        if (parentGAircraft != null) return;
        var n = Node;
        for (var i = 0; n != null && i < 99; i++, n = n.Parent)
        {
            if (n.GetComponent<GAircraft>() is not { } aircraft) continue;
            parentGAircraft = aircraft;
            break;
        }
    }

    protected override void FixedUpdate()
    {
        Node.LocalPosition = startLocalPosition;
        if (_body is { IsKinematic: false } body) body.Velocity = Vector3.Zero;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (parentGAircraft is not { IsDestroyed: false } aircraft) return;
        if (!(Clock.RealTimeSinceStartup > aircraft.ignoreCrashUntil)) return;
        if (GPivot.getAnyPivot(checkPivotId + ".rpm") < checkRpmThreshold) return;
        aircraft.isCrashed = true;
        name1 = collision.Collider.Node.Name;
        // static ground has no body: the collider's own node is named instead
        name2 = collision.RigidBody?.Node.Name ?? name1;
        Log.Info("Crash detected! (D) between \"" + name1 + "\" and \"" + name2 + "\"");
    }
}
