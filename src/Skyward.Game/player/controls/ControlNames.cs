/*
 * Maps a flight control and a language to the label shown to the player. One switch holds both
 * wordings of a control side by side, and the single-language lookup picks from that pair, so a
 * label is edited in one place only.
 */
using Skyward.Game.Flow;

namespace Skyward.Game.Player;

/// <summary>What the key list and the controls overlay call each flight control, in either language.</summary>
public static class ControlNames
{
    /// <summary>
    /// Any language other than Chinese gets the English text, so a further language would read as
    /// English until it has its own branch here.
    /// </summary>
    public static string Of(FlightControl control, Language language)
    {
        var (english, chinese) = Texts(control);
        return language == Language.Chinese ? chinese : english;
    }

    /// <summary>
    /// A control without an arm falls through to its enum name in both languages instead of
    /// throwing, so a forgotten entry shows up as a raw identifier on screen.
    /// </summary>
    public static (string English, string Chinese) Texts(FlightControl control) => control switch
    {
        FlightControl.PitchUp => ("Nose up (pull back)", "抬头（拉杆）"),
        FlightControl.PitchDown => ("Nose down (push forward)", "低头（推杆）"),
        FlightControl.RollLeft => ("Roll left", "向左滚转"),
        FlightControl.RollRight => ("Roll right", "向右滚转"),
        FlightControl.RudderLeft => ("Rudder left", "左舵"),
        FlightControl.RudderRight => ("Rudder right", "右舵"),
        FlightControl.ThrottleUp => ("Throttle up", "加大油门"),
        FlightControl.ThrottleDown => ("Throttle down", "减小油门"),
        FlightControl.ThrottleIdle => ("Throttle to idle", "油门收到慢车"),
        FlightControl.TrimNoseUp => ("Trim nose up", "配平抬头"),
        FlightControl.TrimNoseDown => ("Trim nose down", "配平低头"),
        FlightControl.Flaps => ("Flaps down (with Shift: up)", "放下襟翼（按住 Shift：收起）"),
        FlightControl.Gear => ("Landing gear up/down", "收放起落架"),
        FlightControl.Brakes => ("Wheel brakes (hold)", "机轮刹车（按住）"),
        FlightControl.Engine => ("Engine on/off", "发动机开/关"),
        FlightControl.View => ("Change view", "切换视角"),
        FlightControl.Fire => ("Fire the cannon (hold)", "机炮射击（按住）"),
        FlightControl.Drop => ("Drop water or cargo", "投水或投放货物"),
        FlightControl.Restart => ("Fly again after a crash", "坠毁后重新起飞"),
        FlightControl.Pause => ("Pause", "暂停"),
        _ => (control.ToString(), control.ToString()),
    };
}
