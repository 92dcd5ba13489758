using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The host entries of a menu: the privacy button (shown when the channel has one), the more-games button, the
/// logout button and the support mail ("客服邮箱:" + mail in Chinese, "Email:" + mail otherwise).
/// </summary>
public class AdShowView : ChannelDrivenComponent
{
    public Node? ysclBtn;
    public Node? moreBtn;
    public Node? logoutBtn;
    public Text? mailText;

    protected override void OnChannel(ChannelObj channel)
    {
        ysclBtn?.SetActive(channel.ysclBtn);
        moreBtn?.SetActive(channel.moreGames);
        logoutBtn?.SetActive(channel.showLogout);
        if (mailText == null) return;
        mailText.Node.SetActive(channel.showMail);
        mailText.Content = (LanguageManager.mLanguage == Language.Chinese ? "客服邮箱:" : "Email:") + channel.mail;
    }

    /// <summary>The privacy button: the host shows the privacy policy.</summary>
    public void ShowPolicy() => AdShow.AdYscl();

    /// <summary>The more-games button.</summary>
    public void MoreGames() => AdShow.AdMore();
}
