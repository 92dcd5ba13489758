namespace Skyward.Game.Flow;

/// <summary>
/// What the transit scenes need from the panel shell: hide the flow panels (win, loss, pause, level, main,
/// in-game), show the loading panel and run its fill, and the shell's current level id. The shell is the
/// <see cref="host"/>; with none set the transit scenes run their own fill.
/// </summary>
public interface ITransitPanelHost
{
    void HideFlowPanelsAndShowLoading();

    /// <summary>Runs the loading panel's fill (about a second), then calls <paramref name="whenFilled"/>.</summary>
    void FillLoadingPanel(Action whenFilled);

    int CurrentLevelId { get; }
}

public static class TransitPanels
{
    public static ITransitPanelHost? host = Shell.ShellTransit.Instance;
}
