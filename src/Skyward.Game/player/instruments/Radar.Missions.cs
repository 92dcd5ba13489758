using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Player.Instruments;

/// <summary>The radar's side of the mission: a blip for every landmark the mission flown publishes.</summary>
public partial class Radar
{
    private Mission? _mission;
    private EventHandler<LandmarkMessageEvent>? _onAdd;
    private EventHandler<LandmarkMessageEvent>? _onRemove;

    /// <summary>
    /// At creation: the mission at the current index of the scene's mission manager, if there is one, is
    /// listened to; landmarks it already published are shown at once. Without one the radar only turns.
    /// </summary>
    partial void SubscribeToMission()
    {
        var manager = Node.FindWithTag(MissionManager.Tag)?.GetComponent<MissionManager>();
        if (manager == null) return;
        var missionNode = manager.MissionAt(GameManager.CurrentMission);
        _mission = missionNode?.GetComponent<Mission>();
        if (_mission == null) return;
        _onAdd ??= OnAddBlip;
        _onRemove ??= OnRemoveBlip;
        _mission.OnAddLandMark += _onAdd;
        _mission.OnRemoveLandMark += _onRemove;
        Log.Info($"Radar follows {missionNode!.Name}");
        foreach (var landmark in _mission.Landmarks) OnAddBlip(_mission, landmark);
    }

    public void OnAddBlip(object? sender, LandmarkMessageEvent msg)
    {
        // the table's icon and colour for the landmark's kind; a kind the table lacks gives a plain blip
        var meta = Node.FindWithTag(MissionManager.Tag)?.GetComponent<MissionManager>()?.MetaOf(msg.Objective);
        if (meta == null) Log.Warning($"Radar: no icon for landmarks of kind {msg.Objective}.");
        AddBlip(msg.MarkID, msg.Position, meta?.Icon, meta?.BG);
    }

    public void OnRemoveBlip(object? sender, LandmarkMessageEvent msg) => RemoveBlip(msg.MarkID);

    protected override void OnDestroy()
    {
        if (_mission == null) return;
        _mission.OnAddLandMark -= _onAdd;
        _mission.OnRemoveLandMark -= _onRemove;
    }
}
