using Skyward.Game.Flow;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>
/// Puts a two-language text on a label: through the label's <see cref="LanguageTextComponent"/> when it has
/// one, so it follows a language change at once, else as the current language's text.
/// </summary>
public static class BilingualLabel
{
    public static void Show(Text? label, BilingualText? text)
    {
        if (label == null) return;
        var english = text?.English ?? "";
        var chinese = text?.Chinese ?? "";
        if (label.Node.GetComponent<LanguageTextComponent>() is { } language) language.SetTexts(english, chinese);
        else label.Content = LanguageManager.Pick(english, chinese);
    }
}
