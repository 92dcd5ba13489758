using Skyward.Platform.Storage;

namespace Skyward.Platform.Tests;

/// <summary>
/// Entry point used only when a test starts this assembly as a child process
/// (<c>dotnet Skyward.Platform.Tests.dll ROLE ARGS</c>); the test host never calls it.
/// </summary>
public static class ChildProcessMain
{
    public static int Main(string[] args)
    {
        if (args is ["atomic-writer", var path])
        {
            AtomicWriterChild.Run(path);
            return 0;
        }
        Console.Error.WriteLine("usage: Skyward.Platform.Tests atomic-writer FILE");
        return 2;
    }
}

/// <summary>Writes whole, self-checking versions of one file for ever, atomically, until killed.</summary>
public static class AtomicWriterChild
{
    public static void Run(string path)
    {
        for (var version = 1; ; version++)
        {
            AtomicFile.WriteAllText(path, Make(version));
            if (version == 1) Console.Out.WriteLine("writing");
            Console.Out.Flush();
        }
    }

    /// <summary>A version: a header naming the version and length, then that many copies of one digit.</summary>
    public static string Make(int version)
    {
        var length = 50_000 + version % 7 * 10_000;
        return $"v{version} {length}\n" + new string((char)('0' + version % 10), length);
    }

    /// <summary>True when <paramref name="text"/> is one whole version as <see cref="Make"/> writes it.</summary>
    public static bool IsWhole(string text)
    {
        var newline = text.IndexOf('\n');
        if (newline < 0 || text[0] != 'v') return false;
        var header = text[1..newline].Split(' ');
        if (header.Length != 2 || !int.TryParse(header[0], out var version) || !int.TryParse(header[1], out var length)) return false;
        return text == Make(version) && text.Length == newline + 1 + length;
    }
}
