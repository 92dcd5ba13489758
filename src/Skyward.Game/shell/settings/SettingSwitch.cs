using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The look of an on/off switch (a toggle): green with "On" while on, grey with "Off" while off, in the current
/// language. Flipping it plays the panels' click.
/// </summary>
public class SettingSwitch : Component
{
    public Text? label;
    public Color onColor = new(0.153f, 0.682f, 0.376f);
    public Color offColor = new(0.353f, 0.420f, 0.510f);

    private Toggle? _toggle;
    private Image? _image;
    private Action<Language>? _onLanguage;

    public Toggle Toggle => _toggle ??= Node.GetComponent<Toggle>() ?? Node.AddComponent<Toggle>();

    protected override void Awake()
    {
        _image = Node.GetComponent<Image>();
        Toggle.OnValueChanged.AddListener(_ =>
        {
            BasePanel.PlayClick();
            Show();
        });
    }

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Show();
        LanguageManager.LanguageChanged += _onLanguage;
        Show();
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
    }

    /// <summary>Sets the switch without raising its event (showing a stored setting).</summary>
    public void SetWithoutNotify(bool on)
    {
        Toggle.SetIsOnWithoutNotify(on);
        Show();
    }

    private void Show()
    {
        var on = Toggle.IsOn;
        if (_image != null) _image.Color = on ? onColor : offColor;
        if (label != null) label.Content = on ? LanguageManager.Pick("On", "开") : LanguageManager.Pick("Off", "关");
    }
}
