namespace Skyward.Platform.Storage;

/// <summary>
/// The user's persistent data folder: <c>$XDG_DATA_HOME/skyward</c>, else <c>~/.local/share/skyward</c>;
/// the command line's <c>--data-dir</c> overrides it.
/// </summary>
public static class DataFolder
{
    public static string Default
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(baseDir, "skyward");
        }
    }
}
