using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>The prize picture under one box of the grid: coins or stamina, grown into view when the box opens.</summary>
public class GirdImg : Component
{
    public int id;

    /// <summary>1 coins, 2 stamina.</summary>
    public int type = ShellPrize.CoinType;

    /// <summary>1 once opened.</summary>
    public int state;

    public Image? reward;

    /// <summary>Takes its picture for its type, starts hidden (scale 0), and shows at once if already opened.</summary>
    public void InitItem(GirdPanel panel)
    {
        reward ??= Node.GetComponent<Image>();
        if (reward != null && panel.GetImg(type) is { } sprite) reward.Sprite = sprite;
        Node.LocalScale = Vector3.Zero;
        if (state == 1) ShowImg();
    }

    /// <summary>Grows the picture to full size over 1 s of real time (it plays while the game is paused).</summary>
    public void ShowImg() => Node.DoScale(1f, 1f).SetRealTime().SetId(this);

    protected override void OnDestroy() => Tweens.Kill(this);
}
