using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Insets its rectangle from the left and right screen edges by the channel's safe size (a notch or rounded corners).</summary>
public class AdaptScreen : ChannelDrivenComponent
{
    protected override void OnChannel(ChannelObj channel) => Inset(GetComponent<RectTransform>(), channel.safeSize);

    /// <summary>Left offset +safeSize, right offset −safeSize.</summary>
    public static void Inset(RectTransform? rect, int safeSize)
    {
        if (rect == null) return;
        rect.OffsetMin = new System.Numerics.Vector2(safeSize, rect.OffsetMin.Y);
        rect.OffsetMax = new System.Numerics.Vector2(-safeSize, rect.OffsetMax.Y);
    }
}
