namespace Skyward.Platform.Physics;

/// <summary>A spring with a damper and a rest point, as used by a wheel's suspension.</summary>
public struct JointSpring
{
    /// <summary>Spring rate in newtons per metre.</summary>
    public float Spring { get; set; }

    /// <summary>Damping in newtons per metre per second.</summary>
    public float Damper { get; set; }

    /// <summary>Rest point of the spring as a fraction of the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition { get; set; }

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
