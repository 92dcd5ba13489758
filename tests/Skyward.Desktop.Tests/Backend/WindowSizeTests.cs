/*
 * Resizes the shared window through Raylib, draws a red box straight ahead of the camera and
 * checks that the frame, the engine's screen size and the projection all took the new size.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class WindowSizeTests(WindowFixture fixture)
{
    [Fact]
    public void After_a_resize_frames_screen_size_and_camera_aspect_follow_the_window()
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Skyward.Platform.Mathematics.Color.Black);
        TestScenes.AddMesh(engine, "Box", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Skyward.Platform.Mathematics.Color.Red);
        try
        {
            Raylib.SetWindowSize(400, 200);
            // The new size may arrive only after some events are polled. The loop gives up after
            // 20 polls, and the size checks below then fail.
            for (var i = 0; i < 20 && Raylib.GetScreenWidth() != 400; i++) Raylib.PollInputEvents();
            var frame = Frame.Draw(fixture.Window, engine, frames: 2);
            Assert.Equal((400, 200), (frame.Width, frame.Height));
            Assert.Equal((400, 200), (engine.Services.ScreenWidth, engine.Services.ScreenHeight));
            Assert.Equal(2f, camera.Aspect, 3);
            // the box stays square on screen: the projection uses the new aspect
            var red = frame.Centroid(Frame.IsRed)!.Value;
            Assert.Equal(frame.Width / 2.0, red.x, 1.5);
            // Compares the box's width on the middle row with its height on the middle column. A
            // projection still using 320 / 240 would draw it 1.5 times as wide as tall.
            var columns = Enumerable.Range(0, frame.Width).Count(x => Frame.IsRed(frame.At(x, frame.Height / 2)));
            var rows = Enumerable.Range(0, frame.Height).Count(y => Frame.IsRed(frame.At(frame.Width / 2, y)));
            Assert.InRange(columns / (double)rows, 0.9, 1.1);
        }
        finally
        {
            // Other tests share this window and count on its usual size, so it is restored even
            // when a check fails.
            Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (var i = 0; i < 20 && Raylib.GetScreenWidth() != WindowFixture.Width; i++) Raylib.PollInputEvents();
        }
    }
}
