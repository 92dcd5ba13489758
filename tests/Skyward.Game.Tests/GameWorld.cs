using Ardenwick.iCloud;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests;

/// <summary>Tests that touch the game's process-wide statics (singletons, the game manager's statics) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "game statics";
}

/// <summary>A fresh engine over its own temporary data folder, with the game's statics reset.</summary>
public sealed class GameWorld : IDisposable
{
    private bool _ownsDir;

    public GameWorld(string? dataDir = null, bool persist = true)
    {
        _ownsDir = dataDir == null && persist;
        DataDir = dataDir ?? (persist ? Directory.CreateTempSubdirectory("skyward-test-").FullName : null);
        ResetStatics();
        Engine = new Engine(new EngineOptions { DataDirectory = DataDir });
    }

    public Engine Engine { get; }
    public string? DataDir { get; }
    public string SavePath => Path.Combine(DataDir!, iCloudGameSaving.saveFileName);

    public static void ResetStatics()
    {
        iCloudGameSaving.ResetStatics();
        Game.Flow.GameManager.ResetStatics();
        Game.Progress.VideoPopup.ResetStatics();
        Game.Progress.RewardedVideoButton.CLAIMED = 0;
        Game.Flow.AnalyticsManager.SetDebugging(false);
    }

    /// <summary>Runs frames of 1/50 s.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Tick(0.02);
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
        if (_ownsDir && DataDir != null && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>Opens a second engine on the same data folder, as a new launch of the game would.</summary>
    public GameWorld Relaunch()
    {
        Engine.Dispose();
        var next = new GameWorld(DataDir) { _ownsDir = _ownsDir };
        _ownsDir = false;
        return next;
    }
}
