using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// A text label in the current language that names the player's keys (see <see cref="KeyHints"/>): shown when
/// enabled, and again whenever the language or a key changes.
/// </summary>
public class KeyHintText : Component
{
    public string EnglishText = "";
    public string ChineseText = "";

    private Action<Language>? _onLanguage;
    private Action? _onKeys;
    private KeyBindings? _keys;

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Show();
        _onKeys ??= Show;
        LanguageManager.LanguageChanged += _onLanguage;
        _keys = KeyBindings.Current;
        _keys.Changed += _onKeys;
        Show();
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
        if (_keys != null && _onKeys != null) _keys.Changed -= _onKeys;
        _keys = null;
    }

    public void SetTexts(string english, string chinese)
    {
        EnglishText = english;
        ChineseText = chinese;
        Show();
    }

    private void Show()
    {
        if (Node.GetComponent<Text>() is not { } text) return;
        var language = LanguageManager.mLanguage;
        var authored = language == Language.Chinese ? ChineseText : EnglishText;
        text.Content = LanguageTextComponent.Format(KeyHints.Expand(authored, language, _keys ?? KeyBindings.Current));
    }
}
