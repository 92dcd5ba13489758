/*
 * Passes each text with its level to the LogBook of the current engine, which is looked up again
 * on every call, so callers need no reference to an engine.
 */
namespace Skyward.Platform.Diagnostics;

/// <summary>Static log of the current engine; with no engine running, lines go to standard error.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        // With full off, Format keeps just the first line: an error text "a\nb" prints as "error:
        // a".
        if (!Core.Engine.HasCurrent)
        {
            Console.Error.WriteLine(LogBook.Format(level, text, full: false));
            return;
        }
        var book = Core.Engine.Current.Log;
        switch (level)
        {
            case LogLevel.Info: book.Info(text); break;
            case LogLevel.Warning: book.Warning(text); break;
            default: book.Error(text); break;
        }
    }
}
