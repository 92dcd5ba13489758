/*
 * Swaps the sprite of the Image on its node by language, listening to LanguageManager only while
 * enabled; the manager also calls ChangLanguage directly on scene loads.
 */
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>Shows its node's picture in the current language: when enabled and whenever the language changes.</summary>
public class LanguageImageComponent : Component
{
    public Sprite? ChineseSprite;
    public Sprite? EnglishSprite;

    private Action<Language>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= ChangLanguage;
        LanguageManager.LanguageChanged += _onChanged;
        // Changes raised while this was disabled went unheard, so catch up now.
        ChangLanguage(LanguageManager.mLanguage);
    }

    protected override void OnDisable()
    {
        if (_onChanged != null) LanguageManager.LanguageChanged -= _onChanged;
    }

    public void ChangLanguage(Language language)
    {
        var image = Node.GetComponent<Image>();
        if (image == null) return;
        var sprite = language == Language.Chinese ? ChineseSprite : EnglishSprite;
        // With no sprite set for the language, the previous picture stays.
        if (sprite != null) image.Sprite = sprite;
    }
}
