using Skyward.Game.Flow;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings screen: the shell's sound on or off, the language, exit and (when the channel offers it) log
/// out, and the support address when the channel gives one; behind its tabs the pages of the sound, the
/// controls, the keys and the game (<see cref="SettingTabs"/>, <see cref="SoundSettingsPage"/>,
/// <see cref="ControlSettingsPage"/>, <see cref="KeyBindingsPage"/>, <see cref="GeneralSettingsPage"/>).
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

    /// <summary>Switches between English and Chinese (the choice is kept for the next launch).</summary>
    public Button? languageBtn;

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdWin();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
        // the sliders' last positions, kept for the next launch
        if (CurrentEngine.Preferences.Dirty) CurrentEngine.Preferences.Save();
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
            if (email.GetComponent<LanguageTextComponent>() is { } both) both.SetTexts("Email:" + channel.mail, "客服邮箱:" + channel.mail);
            else email.Content = Pick("Email:", "客服邮箱:") + channel.mail;
        });
        Wire(closeBtn, () => UIManager.Instance.HidePanel<SettingPanel>());
        Wire(musicOpenBtn, MusicOn);
        Wire(musicCloseBtn, MusicOff);
        Wire(exitBtn, () => UIManager.Instance.ShowPanel<ExitPanel>());
        Wire(logoutBtn, () => UIManager.Instance.ShowPanel<LogoutPanel>());
        Wire(languageBtn, SwitchLanguage);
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

    /// <summary>Shows every text in the other language from now on, and remembers the choice.</summary>
    public static void SwitchLanguage()
    {
        var next = LanguageManager.mLanguage == Language.Chinese ? Language.English : Language.Chinese;
        LanguageManager.SetLanguage(next);
        PlayerPrefs.SetInt(LanguageState.PreferenceKey, (int)next);
        PlayerPrefs.Save();
    }

    private void ShowSoundState(bool on)
    {
        musicOpenBtn?.Node.SetActive(!on);
        musicCloseBtn?.Node.SetActive(on);
    }
}
