/*
 * Draws real frames through the shared window fixture and reads single pixels back to see which
 * layer lies on top. A red panel with a high sort order fills the screen first; then a reward
 * video is requested, and its card and backdrop must appear over the red.
 */
using System.Numerics;
using Skyward.Desktop.Host;
using Skyward.Desktop.Tests.Backend;
using Skyward.Game.Shell;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Tests.Host;

/// <summary>The host's overlays as the window draws them: over every panel of the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayDrawingTests(WindowFixture fixture)
{
    [Fact]
    public void The_reward_video_card_is_drawn_over_a_panel_with_a_high_sort_order()
    {
        using var engine = new Engine(new EngineOptions { Headless = true });
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        DesktopHost.Install(engine);
        // The black background makes sure that any red in the picture comes from the panel.
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var panel = new Node("Panel canvas");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>().SortOrder = 1000;
        panel.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        engine.Scenes.ActiveScene.AddRoot(panel);
        var red = Node.Create("Red", panel);
        var cover = red.AddComponent<RectTransform>();
        (cover.AnchorMin, cover.AnchorMax, cover.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        red.AddComponent<Image>().Color = Color.Red;

        var before = Frame.Draw(fixture.Window, engine, frames: 2);
        // Confirms that the panel is visible without the overlay, so the later change of colour is
        // the overlay's doing.
        Assert.True(Frame.IsRed(before.At(before.Width / 2, before.Height / 2)));

        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, _ => { });
        // The request is answered in a tick, so the card needs the frames drawn here to appear.
        var during = Frame.Draw(fixture.Window, engine, frames: 2);
        // the card (#152232) in the middle, the dimmed panel round it
        Assert.True(Frame.Near(during.At(during.Width / 2, during.Height * 3 / 4), (0x15, 0x22, 0x32), 6),
            $"card not drawn: {during.At(during.Width / 2, during.Height * 3 / 4)}");
        // Close to the corner, outside the card, so it shows the backdrop over the panel.
        var edge = during.At(4, 4);
        // Full red is 255: staying at or below 100 shows the dimming, and at least 20 shows that
        // the panel still comes through.
        Assert.InRange(edge.r, 20, 100); // red seen through the dark backdrop
        Assert.True(edge.g < 20 && edge.b < 20);
    }
}
