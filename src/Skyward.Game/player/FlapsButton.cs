using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// The flaps button: each press lowers the flaps a notch (up, take-off, landing) and the press after full flaps
/// raises them again; the readout names the position in the current language and follows keyboard changes.
/// </summary>
public class FlapsButton : Component
{
    public Aircraft? _aircraft;
    public Text? readout;

    /// <summary>Flap positions a press steps through.</summary>
    public float[] notches = { 0f, 0.5f, 1f };

    private Button? _button;
    private int _shownNotch = -1;
    private Language _shownLanguage;

    protected override void Awake()
    {
        _button = Node.GetComponent<Button>();
        _button?.OnClick.AddListener(Press);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Press);

    /// <summary>The next notch down, or fully up after the last.</summary>
    public void Press()
    {
        if (_aircraft == null || notches.Length == 0) return;
        var current = NearestNotch(_aircraft.Flaps);
        _aircraft.Flaps = notches[(current + 1) % notches.Length];
    }

    /// <summary>Index of the notch closest to a flap position.</summary>
    public int NearestNotch(float flaps)
    {
        var best = 0;
        for (var i = 1; i < notches.Length; i++)
            if (MathF.Abs(notches[i] - flaps) < MathF.Abs(notches[best] - flaps)) best = i;
        return best;
    }

    /// <summary>The name of a notch: up, take-off, landing (by its place in the list).</summary>
    public static string NotchName(int notch, int count) => notch <= 0
        ? LanguageManager.Pick("Up", "收起")
        : notch >= count - 1 ? LanguageManager.Pick("Landing", "着陆") : LanguageManager.Pick("Take-off", "起飞");

    protected override void LateUpdate()
    {
        if (_aircraft == null || readout == null || notches.Length == 0) return;
        var notch = NearestNotch(_aircraft.Flaps);
        if (notch == _shownNotch && LanguageManager.mLanguage == _shownLanguage) return;
        _shownNotch = notch;
        _shownLanguage = LanguageManager.mLanguage;
        readout.Content = NotchName(notch, notches.Length);
    }
}
