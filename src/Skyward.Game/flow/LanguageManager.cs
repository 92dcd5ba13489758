using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Flow;

/// <summary>
/// Keeps the game's language for the run and gives every language-aware text and picture the current one on
/// each scene load. The first manager survives scene changes; later copies destroy themselves. A language chosen
/// before it exists (command line, settings) is kept; otherwise it follows the system language.
/// </summary>
public class LanguageManager : Component
{
    private SceneManager? _scenes;

    /// <summary>The current language of the running game.</summary>
    public static Language mLanguage
    {
        get => LanguageState.Current.Language;
        set => LanguageState.Current.Set(value);
    }

    /// <summary>Whether a language manager has taken charge in this run.</summary>
    public static bool isLoad => LanguageState.Current.Manager is { IsDestroyed: false } m && m.Node.IsLive;

    /// <summary>Raised after the current language changed (settings), with the new language.</summary>
    public static event Action<Language> LanguageChanged
    {
        add => LanguageState.Current.Changed += value;
        remove
        {
            if (Engine.HasCurrent) LanguageState.Current.Changed -= value;
        }
    }

    /// <summary>The text of the current language.</summary>
    public static string Pick(string english, string chinese) => mLanguage == Language.Chinese ? chinese : english;

    /// <summary>Makes <paramref name="language"/> current; every language-aware text follows at once.</summary>
    public static void SetLanguage(Language language) => LanguageState.Current.Set(language);

    protected override void Awake()
    {
        var state = LanguageState.Current;
        if (isLoad && state.Manager != this)
        {
            Node.Destroy(Node);
            return;
        }
        state.Manager = this;
        Node.DontDestroyOnLoad(Node);
        // the stored setting when the player chose one, else the system language
        if (!state.IsChosen) state.Set(state.Language);
        _scenes = Engine.Current.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
        if (Engine.HasCurrent && LanguageState.Current.Manager == this) LanguageState.Current.Manager = null;
    }

    private void OnSceneLoaded(Scene scene) => ChangLanguge();

    /// <summary>Gives every language-aware text and picture, inactive ones included, the current language.</summary>
    public void ChangLanguge()
    {
        var language = mLanguage;
        Log.Info("=======================" + language);
        foreach (var image in FindAll<LanguageImageComponent>(includeInactive: true)) image.ChangLanguage(language);
        foreach (var text in FindAll<LanguageTextComponent>(includeInactive: true)) text.ChangLanguage(language);
    }
}
