using Skyward.Platform.UI;

namespace Skyward.Desktop.Host;

/// <summary>An alert from the game: its text near the top of the screen for <see cref="Seconds"/> seconds, fading out at the end. It catches no clicks.</summary>
public sealed class ToastOverlay(string text) : HostOverlay("toast", text)
{
    public const double Seconds = 2.5;
    private const double FadeSeconds = 0.3;

    protected override string Template => "Toast";

    public override bool ClosesOnEscape => false;

    protected override void Opened(double now)
    {
        SetText("Message", Record.Text);
        Stepped(now);
    }

    protected override void Stepped(double now)
    {
        var left = Seconds - (now - Record.ShownAt);
        if (left <= 0)
        {
            Finish(OverlayEnd.TimedOut, now);
            return;
        }
        if (Node?.GetComponent<CanvasGroup>() is { } group) group.Alpha = (float)Math.Clamp(left / FadeSeconds, 0, 1);
    }

    /// <summary>A newer alert takes its place.</summary>
    public void Replace() => Close(OverlayEnd.Replaced);
}
