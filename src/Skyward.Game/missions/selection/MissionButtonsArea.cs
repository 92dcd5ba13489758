using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>
/// The menu's mission row: button i shows catalogue entry offset + i, where offset = (number of buttons ×
/// current plane) + 1, so plane 0 shows missions 1 to 10 and plane 1 missions 11 to 20. A button with no
/// entry to show is hidden.
/// </summary>
public class MissionButtonsArea : Component
{
    public GameManager? _gameManager;
    public MissionInfoManager? _missionInfoManager;
    public List<MissionButton> _buttons = new();

    protected override void OnEnable() => UpdateButtons();

    /// <summary>Position in the catalogue of the row's first mission.</summary>
    public int CalculateMissionOffset() => _buttons.Count * GameManager.CurrentPlane + 1;

    public void UpdateButtons()
    {
        var catalogue = _missionInfoManager ?? (_gameManager ?? GameManager.Find())?.Catalogue;
        var offset = CalculateMissionOffset();
        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (button == null) continue;
            var info = catalogue == null ? null : EntryAt(catalogue, offset + i);
            button._missionInfo = info;
            button.Node.SetActive(info != null);
            if (info != null) button.UpdateButton();
        }
    }

    /// <summary>
    /// The entry at <paramref name="position"/>. The catalogue keeps each mission at the position of its id;
    /// while it has gaps (missions not yet made) the mission of that id is looked up instead, so a row never
    /// shows one mission in another's place. Null past the end and for a mission the catalogue does not hold.
    /// </summary>
    public static MissionInfo? EntryAt(MissionInfoManager catalogue, int position)
    {
        var entry = catalogue.At(position);
        if (entry != null && entry._id == position) return entry;
        return catalogue.At(catalogue.IndexOf(position));
    }
}
