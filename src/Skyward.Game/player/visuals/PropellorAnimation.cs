using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Spins propeller and rotor models with the smoothed throttle: 1000° per second at idle, 3000° at full
/// throttle, about each node's own z axis. A node the flight model already turns — a pivot of the aircraft,
/// anything under one, or a node with its own constant rotation — is left out (with a warning), so nothing
/// spins twice.
/// </summary>
public class PropellorAnimation : Component
{
    public const float IdleDegreesPerSecond = 1000f;
    public const float ThrottleDegreesPerSecond = 2000f;

    public List<Node> propellors = new();
    public float throttle;
    public ThrottleReplicator? throttleReplicator;

    private bool _checked;

    protected override void Awake() => throttleReplicator = Node.GetComponent<ThrottleReplicator>();

    protected override void Update()
    {
        // the aircraft registers its pivots when it starts, so the list is checked at the first frame
        if (!_checked)
        {
            _checked = true;
            DropNodesTurnedElsewhere();
        }
        if (throttleReplicator != null) throttle = throttleReplicator.throttle;
        var dt = Clock.DeltaTime;
        var step = throttle * dt * ThrottleDegreesPerSecond + dt * IdleDegreesPerSecond;
        foreach (var propellor in propellors)
        {
            if (propellor == null) continue;
            var euler = propellor.LocalEulerAngles;
            propellor.LocalEulerAngles = euler with { Z = euler.Z + step };
        }
    }

    private void DropNodesTurnedElsewhere()
    {
        var aircraft = Node.GetComponentInParent<GAircraft>();
        for (var i = propellors.Count - 1; i >= 0; i--)
        {
            var node = propellors[i];
            if (node == null || !TurnedElsewhere(node, aircraft)) continue;
            Log.Warning($"{node.Name} already turns with the aircraft; the propeller animation leaves it alone.");
            propellors.RemoveAt(i);
        }
    }

    private static bool TurnedElsewhere(Node node, GAircraft? aircraft)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<ConstantRotation>() != null || n.GetComponent<GPivot>() != null) return true;
            if (aircraft == null) continue;
            for (var i = 0; i < aircraft.labeled_surfacepivots_count; i++)
                if (aircraft.labeled_surfacepivots[i]?.node == n) return true;
            if (n == aircraft.Node) break;
        }
        return false;
    }
}
