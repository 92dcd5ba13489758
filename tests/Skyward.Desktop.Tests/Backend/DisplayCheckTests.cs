/*
 * Checks the diagnosis made from the display settings before a window is opened, where null means
 * that nothing stands in the way.
 */
using Skyward.Desktop.Backend;

namespace Skyward.Desktop.Tests.Backend;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "", true, null)]
    [InlineData(":1.0", "", true, null)]
    [InlineData("remote:0", "", false, null)] // remote displays are left to the window library
    [InlineData("", "", true, "DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "Wayland alone")]
    [InlineData(":5", "", false, "is not running")]
    [InlineData(":x", "", true, "not a display name")]
    public void A_missing_or_dead_display_is_reported_before_the_window_opens(string display, string wayland, bool socket, string? problem)
    {
        // The lambda stands in for the socket lookup, so no row depends on this machine's
        // displays. ":x" is reported even though the lookup says yes, because its name cannot be
        // read.
        var found = DesktopWindow.DisplayProblem(display, wayland, _ => socket);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
