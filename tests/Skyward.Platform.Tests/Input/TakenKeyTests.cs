/*
 * Checks that one reader can take a key press so that later readers see nothing of it.
 * ConsumeKeyDown hides the key from the moment it is called until the release that ends that press
 * has passed; the next press is visible again. The call has an effect just when the key went down
 * in the current frame. The tests read the key after the call and again over the following frames.
 */
using Skyward.Platform.Input;

namespace Skyward.Platform.Tests.Input;

/// <summary>A press one reader takes is wholly its own: the press, the holding and the release that ends it.</summary>
public sealed class TakenKeyTests
{
    private static (bool held, bool down, bool up) Read(InputState input, Key key) =>
        (input.GetKey(key), input.GetKeyDown(key), input.GetKeyUp(key));

    private static void Frame(InputState input)
    {
        // Closes the running frame before opening the next, so a test has to call BeginFrame
        // itself once before using this helper.
        input.EndFrame();
        input.BeginFrame(0.02f);
    }

    [Fact]
    public void A_taken_press_hides_its_holding_and_its_release_and_the_next_press_is_seen_again()
    {
        var input = new InputState();
        input.SetKey(Key.Escape, true);
        input.BeginFrame(0.02f);
        input.ConsumeKeyDown(Key.Escape);
        Assert.Equal((false, false, false), Read(input, Key.Escape));
        Frame(input);
        // The device still holds the key, but the press belongs to its taker and goes on reading
        // as up.
        Assert.Equal((false, false, false), Read(input, Key.Escape));
        input.SetKey(Key.Escape, false);
        Frame(input);
        // The release frame is hidden too, so code that acts on key-up does not react to a press
        // it never saw.
        Assert.Equal((false, false, false), Read(input, Key.Escape));
        input.SetKey(Key.Escape, true);
        Frame(input);
        // The taking ended with that release: a new press shows as held and pressed, and its
        // release is visible as well.
        Assert.Equal((true, true, false), Read(input, Key.Escape));
        input.SetKey(Key.Escape, false);
        Frame(input);
        Assert.Equal((false, false, true), Read(input, Key.Escape));
    }

    [Fact]
    public void Taking_a_key_that_was_not_pressed_this_frame_leaves_its_release_to_everyone()
    {
        var input = new InputState();
        input.SetKey(Key.G, true);
        input.BeginFrame(0.02f);
        Frame(input);
        // The press was in the frame before and the key is merely held now, so there is nothing to
        // take and the key stays visible.
        input.ConsumeKeyDown(Key.G);
        Assert.True(input.GetKey(Key.G));
        input.SetKey(Key.G, false);
        Frame(input);
        Assert.True(input.GetKeyUp(Key.G));
    }

    [Fact]
    public void A_scripted_press_for_one_frame_can_be_taken_too()
    {
        var input = new InputState();
        input.BeginFrame(0.02f);
        input.PressDuringFrame(Key.K);
        Assert.Equal(Key.K, input.FirstKeyDown());
        input.ConsumeKeyDown(Key.K);
        // Taking the press also removes it from the search for any pressed key, not just from
        // queries that name it.
        Assert.Equal(Key.None, input.FirstKeyDown());
        Frame(input);
        // The release that a scripted press brings by itself at the next frame is hidden with it.
        Assert.Equal((false, false, false), Read(input, Key.K));
    }
}
