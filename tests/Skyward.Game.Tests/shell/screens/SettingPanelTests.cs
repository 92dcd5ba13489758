/*
 * Opens the settings panel in a ShellWorld and checks the sound buttons, the language button, and
 * the entries that depend on the channel. The channel's answer is fed in by the test after the
 * panel is open, so the panel has to change while it is showing. Outcomes are read from the
 * buttons' visibility, the listener's volume, the stored preferences and the commands sent to the
 * host.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>The settings panel: sound on and off, the language, and the entries the channel decides.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    private SettingPanel Open()
    {
        var panel = _w.Panels.ShowPanel<SettingPanel>()!;
        _w.Frames(30);
        return panel;
    }

    [Fact]
    public void Sound_off_silences_everything_and_stores_the_shell_levels_and_on_brings_it_back()
    {
        var panel = Open();
        // The two buttons take turns in one place: musicCloseBtn shows while the sound is on and
        // turns it off, and musicOpenBtn does the reverse.
        Assert.True(panel.musicCloseBtn!.Node.ActiveSelf);
        Assert.False(panel.musicOpenBtn!.Node.ActiveSelf);
        _w.Click(panel.musicCloseBtn.Node);
        Assert.Equal(0f, AudioListener.Volume);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, _w.Engine.Preferences.GetFloat("GameMusicValue", -1f));
        Assert.True(panel.musicOpenBtn.Node.ActiveSelf);
        _w.Click(panel.musicOpenBtn.Node);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, _w.Engine.Preferences.GetFloat("GameSoundValue", -1f));
        Assert.True(panel.musicCloseBtn.Node.ActiveSelf);
    }

    [Fact]
    public void The_channel_shows_log_out_and_the_support_address_which_follows_the_language()
    {
        LanguageManager.SetLanguage(Language.English);
        var panel = Open();
        Assert.False(panel.logoutBtn!.Node.ActiveSelf);
        Assert.False(panel.email!.Node.ActiveSelf);
        ShellWorld.AnswerChannel("""{"showLogout": true, "showMail": true, "mail": "help@example.org"}""");
        Assert.True(panel.logoutBtn.Node.ActiveSelf);
        Assert.Equal("Email:help@example.org", panel.email.Content);
        // The language button is on the Game page, so that tab has to be opened before the button
        // can be clicked.
        _w.Click(panel, "Form/Tabs/Game");
        _w.Frames(1);
        _w.Click(panel.languageBtn!.Node);
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        // Both the prefix and the address are checked again: a language change must rebuild the
        // line without losing the address that the channel sent.
        Assert.Equal("客服邮箱:help@example.org", panel.email.Content);
        Assert.Equal("中文", panel.languageBtn.Node.FindChild("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal(1, _w.Engine.Preferences.GetInt(LanguageState.PreferenceKey, -1));
    }

    [Fact]
    public void Leaving_asks_first_when_the_channel_wants_it_and_yes_quits_through_the_host()
    {
        var panel = Open();
        _w.Click(panel.exitBtn!.Node);
        var exit = _w.Panels.FindPanel<ExitPanel>()!;
        // The panel already exists but is transparent, so that a channel wanting no confirmation
        // never makes a question flash up.
        Assert.Equal(0f, exit.canvasGroup!.Alpha); // unseen until the channel answers
        ShellWorld.AnswerChannel("""{"showExit": true}""");
        _w.Frames(30);
        Assert.True(exit.IsShowing);
        _w.Click(exit, "Form/Yes");
        Assert.Contains(("ADShowQuit", ""), _w.Engine.Services.Host.SentCommands);
    }

    [Fact]
    public void Without_a_confirmation_from_the_channel_the_exit_button_quits_at_once()
    {
        var panel = Open();
        _w.Click(panel.exitBtn!.Node);
        ShellWorld.AnswerChannel("""{"showExit": false}""");
        // Nothing was clicked after the exit button: the channel's answer alone sends the quit
        // command.
        Assert.Contains(("ADShowQuit", ""), _w.Engine.Services.Host.SentCommands);
    }
}
