using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Ardenwick.LoadingScreen;

/// <summary>The loading screen's bar and percentage: fill = progress, text = whole percent followed by "%".</summary>
public class ProgressBar : Component
{
    public Image? Bar;
    public Text? Text;

    private LoadingScreen? _screen;
    private int _shownPercent = -1;

    protected override void Awake() => _screen = GetComponent<LoadingScreen>() ?? GetComponentInParent<LoadingScreen>();

    protected override void Update()
    {
        var progress = _screen?.Progress ?? 0f;
        if (Bar != null) Bar.FillAmount = progress;
        if (Text == null) return;
        var percent = (int)(progress * 100f);
        if (percent == _shownPercent) return; // the text only changes with the number
        _shownPercent = percent;
        Text.Content = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
