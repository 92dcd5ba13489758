/*
 * Checks that a save replaces a file as a whole, that a file can be set aside without losing
 * earlier copies, and that leftover temporary files are cleaned up. The first test needs a real
 * process to kill, so StartWriter runs this test assembly again with the "atomic-writer" argument,
 * and AtomicWriterChild supplies and recognises the contents. Each test works in a folder with a
 * random name and deletes it in a finally block.
 */
using System.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Platform.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_writer_killed_mid_save_leaves_the_previous_file_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyward-atomic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "save.dat");
        try
        {
            // The child may be killed before its first save is done, so a whole file has to be
            // there from the start.
            File.WriteAllText(file, AtomicWriterChild.Make(0));
            var random = new Random(1234);
            for (var round = 0; round < 8; round++)
            {
                using var child = StartWriter(file);
                // Blocks until the child reports that it is writing, so the 5 to 59 ms below count
                // from there and not from the start of the runtime.
                Assert.Equal("writing", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(5, 60));
                child.Kill(); // SIGKILL: no chance to tidy up
                child.WaitForExit();
                // A nonzero code shows that the child was stopped while running and had not ended
                // by itself.
                Assert.NotEqual(0, child.ExitCode);

                var text = File.ReadAllText(file);
                Assert.True(AtomicWriterChild.IsWhole(text), $"round {round}: the file is torn ({text.Length} chars)");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Keeping_a_file_aside_never_overwrites_an_earlier_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyward-aside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "preferences.json");
            File.WriteAllText(file, "first");
            var a = AtomicFile.KeepAside(file);
            // The file was moved and not copied, so this creates a new one, and the second call
            // must find a name the first has not taken.
            File.WriteAllText(file, "second");
            var b = AtomicFile.KeepAside(file);
            Assert.NotEqual(a, b);
            Assert.Equal(("first", "second"), (File.ReadAllText(a), File.ReadAllText(b)));
            Assert.False(File.Exists(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Temporary_files_of_killed_writers_are_swept_but_a_live_writers_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyward-sweep-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "preferences.json");
            File.WriteAllText(file, "{}");
            // a process that has exited leaves its id free: the writer that used it is gone
            using var finished = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
            finished.WaitForExit();
            // The process id in the name decides between dead and live: one process has ended, the
            // other is this one. The third file has a dead id too, but belongs to another target,
            // so sweeping preferences.json must leave it.
            var dead = Path.Combine(dir, $".preferences.json.{finished.Id}.0123abcd.tmp");
            var live = Path.Combine(dir, $".preferences.json.{Environment.ProcessId}.4567cdef.tmp");
            var other = Path.Combine(dir, $".other.json.{finished.Id}.89ab.tmp");
            foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "partial");

            AtomicFile.SweepStaleTemporaryFiles(file);

            Assert.False(File.Exists(dead));
            Assert.True(File.Exists(live));
            Assert.True(File.Exists(other));
            Assert.Equal("{}", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static Process StartWriter(string file)
    {
        var assembly = typeof(AtomicWriterChild).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // "dotnet exec" runs the built assembly directly, and ArgumentList keeps a path with
        // spaces as one argument.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("atomic-writer");
        start.ArgumentList.Add(file);
        return Process.Start(start)!;
    }
}
