/*
 * Checks that the throttle is one axis made of two triggers, the right pushing it up and the left
 * pulling it down.
 */
using Skyward.Platform.Input;

namespace Skyward.Platform.Tests.Input;

public sealed class ThrottleAxisTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, -1f)]
    [InlineData(0.75f, 0.25f, 0.5f)]
    [InlineData(0.03f, 0f, 0f)] // inside the dead zone
    public void The_throttle_axis_is_the_right_trigger_less_the_left(float right, float left, float expected)
    {
        var input = new InputState();
        input.SetGamepadAxis(GamepadAxis.RightTrigger, right);
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, left);
        input.BeginFrame(0.02f);
        Assert.Equal(expected, input.GetAxis("Throttle"), 4);
        // The raw axis skips the dead zone: a right trigger at 0.03 reads 0.03 here but 0 above.
        Assert.Equal(right - left, input.GetAxisRaw("Throttle"), 4);
    }
}
