/*
 * Opens a small window with a quiet log when xUnit creates the collection's fixture, and closes it
 * after the collection's last test.
 */
using Skyward.Desktop.Backend;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>The process's one hidden window, shared by every test that draws.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    public WindowFixture()
    {
        Log = new LogBook(echo: false);
        Window = DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Hidden = true, VSync = false, Sound = false }, Log);
    }

    public LogBook Log { get; }
    public DesktopWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

/// <summary>
/// Without parallel runs, no two tests draw into or resize the shared window at the same time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
