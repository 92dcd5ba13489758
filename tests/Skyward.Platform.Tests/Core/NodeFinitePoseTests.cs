/*
 * Tries to write NaN, infinite or all-zero values to a node through its various pose setters and
 * checks that nothing gets in. Each case writes the same bad value three times to a hub under a
 * parent. Afterwards the local pose must equal the one set beforehand, the world pose must be
 * finite, and the log must hold one error that names the node by its path.
 */
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

/// <summary>A node never takes a pose that is not finite: the NaN would spread to everything below and around it.</summary>
public sealed class NodeFinitePoseTests
{
    /// <summary>
    /// Each name selects a branch of the switch in the test; a name without a branch would write
    /// nothing and then fail on the missing log entry.
    /// </summary>
    public static TheoryData<string> Writes => ["local position", "local rotation", "local scale", "position", "rotation", "zero rotation", "pose"];

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_non_finite_write_is_refused_the_last_pose_kept_and_the_first_refusal_logged(string write)
    {
        using var engine = new Engine();
        var parent = Node.Create("Aircraft");
        var hub = Node.Create("Hub", parent);
        // A pose other than the default, so that a setter which reset the node instead of keeping
        // its last pose would be caught.
        hub.LocalPosition = new Vector3(1, 2, 3);
        hub.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var before = (hub.LocalPosition, hub.LocalRotation, hub.LocalScale);
        var nan = new Vector3(float.NaN, 0, 0);
        var bad = new Quaternion(float.NaN, 0, 0, 1);
        // Three refusals in a row, of which one may reach the log; a setter called every frame
        // would otherwise fill it.
        for (var i = 0; i < 3; i++)
        {
            switch (write)
            {
                case "local position": hub.LocalPosition = nan; break;
                case "local rotation": hub.LocalRotation = bad; break;
                case "local scale": hub.LocalScale = new Vector3(1, float.PositiveInfinity, 1); break;
                case "position": hub.Position = nan; break;
                case "rotation": hub.Rotation = bad; break;
                // The default quaternion is all zeros: its numbers are finite, but it has no
                // length to normalise by and so is no rotation. It is refused with the same
                // message.
                case "zero rotation": hub.LocalRotation = default; break;
                // The position here is valid and the rotation is not. The whole write must be
                // refused, since the position is expected to stay at (1, 2, 3) rather than become
                // zero.
                case "pose": hub.SetPositionAndRotation(Vector3.Zero, bad); break;
            }
        }
        Assert.Equal(before, (hub.LocalPosition, hub.LocalRotation, hub.LocalScale));
        Assert.True(float.IsFinite(hub.Position.X) && float.IsFinite(hub.Rotation.W));
        var error = Assert.Single(engine.Log.Errors);
        Assert.StartsWith("/Aircraft/Hub: a ", error);
        Assert.Contains("that is not a finite number was refused", error);
    }
}
