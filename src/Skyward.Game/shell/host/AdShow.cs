using Skyward.Game.Flow;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>Shortcuts for the advertisement placements and the host's dialogs, alerts and vibration.</summary>
public static class AdShow
{
    public static void AdCom() => ClientIdeSystem.Control(ClientIde.Native, "101");

    /// <summary>The pause placement, then an interstitial.</summary>
    public static void AdPause()
    {
        AdCom();
        ClientIdeSystem.Control(ClientIde.TestInterstitial);
    }

    public static void AdLoad() => ClientIdeSystem.Control(ClientIde.Native, "102");
    public static void AdLoadEnd() => ClientIdeSystem.Control(ClientIde.Native, "144");
    public static void AdWin() => ClientIdeSystem.Control(ClientIde.TestNative, "103");
    public static void AdLost() => ClientIdeSystem.Control(ClientIde.TestNative, "104");
    public static void AdLevelChoose() => ClientIdeSystem.Control(ClientIde.Native, "105");
    public static void AdHome() => ClientIdeSystem.Control(ClientIde.Native, "106");
    public static void AdOther() => ClientIdeSystem.Control(ClientIde.Native, "107");
    public static void AdInGame() => ClientIdeSystem.Control(ClientIde.Native, "108");
    public static void AdInGamePause() => ClientIdeSystem.Control(ClientIde.Native, "109");
    public static void AdStartToGame() => ClientIdeSystem.Control(ClientIde.Native, "110");
    public static void AdQuit() => ClientIdeSystem.Control(ClientIde.Quit);
    public static void AdLogout() => ClientIdeSystem.Control(ClientIde.Logout);
    public static void AdYscl() => ClientIdeSystem.Control(ClientIde.Yscl);
    public static void AdMore() => ClientIdeSystem.Control(ClientIde.MoreExciting);
    public static void AdSideBar() => ClientIdeSystem.Control(ClientIde.onSideBar);
    public static void AdVibLong() => ClientIdeSystem.Control(ClientIde.vibLong);
    public static void AdVibShort() => ClientIdeSystem.Control(ClientIde.vibShort);

    /// <summary>Asks the host to show <paramref name="ch"/> when the game is in Chinese, else <paramref name="en"/>.</summary>
    public static void AdAlert(string ch, string en) => ClientIdeSystem.Control(ClientIde.Alert, AdFanYi(ch, en));

    /// <summary>The text of the current language.</summary>
    public static string AdFanYi(string ch, string en) => LanguageManager.mLanguage == Language.Chinese ? ch : en;

    /// <summary>Asks for the channel: runs <paramref name="action"/> when the host shows its own exit dialog, else <paramref name="exitAction"/>.</summary>
    public static void AdQuitFrom(Action action, Action exitAction) =>
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) =>
        {
            if (channel.showExit) action();
            else exitAction();
        });

    /// <summary>Asks for the channel, logs it, and runs <paramref name="action"/> on the oppo channel.</summary>
    public static void AdIsOppo(Action action) =>
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) =>
        {
            Log.Info("channel: " + channel.initChannel);
            if (channel.initChannel == Channel.oppo) action();
        });

    /// <summary>Whole days between the calendar days of <paramref name="start"/> and <paramref name="end"/>.</summary>
    public static int AdDayDiff(DateTime start, DateTime end) => (int)(end.Date - start.Date).TotalDays;
}
