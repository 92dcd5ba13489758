using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>Feeds the nose wheel's yaw back scaled by <see cref="correction"/> and forces pitch and roll to zero.</summary>
public class FrontWheelCorrection : Component
{
    public float correction = -0.5f;

    protected override void FixedUpdate()
    {
        var yaw = Node.LocalEulerAngles.Y;
        Node.LocalEulerAngles = new Vector3(0f, yaw * correction, 0f);
        var corrected = Node.LocalEulerAngles.Y;
        if (corrected > 100f && corrected < 250f) Node.LocalEulerAngles = new Vector3(0f, corrected + 180f, 0f);
    }
}
