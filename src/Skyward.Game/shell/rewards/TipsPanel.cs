using System.Globalization;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>The reward notice: what was received (a name or a count, with its picture) and a button to take it.</summary>
public class TipsPanel : BasePanel
{
    public Image? image;
    public Text? countText;
    public Button? getBtn;

    /// <summary>Pictures by reward type: the second for type 2, the first otherwise.</summary>
    public Sprite?[] sprites = new Sprite?[2];

    public Action? GetAction;

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdCom();
    }

    protected override void Init() => Wire(getBtn, Get);

    public void UpdateContext(string name, Sprite? icon)
    {
        if (countText != null) countText.Content = name;
        if (image != null && icon != null) image.Sprite = icon;
    }

    public void UpdateContext(int type, int count, Action? action)
    {
        if (countText != null) countText.Content = count.ToString(CultureInfo.InvariantCulture);
        var sprite = sprites.Length > 1 && type == 2 ? sprites[1] : sprites.Length > 0 ? sprites[0] : null;
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        GetAction = action;
    }

    /// <summary>The back key takes the reward, as the button does.</summary>
    public override void OnBackKey() => Get();

    public void Get()
    {
        var action = GetAction;
        GetAction = null;
        action?.Invoke();
        UIManager.Instance.HidePanel<TipsPanel>();
    }
}
