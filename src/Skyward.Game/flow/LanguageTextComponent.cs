using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// Shows its node's text in the current language: when enabled and whenever the language changes. The two
/// characters backslash and n, and every "*", become line breaks.
/// </summary>
public class LanguageTextComponent : Component
{
    public string EnglishText = "";
    public string ChineseText = "";

    private Action<Language>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= ChangLanguage;
        LanguageManager.LanguageChanged += _onChanged;
        ChangLanguage(LanguageManager.mLanguage);
    }

    protected override void OnDisable()
    {
        if (_onChanged != null) LanguageManager.LanguageChanged -= _onChanged;
    }

    /// <summary>Sets both texts at once and shows the current one.</summary>
    public void SetTexts(string english, string chinese)
    {
        EnglishText = english;
        ChineseText = chinese;
        ChangLanguage(LanguageManager.mLanguage);
    }

    public void ChangLanguage(Language language)
    {
        var text = Node.GetComponent<Text>();
        if (text == null) return;
        text.Content = Format(language == Language.Chinese ? ChineseText : EnglishText);
    }

    /// <summary>The line-break conventions of authored texts.</summary>
    public static string Format(string authored) => authored.Replace("\\n", "\n").Replace("*", "\n");
}
