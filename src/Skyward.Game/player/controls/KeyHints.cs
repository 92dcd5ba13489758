using System.Text.RegularExpressions;
using Skyward.Game.Flow;
using Skyward.Platform.Input;

namespace Skyward.Game.Player;

/// <summary>
/// Texts that name the keys of the flight controls as the player has them: a control written in braces,
/// such as "{ThrottleUp}", becomes the names of its keys in the text's language ("R / Page Up", "R / 上翻页"),
/// and "{Shift}" and "{Escape}" the keys the game keeps for itself. Other braces are left as written.
/// </summary>
public static partial class KeyHints
{
    [GeneratedRegex(@"\{([A-Za-z]+)\}")]
    private static partial Regex Token();

    public static string Expand(string text, Language language, KeyBindings? keys)
    {
        if (text.IndexOf('{') < 0) return text;
        return Token().Replace(text, match =>
        {
            var name = match.Groups[1].Value;
            if (name == "Shift") return "Shift";
            if (name == "Escape") return KeyNames.Of(Key.Escape, language);
            if (!Enum.TryParse<FlightControl>(name, ignoreCase: false, out var control)) return match.Value;
            var (first, second) = keys == null ? KeyBindings.Default(control) : (keys.Get(control, 0), keys.Get(control, 1));
            if (first == Key.None) (first, second) = (second, Key.None);
            if (first == Key.None) return KeyNames.Of(Key.None, language);
            var main = KeyNames.Of(first, language);
            if (second == Key.None) return main;
            return main + " / " + KeyNames.Of(second, language);
        });
    }
}
