using Raylib_cs;
using Skyward.Desktop.Tests.Headless;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>The flight's head-up display as the program draws it in its window, read back from a screenshot.</summary>
public sealed class HudDrawingTests
{
    private sealed unsafe class Picture
    {
        private readonly byte[] _rgba;
        public readonly int Width, Height;

        public Picture(string path)
        {
            var image = Raylib.LoadImage(path);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            (Width, Height) = (image.Width, image.Height);
            _rgba = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
            Raylib.UnloadImage(image);
        }

        /// <summary>How many pixels of a box (top-left origin) match.</summary>
        public int Count(int x0, int y0, int w, int h, Func<int, int, int, bool> match)
        {
            var n = 0;
            for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var i = (y * Width + x) * 4;
                if (match(_rgba[i], _rgba[i + 1], _rgba[i + 2])) n++;
            }
            return n;
        }
    }

    [Fact]
    public void A_waypoint_mission_shows_the_read_outs_and_the_radar_with_north_and_the_next_checkpoint_ahead()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-hud-");
        try
        {
            var png = Path.Combine(folder.FullName, "hud.png");
            var result = SkywardProcess.Run("--mission", "1", "--lang", "en", "--window", "1280x720", "--screenshot", png, "--frames", "60");
            Assert.True(result.ExitCode == 0, result.Error);
            var shot = new Picture(png);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // the radar's centre lies 24 + 110 px from the right edge and 20 + 110 px from the top
            const int cx = 1280 - 134, cy = 130;
            Assert.True(shot.Count(cx - 4, cy - 4, 9, 9, (r, g, b) => r > 230 && g > 180 && b < 120) > 20, "the player's dot in the middle");
            // heading north: the red N stands 76 px above the centre, the checkpoint (a gold blip) on the rim behind it
            Assert.True(shot.Count(cx - 10, cy - 88, 20, 24, (r, g, b) => r > 200 && g < 140 && b < 120) > 8, "the red N at the top");
            Assert.True(shot.Count(cx - 18, cy - 118, 36, 36, (r, g, b) => r > 190 && g > 130 && g < 200 && b < 80) > 20, "the checkpoint's blip at the top of the rim");
            // the altitude read-out: white glyphs in the upper half of the flight data panel
            Assert.True(shot.Count(150, 26, 100, 30, (r, g, b) => r > 230 && g > 230 && b > 230) > 40, "the altitude read-out");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
