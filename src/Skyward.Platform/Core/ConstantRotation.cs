using System.Numerics;

namespace Skyward.Platform.Core;

/// <summary>Turns its node at a steady rate, in degrees a second about each local axis (scenery: beacons, fans, dishes).</summary>
public sealed class ConstantRotation : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    /// <summary>Turn in real time, so the motion continues while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    protected internal override void Update()
    {
        var clock = Node.Scene == null ? null : (Owner ?? Engine.Current).Time;
        if (clock == null) return;
        var dt = UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        Node.Rotate(DegreesPerSecond * dt, Space.Self);
    }
}
