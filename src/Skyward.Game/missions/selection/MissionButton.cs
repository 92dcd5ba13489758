using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>
/// One mission of the menu's mission row: its picture, title, the gold of its three stars together, and a mark
/// over each star still to earn. Clicking it opens the info screen on its mission.
/// </summary>
public class MissionButton : Component
{
    public MissionInfo? _missionInfo;
    public Image? _image;
    public Text? _title;
    public Text? _money;

    /// <summary>Shown while star 0, 1 or 2 of the mission is still locked.</summary>
    public Node? _star1off;
    public Node? _star2off;
    public Node? _star3off;

    public MissionInfoScreen? _missionInfoScreen;

    /// <summary>
    /// Opens the info screen when no screen object is set (a screen built on demand, such as a menu panel).
    /// </summary>
    public Action<MissionInfo>? OpenScreen;

    protected override void OnEnable() => UpdateButton();

    /// <summary>Fills the button from its mission; a button without one shows nothing of a mission.</summary>
    public void UpdateButton()
    {
        var info = _missionInfo;
        MissionInfo.ShowPicture(_image, info);
        BilingualLabel.Show(_title, info?._title);
        if (_money != null) _money.Content = info == null ? "" : TotalPrize(info).ToString(CultureInfo.InvariantCulture);
        var progress = GameManager.Find()?.GetProgress();
        Node?[] marks = [_star1off, _star2off, _star3off];
        for (var star = 0; star < marks.Length; star++)
            marks[star]?.SetActive(info == null || progress == null || !progress.IsStarUnlocked(info._id, star));
    }

    /// <summary>The gold of all three stars of a mission.</summary>
    public static int TotalPrize(MissionInfo info) =>
        (int)Math.Clamp((long)info._objective1Prize + info._objective2Prize + info._objective3Prize, int.MinValue, int.MaxValue);

    /// <summary>Gives the info screen this button's mission and shows it.</summary>
    public void ShowMissionInfoScreen()
    {
        if (_missionInfo == null) return;
        if (_missionInfoScreen != null) _missionInfoScreen.Show(_missionInfo);
        else OpenScreen?.Invoke(_missionInfo);
    }
}
