/*
 * Checks buttons that are held by name through SetButtonHeld, as an on-screen control would do,
 * beside the keys bound to the same names. The held state is taken in at BeginFrame, which also
 * decides whether the button counts as pressed in that frame.
 */
using Skyward.Platform.Input;

namespace Skyward.Platform.Tests.Input;

/// <summary>Named buttons held by something other than their keys (on-screen buttons).</summary>
public sealed class VirtualButtonTests
{
    [Fact]
    public void A_held_button_reads_held_every_frame_and_pressed_only_in_the_first()
    {
        var input = new InputState();
        input.BeginFrame(0.02f);
        Assert.False(input.GetButton("Fire1"));

        input.SetButtonHeld("Fire1", true);
        input.BeginFrame(0.02f);
        Assert.True(input.GetButton("Fire1"));
        Assert.True(input.GetButtonDown("Fire1"));
        input.EndFrame();

        input.BeginFrame(0.02f);
        Assert.True(input.GetButton("Fire1"));
        // Still held, but no longer newly pressed: a button held for many frames gives one press.
        Assert.False(input.GetButtonDown("Fire1"));
        input.EndFrame();

        input.SetButtonHeld("Fire1", false);
        input.BeginFrame(0.02f);
        Assert.False(input.GetButton("Fire1"));
    }

    [Fact]
    public void The_buttons_keys_still_work_and_an_unbound_name_can_be_held_too()
    {
        var input = new InputState();
        input.SetKey(Key.LeftControl, true);
        input.BeginFrame(0.02f);
        // Fire1 is also bound to the left control key, so it reads as held without any
        // SetButtonHeld.
        Assert.True(input.GetButton("Fire1"));
        input.SetKey(Key.LeftControl, false);
        input.SetButtonHeld("Horn", true);
        input.BeginFrame(0.02f);
        Assert.False(input.GetButton("Fire1"));
        // No key is bound to this name; holding it is enough to make it readable.
        Assert.True(input.GetButton("Horn"));
        input.SetButtonHeld("Never held", false); // letting go of what was never held changes nothing
        Assert.False(input.GetButton("Never held"));
    }
}
