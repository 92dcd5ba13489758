using System.Text.Json.Nodes;

namespace Skyward.Desktop.Host;

/// <summary>
/// The channel configuration of the desktop build: platform "Pc", the exit and privacy buttons shown, no
/// advertisements of any kind, no safe inset. The project has no support mail box yet, so the mail line stays
/// hidden rather than showing an address nobody reads; setting <see cref="SupportMail"/> shows it.
/// </summary>
public static class DesktopChannel
{
    public const string SupportMail = "";

    public static readonly string Json = new JsonObject
    {
        ["channelName"] = "other",
        ["platform"] = "Pc",
        ["mail"] = SupportMail,
        ["showMail"] = SupportMail.Length > 0,
        ["ysclBtn"] = true,
        ["showExit"] = true,
        ["showLogout"] = true,
        ["moreGames"] = false,
        ["showAdIcon"] = false,
        ["showSideCard"] = false,
        ["safeSize"] = 0,
        ["entrance"] = "",
        ["SCIauthor"] = "",
        ["SCInumber"] = "",
        ["AGE"] = 0,
    }.ToJsonString();
}
