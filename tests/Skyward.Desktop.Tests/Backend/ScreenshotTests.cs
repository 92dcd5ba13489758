/*
 * Saves a screenshot of a frame holding a 3D box and a 2D rectangle, loads the file again and
 * compares it with the pixels read from the window. The frame must be drawn before SaveScreenshot
 * is called, since both sides have to show the same picture.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Desktop.Backend;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests(WindowFixture fixture)
{
    [Fact]
    public unsafe void A_screenshot_holds_the_3D_view_and_the_2D_layer_pixel_for_pixel()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, TestScenes.Sky);
        TestScenes.AddMesh(engine, "Box", PrimitiveType.Box, new Vector3(1, 0, 5), Vector3.One, Skyward.Platform.Mathematics.Color.Red);
        // The overlay belongs to the shared window, so the finally block clears it even if drawing
        // fails. Otherwise the rectangle would appear in later tests.
        fixture.Window.Overlay = _ => Raylib.DrawRectangle(10, 10, 30, 20, Color.Yellow);
        Frame frame;
        try
        {
            frame = Frame.Draw(fixture.Window, engine);
        }
        finally
        {
            fixture.Window.Overlay = null;
        }
        // The folder does not exist yet, so SaveScreenshot has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"skyward-shot-{Guid.NewGuid():N}", "shot.png");
        fixture.Window.SaveScreenshot(path);
        try
        {
            var image = Raylib.LoadImage(path);
            Assert.Equal(frame.Width, image.Width);
            Assert.Equal(frame.Height, image.Height);
            // Forces four bytes per pixel, which the index (y * width + x) * 4 relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // A view of the image's native memory, valid only until UnloadImage.
            var png = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (var y = 0; y < frame.Height; y += 7)
            for (var x = 0; x < frame.Width; x += 5)
            {
                var i = (y * frame.Width + x) * 4;
                var p = frame.At(x, y);
                Assert.Equal((p.r, p.g, p.b), (png[i], png[i + 1], png[i + 2]));
            }
            Raylib.UnloadImage(image);
            // The point (20, 15) lies inside the rectangle, which spans x 10 to 40 and y 10 to 30.
            Assert.True(Frame.Near(frame.At(20, 15), (253, 249, 0)), $"2D rectangle missing: {frame.At(20, 15)}");
            Assert.True(Frame.IsRed(frame.At(frame.Width / 2 + 30, frame.Height / 2)));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
