using System.Text.RegularExpressions;
using Skyward.Game.Flow;
using Skyward.Platform.Input;

namespace Skyward.Game.Player;

/// <summary>
/// Texts that name the keys of the flight controls as the player has them: a control written in braces,
/// such as "{ThrottleUp}", becomes the names of its keys in the text's language ("R / Page Up", "R / 上翻页"),
/// and "{Shift}" and "{Escape}" the keys the game keeps for itself. A Chinese text names the control by its
/// Chinese name without the note in brackets ("{加大油门}", "{抬头}", "{放下襟翼}"), and the two kept keys as
/// "{上档键}" and "{退出键}", so that it is written in Chinese alone. Other braces are left as written.
/// </summary>
public static partial class KeyHints
{
    [GeneratedRegex(@"\{([^{}\s]+)\}")]
    private static partial Regex Token();

    [GeneratedRegex(@"^[A-Za-z]+$")]
    private static partial Regex ControlName();

    private const string ShiftToken = "上档键";
    private const string EscapeToken = "退出键";

    /// <summary>Each control by its Chinese name, cut before the note in brackets.</summary>
    private static readonly Dictionary<string, FlightControl> ChineseTokens = Enum.GetValues<FlightControl>()
        .Select(c => (Name: ControlNames.Texts(c).Chinese.Split('（')[0], Control: c))
        .Where(t => t.Name.Length > 0 && !ControlName().IsMatch(t.Name))
        .GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First().Control);

    /// <summary>The control a token names, in English or in Chinese.</summary>
    private static bool TryControl(string name, out FlightControl control)
    {
        if (ControlName().IsMatch(name)) return Enum.TryParse(name, ignoreCase: false, out control);
        return ChineseTokens.TryGetValue(name, out control);
    }

    public static string Expand(string text, Language language, KeyBindings? keys)
    {
        if (text.IndexOf('{') < 0) return text;
        return Token().Replace(text, match =>
        {
            var name = match.Groups[1].Value;
            if (name is "Shift" or ShiftToken) return "Shift";
            if (name is "Escape" or EscapeToken) return KeyNames.Of(Key.Escape, language);
            if (!TryControl(name, out var control)) return match.Value;
            var (first, second) = keys == null ? KeyBindings.Default(control) : (keys.Get(control, 0), keys.Get(control, 1));
            if (first == Key.None) (first, second) = (second, Key.None);
            if (first == Key.None) return KeyNames.Of(Key.None, language);
            var main = KeyNames.Of(first, language);
            if (second == Key.None) return main;
            return main + " / " + KeyNames.Of(second, language);
        });
    }
}
