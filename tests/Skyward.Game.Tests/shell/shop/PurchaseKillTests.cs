using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Shell;

/// <summary>
/// Purchases killed half-way: a child process buys plane after plane (odd ones with gold in the hangar, even
/// ones with coins in the shop) and is killed at a random moment; the game, opened again on what it left,
/// must find every plane it owns paid for and every payment owning its plane.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PurchaseKillTests
{
    private const int Planes = 400;
    private const int Price = 10;
    private const int StartGold = 100_000;
    private const int StartCoins = 100_000;
    private const int Trials = 200;

    [Fact]
    public void Two_hundred_purchases_killed_at_random_moments_leave_none_half_done()
    {
        var root = Directory.CreateTempSubdirectory("skyward-purchase-kill-").FullName;
        var random = new Random(20260101);
        var delays = Enumerable.Range(0, Trials).Select(_ => random.Next(5, 250)).ToArray();
        var outcomes = new string?[Trials];
        var bought = new int[Trials];
        try
        {
            Parallel.For(0, Trials, new ParallelOptions { MaxDegreeOfParallelism = 8 }, trial =>
            {
                var dir = Path.Combine(root, trial.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                using var child = ChildProgram.Start("purchase-loop", dir);
                var line = child.StandardOutput.ReadLine();
                if (line != "buying")
                {
                    outcomes[trial] = $"the child did not start buying: {line} {child.StandardError.ReadToEnd()}";
                    return;
                }
                Thread.Sleep(delays[trial]);
                child.Kill();
                child.WaitForExit();
            });
            for (var trial = 0; trial < Trials; trial++)
            {
                if (outcomes[trial] != null) continue;
                outcomes[trial] = Check(Path.Combine(root, trial.ToString(System.Globalization.CultureInfo.InvariantCulture)), out bought[trial]);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        var halfDone = outcomes.Select((o, i) => (o, i)).Where(x => x.o != null).Select(x => $"trial {x.i}: {x.o}").ToList();
        Assert.True(halfDone.Count == 0, string.Join("\n", halfDone));
        // the kills landed while purchases were going on, not before the first or after the last
        Assert.True(bought.Count(b => b > 0 && b < Planes - 1) > Trials / 2, string.Join(",", bought));
    }

    /// <summary>Opens the game on a killed buyer's folder: null when every plane owned was paid and every payment owns its plane.</summary>
    private static string? Check(string dir, out int owned)
    {
        using var world = new GameWorld(dir);
        var (progress, _, _) = Build();
        owned = 0;
        var goldSpent = StartGold - PlayerPrefsHelper.GetGold();
        var coinsSpent = StartCoins - BrawnManager.Instance.Coins;
        int goldPlanes = 0, coinPlanes = 0;
        var gap = false;
        for (var id = 1; id < Planes; id++)
        {
            var has = progress.IsPlaneUnlocked(id);
            if (!has)
            {
                gap = true;
                continue;
            }
            if (gap) return $"plane {id} is owned though an earlier one is not";
            if (!PlayerPrefsHelper.IsPlaneUnlocked(id)) return $"plane {id} is owned but the saved-data file does not say so";
            owned++;
            if (id % 2 == 1) goldPlanes++;
            else coinPlanes++;
        }
        if (goldSpent != goldPlanes * Price) return $"{goldSpent} gold spent for {goldPlanes} planes";
        if (coinsSpent != coinPlanes * Price) return $"{coinsSpent} coins spent for {coinPlanes} planes";
        return null;
    }

    /// <summary>The child's side: buys planes 1, 2, 3, … (odd with gold, even with coins) until it is killed.</summary>
    public static int BuyUntilKilled(string dir)
    {
        using var world = new GameWorld(dir);
        var prefs = Engine.Current.Preferences;
        prefs.SetInt(PreferenceKeys.Gold, StartGold);
        prefs.SetInt(PreferenceKeys.CloudmereCoins, StartCoins);
        prefs.Save();
        var (_, hangar, shop) = Build();
        Console.Out.WriteLine("buying");
        Console.Out.Flush();
        for (var id = 1; id < Planes; id++)
        {
            if (id % 2 == 1)
            {
                GameManager.CurrentPlane = id;
                hangar.UnlockPlane();
            }
            else
            {
                shop.Buy(id);
            }
        }
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>The game manager with its progress and gold, a hangar and a shop over <see cref="Planes"/> planes at <see cref="Price"/> each.</summary>
    private static (GameProgress, Hangar, SkinShopPanel) Build()
    {
        var manager = Node.Create("GameManager");
        manager.AddComponent<GameManager>();
        var gold = manager.AddComponent<Gold>();
        var progress = new GameProgress { _gold = gold, _isPlaneUnlocked = new bool[Planes] };
        manager.AddComponent(progress);
        progress.Init();
        var models = new Node?[Planes];
        for (var i = 0; i < Planes; i++) models[i] = Node.Create("Plane " + i, manager);
        var hangar = new Hangar
        {
            _planes = models,
            _planeCost = Enumerable.Repeat(Price, Planes).ToArray(),
            _planeNames = Enumerable.Range(0, Planes).Select(i => new BilingualText("Plane " + i, "飞机" + i)).ToArray(),
            _gameProgress = progress,
            _gold = gold,
        };
        manager.AddComponent(hangar);
        var shop = new SkinShopPanel { skinItems = new SkinItem?[Planes] };
        for (var i = 0; i < Planes; i++) shop.skinItems[i] = Node.Create("Skin " + i, manager).AddComponent(new SkinItem { id = i, price = Price }) as SkinItem;
        Node.Create("Shop").AddComponent(shop);
        return (progress, hangar, shop);
    }
}
