/*
 * Turns a key into its on-screen name. Runs of letters, function keys and digits are worked out
 * from the enum, the rest come from a table. Texts builds the English and Chinese pair and Of
 * picks one of them, which is how KeyHints.Expand fills its braces. Nothing is stored between
 * calls.
 */
using Skyward.Game.Flow;
using Skyward.Platform.Input;

namespace Skyward.Game.Player;

/// <summary>How a key is written for the player, in either language ("Page Up" / "上翻页", "↑", "F4", "S").</summary>
public static class KeyNames
{
    public static string Of(Key key, Language language)
    {
        var (english, chinese) = Texts(key);
        // Any language other than Chinese gets the English name.
        return language == Language.Chinese ? chinese : english;
    }

    public static (string English, string Chinese) Texts(Key key)
    {
        if (key is >= Key.A and <= Key.Z or >= Key.F1 and <= Key.F12) return Same(key.ToString());
        // The distance from Alpha0 becomes a character, so Alpha7 gives '0' + 7 and shows "7", not
        // "Alpha7"; this needs the ten digits in unbroken order in the enum.
        if (key is >= Key.Alpha0 and <= Key.Alpha9) return Same(((char)('0' + (key - Key.Alpha0))).ToString());
        if (key is >= Key.Keypad0 and <= Key.Keypad9) return ("Keypad " + (key - Key.Keypad0), "小键盘 " + (key - Key.Keypad0));
        // A key without an entry shows its enum name in both languages instead of throwing, so a
        // new key works but stays untranslated until listed.
        return key switch
        {
            Key.None => ("—", "—"),
            Key.Space => ("Space", "空格"),
            Key.Return => ("Enter", "回车"),
            Key.Escape => ("Esc", "Esc"),
            Key.Tab => ("Tab", "Tab"),
            Key.Backspace => ("Backspace", "退格"),
            Key.Delete => ("Delete", "Delete"),
            Key.Insert => ("Insert", "Insert"),
            Key.Home => ("Home", "Home"),
            Key.End => ("End", "End"),
            Key.PageUp => ("Page Up", "上翻页"),
            Key.PageDown => ("Page Down", "下翻页"),
            Key.LeftShift => ("Left Shift", "左 Shift"),
            Key.RightShift => ("Right Shift", "右 Shift"),
            Key.LeftControl => ("Left Ctrl", "左 Ctrl"),
            Key.RightControl => ("Right Ctrl", "右 Ctrl"),
            Key.LeftAlt => ("Left Alt", "左 Alt"),
            Key.RightAlt => ("Right Alt", "右 Alt"),
            Key.UpArrow => ("↑", "↑"),
            Key.DownArrow => ("↓", "↓"),
            Key.LeftArrow => ("←", "←"),
            Key.RightArrow => ("→", "→"),
            Key.KeypadPlus => ("Keypad +", "小键盘 +"),
            Key.KeypadMinus => ("Keypad −", "小键盘 −"),
            Key.KeypadEnter => ("Keypad Enter", "小键盘回车"),
            Key.Minus => ("-", "-"),
            Key.Equals => ("=", "="),
            Key.Comma => (",", ","),
            Key.Period => (".", "."),
            Key.Slash => ("/", "/"),
            _ => Same(key.ToString()),
        };
    }

    private static (string, string) Same(string text) => (text, text);
}
