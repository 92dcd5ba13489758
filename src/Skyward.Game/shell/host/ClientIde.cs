/*
 * Holds the numbers and strings with which ClientIdeSystem addresses the host. Text commands go
 * out as their string value, while audio commands are chosen by number and turned into a name by
 * AudioCommandName just before sending. That switch repeats the numbers as literals, so a
 * renumbered constant needs the same change there.
 */
namespace Skyward.Game.Shell;

/// <summary>The host command vocabulary: audio command numbers and the names of commands and callbacks.</summary>
public static class ClientIde
{
    public const int PlayMusic = 1;
    public const int PlaySound = 2;
    /// <summary>
    /// Goes out as "OpenMusic": Control(SetMusic, false) sends that name with the text
    /// "_false_0_0".
    /// </summary>
    public const int SetMusic = 3;
    public const int SetSound = 4;
    public const int StopMusic = 5;
    public const int StopSound = 6;
    public const int PauseMusic = 7;
    public const int PauseSound = 8;

    /// <summary>
    /// Sent from the receiver's Awake only after it has registered itself and reset its
    /// configuration.
    /// </summary>
    public const string Ready = "onReady";
    public const string ChannelInfo = "onChannelInfo";
    public const string Logout = "onLogout";
    public const string ABPath = "onAbPath";
    public const string ReqOperate = "onReqOperate";
    public const string onSideBar = "onShowSideCardView";
    public const string onInit = "onInit";
    public const string EnterGame = "onEnterGame";
    public const string vibShort = "onVibrateShort";
    public const string vibLong = "onVibrateLong";

    public const string Img = "CustomizeImg";
    public const string Interstitial = "ADInterstitial";
    /// <summary>
    /// Only this name and TestVideo make IS_VANTOR_CLIENT store its bool callback; with another
    /// name the callback is dropped.
    /// </summary>
    public const string Video = "ADShowVideo";
    public const string NativeNt = "ADShowNativeNt";
    public const string Native = "ADShowNative";
    public const string iconNative = "showIconNavtive";
    public const string HideNative = "ADHideNative";
    public const string Quit = "ADShowQuit";
    public const string MoreExciting = "ADShowMoreExciting";
    public const string Yscl = "YinSiZhengCe";
    public const string YsclVal = "YinSiZhengCeVal";
    public const string Alert = "ADShowAlert";
    public const string Toast = "ADShowTost";
    /// <summary>
    /// Test names must equal "Test" plus the plain name, because TestName builds them so:
    /// "ADShowVideo" becomes "TestADShowVideo", which must match TestVideo for the callback to be
    /// kept.
    /// </summary>
    public const string TestNative = "TestADShowNative";
    public const string TestInterstitial = "TestADInterstitial";
    public const string TestVideo = "TestADShowVideo";

    /// <summary>Commands the native-advertisement views report with the advertisement's id.</summary>
    public const string ReportAdShow = "reportAdShow";
    public const string ReportAdClick = "reportAdClick";
    public const string StartDownload = "startDownload";
    public const string ReportAdClose = "reportAdclose";

    /// <summary>The audio command names by number (0 is the empty name).</summary>
    public static string AudioCommandName(int command) => command switch
    {
        1 => "PlayMusic",
        2 => "PlaySound",
        3 => "OpenMusic",
        4 => "OpenSound",
        5 => "StopMusic",
        6 => "StopSound",
        7 => "PauseMusic",
        8 => "PauseSound",
        _ => "",
    };
}
