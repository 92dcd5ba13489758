/*
 * Checks that the save file stays readable when the process writing it is killed at an arbitrary
 * moment. In 50 rounds a child process saves in a loop and is killed after a short delay, and the
 * file it leaves must load and hold more gold than in the round before. The last part checks that
 * a new start sweeps temporary files of dead writers and leaves those of running ones.
 */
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
        // The seed repeats the same delays, 0 to 24 ms, though where a kill lands in a save still
        // depends on timing.
        var random = new Random(1234);
        var lastGold = 0;
        var deadPid = 0;
        try
        {
            for (var round = 0; round < 50; round++)
            {
                using (var child = ChildProgram.Start("save-loop", dir))
                {
                    // Waiting for this line makes sure the kill comes after the child has begun to
                    // save, not while it is starting up.
                    var line = child.StandardOutput.ReadLine();
                    if (line != "saving") Assert.Fail($"round {round}: the child did not start saving ({child.StandardError.ReadToEnd()})");
                    Thread.Sleep(random.Next(0, 25));
                    child.Kill();
                    // The process must be gone before its file is read and its id is used as that
                    // of a dead writer.
                    child.WaitForExit();
                    deadPid = child.Id;
                }
                var map = SaveFileFormat.ReadMap(File.ReadAllBytes(path), out var error);
                Assert.True(map != null, $"round {round}: {error}");
                var gold = BitConverter.ToInt32(map!["gold"].value!);
                // The comparison is strict, so a child that lost the earlier save and started over
                // would be caught here.
                Assert.True(gold > lastGold, $"round {round}: gold went from {lastGold} to {gold}");
                lastGold = gold;
            }
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));

            // what the killed writers left behind is swept at the next start; the save is untouched, and a
            // temporary file of a writer that still runs (this process) is left alone
            var stale = Path.Combine(dir, $".{iCloudGameSaving.saveFileName}.{deadPid}.{Guid.NewGuid():N}.tmp");
            // The two names differ in the process id and a random part; the id is what marks one
            // file as stale and the other as in use.
            var live = Path.Combine(dir, $".{iCloudGameSaving.saveFileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            File.WriteAllBytes(stale, [1, 2, 3]);
            File.WriteAllBytes(live, [1, 2, 3]);
            using (var world = new GameWorld(dir))
            {
                Assert.Equal(lastGold, iCloudGameSaving.GetInt("gold", -1));
                Assert.Equal([live], Directory.GetFiles(dir, "." + iCloudGameSaving.saveFileName + ".*.tmp"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
