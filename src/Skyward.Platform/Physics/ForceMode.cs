namespace Skyward.Platform.Physics;

/// <summary>How a force or torque handed to a <see cref="RigidBody"/> is turned into a change of motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton metres), integrated over the fixed step and divided by the mass.</summary>
    Force,

    /// <summary>A continuous acceleration in m/s² (rad/s²), integrated over the step, independent of the mass.</summary>
    Acceleration,

    /// <summary>An instant impulse in newton seconds, divided by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity in m/s (rad/s), independent of the mass.</summary>
    VelocityChange,
}
