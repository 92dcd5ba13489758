using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The small icon advertisement: as the native view, anchored to the edge the host names ("left", "right",
/// else centre; "top", "bottom", else middle), its centre the given number of units from that edge.
/// </summary>
public class ADCanvasIconInfo : NativeAdView
{
    /// <summary>The icon's group, which the host shows and hides (<c>IconSetActive</c>).</summary>
    public Node? group;

    public void SetGroupActive(bool active) => group?.SetActive(active);

    protected override void Place(TOVNaviteAdData data)
    {
        if (view?.GetComponent<RectTransform>() is not { } rect) return;
        var icon = data.icon;
        var x = icon.horizontal switch { "left" => 0f, "right" => 1f, _ => 0.5f };
        var y = icon.vertical switch { "top" => 1f, "bottom" => 0f, _ => 0.5f };
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var dx = x == 0f ? icon.horizontal_num : x == 1f ? -icon.horizontal_num : 0f;
        var dy = y == 0f ? icon.vertical_num : y == 1f ? -icon.vertical_num : 0f;
        rect.AnchoredPosition = new Vector2(dx, dy);
    }
}
