using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>One card's view: picture, title, description, progress bar and the gold it shows, from its info.</summary>
public class AchievementMenuItem : Component
{
    public AchievementInfo? _info;
    public Image? _image;
    public Text? _title;
    public Text? _description;
    public Slider? _progress;
    public Text? _money;
    public Button? _claimButton;

    protected override void OnEnable() => Show();

    /// <summary>Shows the info in the current language.</summary>
    public void Show()
    {
        if (_info == null) return;
        if (_image != null && _info._image != null) _image.Sprite = _info._image;
        if (_title != null) _title.Content = _info._title.Current;
        if (_description != null) _description.Content = _info._description.Current;
        _progress?.SetValueWithoutNotify(_info._progress);
        if (_money != null) _money.Content = Gold.Format(_info._money);
    }

    /// <summary>The text label of the claim button.</summary>
    public Text? ClaimLabel => _claimButton?.Node.GetComponentInChildren<Text>(includeInactive: true);
}
