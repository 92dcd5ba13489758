/*
 * Drives a HoldButton with simulated mouse input and checks that the input button and the
 * highlight node follow the press, with a tick after every change so the component can react.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

/// <summary>An on-screen button holding a named input button while pressed.</summary>
public sealed class HoldButtonTests
{
    [Fact]
    public void Pressing_the_widget_holds_the_named_button_until_it_is_let_go_or_goes_away()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var image = UiFixture.CreateImage(canvas.Node, "fire", Vector2.Zero, new Vector2(100, 60));
        var glow = Node.Create("pressed", image.Node);
        // No button name is set here, so the Fire1 checks rely on the component's default.
        var hold = image.Node.AddComponent<HoldButton>();
        hold.PressedHighlight = glow;
        engine.Tick(UiFixture.Frame);
        Assert.False(glow.ActiveSelf);

        UiFixture.Press(engine, new Vector2(400, 300));
        engine.Tick(UiFixture.Frame);
        Assert.True(hold.IsHeld);
        Assert.True(glow.ActiveSelf);
        Assert.True(engine.Input.GetButton("Fire1"));

        UiFixture.Release(engine, new Vector2(400, 300));
        engine.Tick(UiFixture.Frame);
        Assert.False(engine.Input.GetButton("Fire1"));
        Assert.False(glow.ActiveSelf);

        // This press has no matching release: the mouse stays down, so only hiding the node can
        // end the hold.
        UiFixture.Press(engine, new Vector2(400, 300));
        image.Node.SetActive(false); // the button hidden while held lets go
        engine.Tick(UiFixture.Frame);
        Assert.False(engine.Input.GetButton("Fire1"));
    }
}
