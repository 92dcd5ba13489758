using System.Globalization;

namespace Skyward.Desktop.Host;

/// <summary>A short break between screens: a card with a 3-second countdown on real time, after which its close button appears.</summary>
public sealed class InterstitialOverlay() : HostOverlay("interstitial", "")
{
    public const double Seconds = 3.0;

    /// <summary>Shortest real time between two interstitials.</summary>
    public const double MinimumGap = 180.0;

    protected override string Template => "Interstitial";

    /// <summary>Escape closes it only once its close button is there.</summary>
    public override bool ClosesOnEscape => CanClose;

    public override bool DucksSound => true;

    private bool CanClose => Find("Card/Close")?.ActiveSelf == true;

    protected override void Opened(double now) => Stepped(now);

    protected override void Stepped(double now)
    {
        var left = Seconds - (now - Record.ShownAt);
        if (left > 0)
        {
            SetText("Card/Countdown", Math.Ceiling(left - 1e-9).ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (CanClose) return;
        Find("Card/Countdown")?.SetActive(false);
        Find("Card/Close")?.SetActive(true);
    }
}
