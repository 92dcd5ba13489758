using Ardenwick.iCloud;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Shell;

/// <summary>
/// The game's privacy policy in both languages, as the desktop host shows it and hands it to the game's own
/// policy view. In the body "{0}" stands for the folder the running game stores its files in, "{1}" for the
/// preferences file and "{2}" for the saved-data file, so the text names the real places.
/// </summary>
public class PrivacyPolicyText : Component
{
    public BilingualText title = new();
    public BilingualText body = new();

    /// <summary>The policy in the current language with the real data folder and file names written in.</summary>
    public string Body(string? dataFolder) => Compose(body.Current, dataFolder);

    public static string Compose(string text, string? dataFolder) => text
        .Replace("{0}", dataFolder ?? "—", StringComparison.Ordinal)
        .Replace("{1}", PreferenceStore.FileName, StringComparison.Ordinal)
        .Replace("{2}", iCloudGameSaving.saveFileName, StringComparison.Ordinal);
}
