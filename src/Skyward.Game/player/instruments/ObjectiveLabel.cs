using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// The current mission's description on its label, in the language shown (it follows a change of language),
/// on a panel as tall as the wrapped text. Without a current mission, or with an empty description, the
/// panel is hidden.
/// </summary>
public class ObjectiveLabel : Component
{
    /// <summary>What the label shows; hidden when empty.</summary>
    public Node? _panel;

    private Action<Language>? _onLanguage;
    private BilingualText? _description;

    protected override void Awake()
    {
        var info = GameManager.CurrentMissionInfo;
        if (info == null) Log.Warning("ObjectiveLabel: no current mission.");
        _description = info?._description;
        var empty = _description == null || (_description.English.Length == 0 && _description.Chinese.Length == 0);
        (_panel ?? Node).SetActive(!empty);
        Show(LanguageManager.mLanguage);
    }

    protected override void OnEnable()
    {
        _onLanguage ??= Show;
        LanguageManager.LanguageChanged += _onLanguage;
        Show(LanguageManager.mLanguage);
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
    }

    /// <summary>Space kept round the text inside the panel, above and below together.</summary>
    public const float PanelPadding = 14f;

    /// <summary>The panel grows and shrinks with the wrapped text (sized by the text's fitter in the last layout).</summary>
    protected override void LateUpdate()
    {
        if (_panel == null || _panel == Node || _panel.GetComponent<RectTransform>() is not { } panel) return;
        if (Node.GetComponent<RectTransform>() is not { } text) return;
        var height = text.Size.Y + PanelPadding;
        if (MathF.Abs(panel.SizeDelta.Y - height) > 0.5f) panel.SizeDelta = panel.SizeDelta with { Y = height };
    }

    private void Show(Language language)
    {
        if (Node.GetComponent<Text>() is { } text && _description != null)
            text.Content = LanguageTextComponent.Format(_description.In(language));
    }
}
