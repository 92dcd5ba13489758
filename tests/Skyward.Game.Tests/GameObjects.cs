using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests;

/// <summary>Builders of the game's usual objects for tests.</summary>
internal static class GameObjects
{
    /// <summary>A detached game-manager object with progress, gold and a catalogue of <paramref name="missions"/> + 1 entries (ids = positions).</summary>
    public static Node GameManagerTemplate(int missions = 50, int planes = 5, int[]? prizes = null)
    {
        var node = new Node("GameManager");
        node.AddComponent<GameManager>();
        var progress = node.AddComponent<GameProgress>();
        progress._isPlaneUnlocked = new bool[planes];
        node.AddComponent<Gold>();
        var catalogue = node.AddComponent<MissionInfoManager>();
        for (var i = 0; i <= missions; i++)
        {
            var entry = new Node($"Mission {i}");
            var info = entry.AddComponent<MissionInfo>();
            info._id = i;
            info._title = i == 0 ? new("Free flight", "自由飞行") : new($"Mission {i}", $"任务 {i}");
            if (prizes != null) (info._objective1Prize, info._objective2Prize, info._objective3Prize) = (prizes[0], prizes[1], prizes[2]);
            entry.SetParent(node, false);
            catalogue._missionInfos.Add(info);
        }
        return node;
    }

    /// <summary>A live game manager in the active scene.</summary>
    public static GameManager LiveGameManager(int missions = 50, int planes = 5, int[]? prizes = null)
    {
        var node = GameManagerTemplate(missions, planes, prizes);
        Engine.Current.Scenes.ActiveScene.AddRoot(node);
        return node.GetComponent<GameManager>()!;
    }
}
