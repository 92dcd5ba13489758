using System.Globalization;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Host;

/// <summary>
/// A reward video: a card with a countdown of <see cref="Seconds"/> seconds on real time and a close button
/// from the start. Sitting through the countdown answers <c>callMsg(tag)</c> (the reward is paid); closing
/// it first answers <c>callFail</c>. The game's sound dips while it shows.
/// </summary>
public sealed class RewardVideoOverlay(string tag, Action<string, string> answer) : HostOverlay("rewardVideo", tag)
{
    public const double Seconds = 5.0;

    /// <summary>The reason <c>callFail</c> carries when the player closed the video early.</summary>
    public const string ClosedEarly = "closed before the end";

    protected override string Template => "RewardVideo";

    public override bool DucksSound => true;

    public string Tag => Record.Text;

    protected override void Opened(double now) => Stepped(now);

    protected override void Stepped(double now)
    {
        var elapsed = Math.Clamp(now - Record.ShownAt, 0, Seconds);
        var left = Seconds - elapsed;
        SetText("Card/Countdown", Math.Ceiling(left - 1e-9).ToString(CultureInfo.InvariantCulture));
        var progress = (float)(elapsed / Seconds);
        if (Find("Card/Bar/Fill")?.GetComponent<RectTransform>() is { } fill)
            fill.AnchorMax = new System.Numerics.Vector2(progress, 1f);
        if (Find("Card/Screen/Plane")?.GetComponent<RectTransform>() is { } plane)
            plane.AnchoredPosition = new System.Numerics.Vector2(50f + 600f * progress, 16f + 40f * MathF.Sin(progress * MathF.PI));
        if (elapsed >= Seconds) Finish(OverlayEnd.Completed, now);
    }

    protected override void Ended_(OverlayEnd how)
    {
        if (how == OverlayEnd.Completed)
        {
            Record.Answer = "callMsg";
            answer("callMsg", Tag.Length > 0 ? Tag : "watched");
        }
        else
        {
            Record.Answer = "callFail";
            answer("callFail", ClosedEarly);
        }
    }
}
