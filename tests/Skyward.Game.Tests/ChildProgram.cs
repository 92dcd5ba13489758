using Skyward.Game.Progress;

namespace Skyward.Game.Tests;

/// <summary>
/// Entry point used when a test starts this assembly as a child process: <c>save-loop DIR</c> saves gold in a
/// tight loop until it is killed; <c>purchase-loop DIR</c> buys planes one after the other, with gold in the
/// hangar and with coins in the shop, until it is killed (<see cref="Shell.PurchaseKillTests"/>). The test
/// runner never calls it.
/// </summary>
public static class ChildProgram
{
    /// <summary>Starts this assembly as a child process running <paramref name="command"/> on the data folder <paramref name="dir"/>, its output redirected.</summary>
    public static System.Diagnostics.Process Start(string command, string dir)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(dir);
        return System.Diagnostics.Process.Start(info)!;
    }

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
        if (args.Length == 2 && args[0] == "purchase-loop") return Shell.PurchaseKillTests.BuyUntilKilled(args[1]);
        Console.Error.WriteLine("usage: save-loop DIR | purchase-loop DIR");
        return 2;
    }
}
