using System.Diagnostics;
using Ardenwick.iCloud;
using Skyward.Game.Progress;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class KilledWriterTests
{
    [Fact]
    public void A_writer_killed_mid_save_never_leaves_an_unreadable_file()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-kill-").FullName;
        var path = Path.Combine(dir, iCloudGameSaving.saveFileName);
        var random = new Random(1234);
        var lastGold = 0;
        try
        {
            for (var round = 0; round < 50; round++)
            {
                using (var child = StartChild(dir))
                {
                    var line = child.StandardOutput.ReadLine();
                    if (line != "saving") Assert.Fail($"round {round}: the child did not start saving ({child.StandardError.ReadToEnd()})");
                    Thread.Sleep(random.Next(0, 25));
                    child.Kill();
                    child.WaitForExit();
                }
                var map = SaveFileFormat.ReadMap(File.ReadAllBytes(path), out var error);
                Assert.True(map != null, $"round {round}: {error}");
                var gold = BitConverter.ToInt32(map!["gold"].value!);
                Assert.True(gold > lastGold, $"round {round}: gold went from {lastGold} to {gold}");
                lastGold = gold;
            }
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Process StartChild(string dir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        info.ArgumentList.Add("save-loop");
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }
}
