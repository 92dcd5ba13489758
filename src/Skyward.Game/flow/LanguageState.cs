using Skyward.Platform.Core;
using Skyward.Platform.Services;
using Skyward.Platform.Storage;

namespace Skyward.Game.Flow;

/// <summary>
/// The current language of one running game (one per engine, so parallel games in one process keep their
/// own). Until something chooses, it follows the stored setting, else the system language.
/// </summary>
public sealed class LanguageState : EngineModule
{
    /// <summary>Preference key of the language the player chose in the settings (0 English, 1 Chinese).</summary>
    public const string PreferenceKey = "GameLanguage";

    private Language _language;
    private bool _chosen;

    public static LanguageState Current => Engine.Current.GetModule<LanguageState>();

    /// <summary>Raised after the language changed, with the new language.</summary>
    public event Action<Language>? Changed;

    /// <summary>The language manager in charge of this run, once one was created.</summary>
    public LanguageManager? Manager { get; internal set; }

    /// <summary>Whether the language was chosen (command line, settings, a language manager) rather than defaulted.</summary>
    public bool IsChosen => _chosen;

    public Language Language
    {
        get
        {
            if (!_chosen) _language = Default();
            return _language;
        }
    }

    /// <summary>Makes <paramref name="language"/> current and tells every listener when it changed.</summary>
    public void Set(Language language)
    {
        var before = Language;
        _language = language;
        _chosen = true;
        if (before != language) Changed?.Invoke(language);
    }

    private Language Default()
    {
        var stored = Engine.Preferences.GetInt(PreferenceKey, -1);
        if (stored is 0 or 1) return (Language)stored;
        return FromSystem(Engine.Services.Language);
    }

    public static Language FromSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Language.Chinese,
        _ => Language.English,
    };
}
