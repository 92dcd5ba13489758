namespace Skyward.Platform.Physics;

/// <summary>How carefully a body's contacts are looked for.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts at the end of each step: cheap, but a small fast body can pass through a thin wall.</summary>
    Discrete,

    /// <summary>Contacts are predicted along the motion, so fast bodies (projectiles) meet thin geometry.</summary>
    Continuous,
}
