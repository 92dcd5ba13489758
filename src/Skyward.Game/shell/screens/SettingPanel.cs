using Skyward.Game.Flow;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings screen: the shell's sound on or off, exit and (when the channel offers it) log out, and the
/// support address when the channel gives one.
/// </summary>
public class SettingPanel : BasePanel
{
    public Button? closeBtn;
    public Button? musicOpenBtn;
    public Button? musicCloseBtn;
    public Button? soundOpenBtn;
    public Button? soundCloseBtn;
    public Button? exitBtn;
    public Button? logoutBtn;
    public Text? email;

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdWin();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        logoutBtn?.Node.SetActive(false);
        email?.Node.SetActive(false);
        ClientIdeSystem.Control(ClientIde.ChannelInfo, channel =>
        {
            if (IsDestroyed) return;
            logoutBtn?.Node.SetActive(channel.showLogout);
            if (email == null) return;
            email.Node.SetActive(channel.showMail);
            email.Content = Pick("Email:", "客服邮箱:") + channel.mail;
        });
        Wire(closeBtn, () => UIManager.Instance.HidePanel<SettingPanel>());
        Wire(musicOpenBtn, MusicOn);
        Wire(musicCloseBtn, MusicOff);
        Wire(exitBtn, () => UIManager.Instance.ShowPanel<ExitPanel>());
        Wire(logoutBtn, () => UIManager.Instance.ShowPanel<LogoutPanel>());
        ShowSoundState(BKMusic.SoundsOn);
    }

    /// <summary>Turns all sound on.</summary>
    public void MusicOn()
    {
        BKMusic.instance.OpenSounds();
        ShowSoundState(true);
    }

    /// <summary>Turns all sound off.</summary>
    public void MusicOff()
    {
        BKMusic.instance.StopSounds();
        ShowSoundState(false);
    }

    private void ShowSoundState(bool on)
    {
        musicOpenBtn?.Node.SetActive(!on);
        musicCloseBtn?.Node.SetActive(on);
    }
}
