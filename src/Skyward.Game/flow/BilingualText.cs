namespace Skyward.Game.Flow;

/// <summary>
/// A text the player reads, written in both languages; <see cref="Current"/> is the one to show. In content it
/// is written <c>{"English": "…", "Chinese": "…"}</c>.
/// </summary>
public sealed class BilingualText
{
    public string English = "";
    public string Chinese = "";

    public BilingualText() { }

    public BilingualText(string english, string chinese)
    {
        English = english;
        Chinese = chinese;
    }

    /// <summary>The text in the current language.</summary>
    public string Current => In(LanguageManager.mLanguage);

    public string In(Language language) => language == Language.Chinese ? Chinese : English;

    public override string ToString() => Current;
}
