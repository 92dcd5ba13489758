using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Game.Flight;

namespace Skyward.Game.Player;

/// <summary>A smoothed copy of the throttle (first-order lag, 0.2 per second) for animations and engine sound.</summary>
public class ThrottleReplicator : Component
{
    public GAircraft? aircraft;
    public float throttle;

    protected override void Awake() => aircraft = Node.GetComponentInParent<GAircraft>();

    protected override void Update()
    {
        if (aircraft == null) return;
        var target = aircraft.inputThrottle_output;
        if (throttle == target) return;
        throttle += (target - throttle) * Platform.Time.Time.DeltaTime * 0.2f;
        throttle = Mathf.Clamp01(throttle);
    }
}
