/*
 * Fills in the policy text on opening and again whenever a frame finds the game's language
 * changed.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Host;

/// <summary>The privacy policy in the current language, scrollable, closed with its button or Escape.</summary>
public sealed class PrivacyPolicyOverlay(string? dataFolder) : HostOverlay("privacyPolicy", "")
{
    /// <summary>
    /// Null until the first fill, so opening counts as a change of language.
    /// </summary>
    private Language? _shown;

    protected override string Template => "PrivacyPolicy";

    protected override void Opened(double now) => Stepped(now);

    protected override void Stepped(double now)
    {
        var language = LanguageManager.mLanguage;
        if (_shown == language) return;
        _shown = language;
        if (Node?.GetComponent<PrivacyPolicyText>() is { } policy) SetText("Card/Viewport/Body", policy.Body(dataFolder));
        // The new text starts at its beginning, not at the old scroll offset.
        Find("Card/Viewport")?.GetComponent<ScrollRect>()?.ScrollToTop();
    }
}
