using Skyward.Game.Progress;

namespace Skyward.Game.Tests;

/// <summary>
/// Entry point used when a test starts this assembly as a child process (<c>dotnet Skyward.Game.Tests.dll
/// save-loop DIR</c>): it saves gold in a tight loop until it is killed. The test runner never calls it.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save-loop")
        {
            using var world = new GameWorld(args[1]);
            var start = Math.Max(0, PlayerPrefsHelper.GetGold());
            for (var i = 1; i < 1_000_000; i++)
            {
                PlayerPrefsHelper.SaveGold(start + i);
                if (i == 1) Console.Out.WriteLine("saving");
            }
            return 0;
        }
        Console.Error.WriteLine("usage: save-loop DIR");
        return 2;
    }
}
