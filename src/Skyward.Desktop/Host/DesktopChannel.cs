using System.Text.Json.Nodes;

namespace Skyward.Desktop.Host;

/// <summary>
/// The channel configuration of the desktop build: platform "Pc", the exit and privacy buttons shown, no
/// advertisements of any kind, no safe inset, the project's support mail.
/// </summary>
public static class DesktopChannel
{
    public const string SupportMail = "support@skyward.example";

    public static readonly string Json = new JsonObject
    {
        ["channelName"] = "other",
        ["platform"] = "Pc",
        ["mail"] = SupportMail,
        ["showMail"] = true,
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
