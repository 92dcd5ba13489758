/*
 * The parent process starts this same assembly again as a child, waits for its "ready" line,
 * sleeps a random time and kills it, then reads the data folder the child was writing. Saves
 * reuses one folder and only checks that the files parse; Purchases prepares a fresh folder for
 * each trial and checks that gold and planes add up. Child is the other side, run in the started
 * process. Both trial methods return 0 when nothing was found and 1 otherwise, for use as an exit
 * code.
 */
using System.Diagnostics;
using System.Text.Json;
using Ardenwick.iCloud;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Fuzz;

/// <summary>
/// Kills a game process at random moments while it saves, or while it buys planes, and checks what is left
/// on disk as the next start would find it: every file readable, and every purchase whole (the gold paid
/// and the plane owned, in both stores, or neither).
/// </summary>
public static class KillTrials
{
    /// <summary>
    /// Start passes this word ahead of the loop's name and the folder, while Child accepts exactly
    /// those two, so the entry point must strip it before calling Child.
    /// </summary>
    public const string ChildCommand = "child";

    private const int StartGold = 10_000;
    /// <summary>
    /// Indexed by plane id. Planes 1 to 4 cost 10,000 together, exactly the starting gold, so all
    /// four purchases can go through; raising a price without raising StartGold would make the last
    /// one fail.
    /// </summary>
    private static readonly int[] Prices = [0, 1000, 2000, 3000, 4000];

    // ------------------------------------------------------------------ saves

    public static int Saves(int trials)
    {
        // One folder serves all the trials, so each child starts from whatever the kill before it
        // left behind.
        var dir = Directory.CreateTempSubdirectory("skyward-kill-saves-").FullName;
        // The fixed seed repeats the same delays on each run, but where a kill lands in a save
        // still depends on the machine's timing.
        var random = new Random(21);
        var unreadable = 0;
        for (var trial = 0; trial < trials; trial++)
        {
            KillWhile(dir, "save-loop", random.Next(0, 30));
            if (Unreadable(dir) is { } why)
            {
                unreadable++;
                if (unreadable <= 5) Console.Error.WriteLine($"kill-saves: trial {trial}: {why}");
            }
        }
        // A file set aside under one of these names counts as a failure too, even when the current
        // files parse.
        var kept = Directory.GetFiles(dir, "*.corrupt-*").Length + Directory.GetFiles(dir, "*.unreadable-*").Length;
        Console.WriteLine($"kill-saves: {trials} kills during saves, {unreadable} unreadable files, {kept} files kept aside");
        Directory.Delete(dir, recursive: true);
        return unreadable == 0 && kept == 0 ? 0 : 1;
    }

    /// <summary>Why a file of the folder would not load at the next start, or null.</summary>
    private static string? Unreadable(string dir)
    {
        var save = Path.Combine(dir, iCloudGameSaving.saveFileName);
        // A missing file is fine, since the kill may come before the first save. A null map means
        // the bytes could not be decoded.
        if (File.Exists(save) && SaveFileFormat.ReadMap(File.ReadAllBytes(save), out var error) == null) return $"{save}: {error}";
        var prefs = Path.Combine(dir, PreferenceStore.FileName);
        if (!File.Exists(prefs)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            // Valid JSON is not enough: each entry must also be a value the preference store can
            // read.
            foreach (var entry in doc.RootElement.EnumerateObject())
                if (!PreferenceValue.TryRead(entry.Value, out _, out var why)) return $"{prefs}: '{entry.Name}' {why}";
        }
        catch (JsonException ex)
        {
            return $"{prefs}: {ex.Message}";
        }
        return null;
    }

    // ------------------------------------------------------------------ purchases

    public static int Purchases(int trials, bool unguarded)
    {
        var random = new Random(42);
        var root = Directory.CreateTempSubdirectory("skyward-kill-buys-").FullName;
        // how long the four purchases take, so the kills fall across them
        var span = Math.Max(5, TimeFourPurchases(Path.Combine(root, "timing"), unguarded));
        var halfDone = 0;
        var disagree = 0;
        for (var trial = 0; trial < trials; trial++)
        {
            var dir = Path.Combine(root, $"t{trial}");
            Prepare(dir);
            // The same loop is killed as was timed; the unguarded one is slower or faster than the
            // other, so its span would not fit.
            KillWhile(dir, unguarded ? "buy-loop-unguarded" : "buy-loop", random.Next(0, span));
            var (whole, same, detail) = Check(dir);
            // A trial may count in both totals, as a purchase can be half done and the stores
            // disagree as well.
            if (!whole) halfDone++;
            if (!same) disagree++;
            if ((!whole || !same) && halfDone + disagree <= 5) Console.Error.WriteLine($"kill-purchases: trial {trial}: {detail}");
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"kill-purchases: {trials} kills during purchases{(unguarded ? " (no transaction)" : "")}, " +
                          $"{halfDone} half-done purchases, {disagree} with the two stores disagreeing (kills spread over {span} ms)");
        Directory.Delete(root, recursive: true);
        return halfDone == 0 && disagree == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives the folder its starting gold. The saved-data store is static in this process, so it is
    /// reset first, or the trial before would carry over; the engine is disposed on return, before
    /// a child opens the folder.
    /// </summary>
    private static void Prepare(string dir)
    {
        Directory.CreateDirectory(dir);
        iCloudGameSaving.ResetStatics();
        using var engine = new Engine(new EngineOptions { DataDirectory = dir });
        PlayerPrefsHelper.SaveGold(StartGold);
    }

    private static int TimeFourPurchases(string dir, bool unguarded)
    {
        Prepare(dir);
        using var child = Start(dir, unguarded ? "buy-loop-unguarded" : "buy-loop");
        // Waits for "ready", so the clock leaves out the start of the runtime and the building of
        // the hangar.
        child.StandardOutput.ReadLine();
        var clock = Stopwatch.StartNew();
        child.WaitForExit();
        Directory.Delete(dir, recursive: true);
        return (int)clock.ElapsedMilliseconds;
    }

    /// <summary>Whole: the gold paid is the price of the planes owned; same: both stores say the same.</summary>
    private static (bool Whole, bool Same, string Detail) Check(string dir)
    {
        // Drops what this process still holds from an earlier trial, so that the values below come
        // from the folder.
        iCloudGameSaving.ResetStatics();
        using var engine = new Engine(new EngineOptions { DataDirectory = dir });
        // With -1 for missing gold the sum below reaches at most 9,999, so a lost entry can never
        // pass for a whole purchase.
        var storeGold = iCloudGameSaving.GetInt(PreferenceKeys.Gold, -1);
        var prefsGold = PlayerPrefsHelper.GetGold();
        var owned = Enumerable.Range(1, 4).Where(PlayerPrefsHelper.IsPlaneUnlocked).ToArray();
        // Ownership as the preferences record it, to compare with the unlocked planes above; both
        // lists ascend by id, so they can be compared in sequence.
        var mirrored = Enumerable.Range(1, 4).Where(id => PlayerPrefs.HasKey(PlayerPrefsHelper.GetPlaneUnlockString(id))).ToArray();
        var paid = owned.Sum(id => Prices[id]);
        // With planes 1 and 2 owned, 3,000 was paid and both stores must hold 7,000. Gold of 7,000
        // with only plane 1 owned gives 8,000, a half-done purchase.
        var whole = storeGold + paid == StartGold && prefsGold + paid == StartGold;
        var same = storeGold == prefsGold && owned.SequenceEqual(mirrored);
        return (whole, same, $"gold {prefsGold} (preferences) / {storeGold} (saved data), planes [{string.Join(",", owned)}] / [{string.Join(",", mirrored)}]");
    }

    // ------------------------------------------------------------------ the game being killed

    private static void KillWhile(string dir, string loop, int afterMilliseconds)
    {
        using var child = Start(dir, loop);
        // Blocks until the child has set itself up, so the delay counts from the start of its
        // work. A child that dies first closes its output, and the null line is reported with its
        // error text.
        var line = child.StandardOutput.ReadLine();
        if (line != "ready") throw new InvalidOperationException($"the game did not start: {line} {child.StandardError.ReadToEnd()}");
        Thread.Sleep(afterMilliseconds);
        // The purchases can finish before the delay is over, and then there is nothing to kill.
        if (!child.HasExited) child.Kill();
        // The child must be gone before the caller reads or deletes its files.
        child.WaitForExit();
    }

    private static Process Start(string dir, string loop)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(KillTrials).Assembly.Location);
        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(loop);
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }

    /// <summary>The killed game: saves in a loop, or buys planes 1 to 4 (as the hangar does, or without its transaction).</summary>
    public static int Child(string[] args)
    {
        // Exit code 2 marks a wrong call, here or for an unknown loop name.
        if (args.Length != 2) return 2;
        using var engine = new Engine(new EngineOptions { DataDirectory = args[1] });
        switch (args[0])
        {
            case "save-loop":
                // Goes on from the gold the last killed child saved, so the numbers keep changing
                // from trial to trial.
                var start = Math.Max(0, PlayerPrefsHelper.GetGold());
                Console.Out.WriteLine("ready");
                // Far more turns than fit in the short delay, so the kill falls while the loop is
                // still saving.
                for (var i = 1; i < 10_000_000; i++)
                {
                    PlayerPrefsHelper.SaveGold(start + i);
                    PlayerPrefsHelper.SaveFloat(PreferenceKeys.Sound, (i % 100) / 100f);
                    if (i % 7 == 0) PlayerPrefsHelper.SaveStar(i % 51, i % 3);
                }
                return 0;
            case "buy-loop" or "buy-loop-unguarded":
                var node = Node.Create("GameManager");
                var gold = node.AddComponent<Gold>();
                var progress = node.AddComponent<GameProgress>();
                progress._gold = gold;
                progress.Init();
                var hangar = Node.Create("Hangar").AddComponent<Hangar>();
                hangar._planes = [.. Enumerable.Range(0, 5).Select(i => Node.Create($"Plane {i}"))];
                // The hangar charges from the same table that Check adds up; with different prices
                // every purchase would look half done.
                hangar._planeCost = Prices;
                hangar._planeNames = [.. Enumerable.Range(0, 5).Select(i => new BilingualText($"Plane {i}", $"飞机 {i}"))];
                hangar._gameProgress = progress;
                hangar._gold = gold;
                Console.Out.WriteLine("ready");
                for (var id = 1; id <= 4; id++)
                {
                    // UnlockPlane takes no id, so the plane to buy is set here first.
                    GameManager.CurrentPlane = id;
                    // The unguarded branch pays and unlocks in two separate calls, so a kill
                    // between them can leave the gold gone and the plane not owned, which Check
                    // reports as not whole.
                    if (args[0] == "buy-loop") hangar.UnlockPlane();
                    else if (gold.Remove(Prices[id])) progress.UnlockPlane(id); // what the hangar did before its transaction
                }
                return 0;
            default:
                return 2;
        }
    }
}
