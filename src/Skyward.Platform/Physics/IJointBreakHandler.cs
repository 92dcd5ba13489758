namespace Skyward.Platform.Physics;

/// <summary>A component on a joint's node that wants to hear when the joint breaks.</summary>
public interface IJointBreakHandler
{
    /// <summary>Called once, after the step in which the joint broke, with the force that broke it (N).</summary>
    void OnJointBreak(float breakForce);
}
