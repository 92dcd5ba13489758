using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// The current mission's description on its label, in the language shown (it follows a change of language).
/// Without a current mission, or with an empty description, the label is hidden.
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

    private void Show(Language language)
    {
        if (Node.GetComponent<Text>() is { } text && _description != null)
            text.Content = LanguageTextComponent.Format(_description.In(language));
    }
}
