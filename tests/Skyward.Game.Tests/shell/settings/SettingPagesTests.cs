/*
 * Exercises the pages of the settings panel and whether their changes last. Open loads the menu,
 * shows the panel and picks a tab; a test then works switches, sliders or key buttons and checks
 * the result in the mixer, the preferences or the key bindings. Relaunch disposes the world and
 * builds another over the same temporary directory, so what is read afterwards must have been
 * saved there. Panels, pages and the mixer belong to one world and have to be fetched again after
 * a relaunch.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell.Settings;

/// <summary>The settings' pages as a player uses them: sound, controls, keys and the game, each change applied at once and kept.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingPagesTests : IDisposable
{
    /// <summary>
    /// One directory per test, since xUnit creates the class for each test. It outlives the worlds
    /// built on it, which is what makes a relaunch possible.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-settings-").FullName;
    private ShellWorld _w;

    public SettingPagesTests() => _w = new ShellWorld(_dir);

    public void Dispose()
    {
        // The world goes first because it keeps its data in the directory that is deleted next.
        _w.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The tab is the last part of a node path, so it must match the node's name exactly: Sound,
    /// Controls, Keys or Game.
    /// </summary>
    private SettingPanel Open(string tab)
    {
        _w.LoadMenu();
        var panel = _w.Panels.ShowPanel<SettingPanel>()!;
        _w.Frames(30);
        _w.Click(panel, "Form/Tabs/" + tab);
        _w.Frames(2);
        return panel;
    }

    private void Relaunch()
    {
        // The old world is disposed before the new one starts, so two never share the directory
        // and anything saved on shutdown is there to be loaded.
        _w.Dispose();
        _w = new ShellWorld(_dir);
    }

    /// <summary>
    /// Looked up at each use and not kept in a field, so after a relaunch it gives the new world's
    /// mixer.
    /// </summary>
    private AudioMixer Mixer => _w.Engine.GetModule<AudioMixer>();

    /// <summary>The mix of the last <paramref name="seconds"/> of <paramref name="frames"/> frames run now.</summary>
    private float[] Mix(int frames, double seconds)
    {
        // The samples are interleaved stereo, so a buffer needs two floats per frame.
        var buffer = new float[Mixer.BufferedFrames * 2];
        Mixer.Read(buffer); // drop what was mixed before
        _w.Frames(frames);
        // Sized again because the frames just run have filled the mixer with a different amount of
        // sound.
        buffer = new float[Mixer.BufferedFrames * 2];
        var read = Mixer.Read(buffer);
        // The cast comes before the doubling, so the count stays even and the slice starts on a
        // left sample. At a rate of 48,000, half a second would be 24,000 frames or 48,000 floats.
        var keep = (int)(seconds * AudioFormat.SampleRate) * 2;
        // If less was mixed than asked for, the start is held at 0 and the whole recording is
        // returned.
        return buffer[Math.Max(0, read * 2 - keep)..(read * 2)];
    }

    [Fact]
    public void Music_off_leaves_the_mixers_music_at_zero_in_the_menu_in_flight_and_after_a_relaunch()
    {
        var panel = Open("Sound");
        // The music has to be heard first, or the silence checked later would prove nothing. 25
        // frames are half a second, of which the last 0.3 s are examined.
        Assert.True(Mix(25, 0.3).Any(s => s != 0f), "the menu music plays");
        _w.Click(panel, "Form/Pages/Sound/Music/Switch");
        Assert.True(PlayerPrefsMute("MusicBool"));
        Assert.Equal(0f, Mixer.GetGroupVolume(AudioGroup.Music));
        // The switch acts on one group: the effects stay at full volume.
        Assert.Equal(1f, Mixer.GetGroupVolume(AudioGroup.Effects));
        // the click's sound is over after a second; then only the music would be heard
        Assert.All(Mix(100, 0.5), s => Assert.Equal(0f, s));
        _w.Panels.HidePanel<SettingPanel>();
        _w.Frames(40);

        Relaunch();
        _w.LoadMenu();
        // No button was clicked in this world, so nothing but music could sound, and a longer
        // stretch can be checked than before.
        Assert.All(Mix(50, 0.8), s => Assert.Equal(0f, s));
        Assert.True(_w.Engine.Scenes.LoadScene("GameScene"), _w.Engine.Scenes.LastError);
        _w.Frames(5);
        Assert.Equal(0f, Mixer.GetGroupVolume(AudioGroup.Music));
        // Single also fails if the flight music is missing or there twice. Its source must still
        // exist in the Music group, since it is the group's volume that keeps it quiet.
        var flightMusic = Platform.Core.Component.FindAll<AudioSource>().Single(s => s.Clip?.Name == "FlightBGM");
        Assert.Equal(AudioGroup.Music, flightMusic.Group);
        // Guards against a false pass: the silence must come from the music group and not from a
        // mixer that has stopped altogether.
        Assert.True(Mix(25, 0.3).Any(s => s != 0f), "the engine is still heard");
    }

    /// <summary>
    /// The stored flag means muted: 1 is off, and a missing key counts as not muted.
    /// </summary>
    private bool PlayerPrefsMute(string key) => _w.Engine.Preferences.GetInt(key, 0) == 1;

    [Fact]
    public void Sound_off_silences_the_effects_and_the_volume_sliders_store_their_volumes_when_the_panel_closes()
    {
        var panel = Open("Sound");
        _w.Click(panel, "Form/Pages/Sound/Effects/Switch");
        Assert.True(PlayerPrefsMute("SoundBool"));
        Assert.Equal(0f, Mixer.GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(1f, Mixer.GetGroupVolume(AudioGroup.Music));
        // Sets the value on the component and skips the dragging; the frames below let the page
        // pass it on to the read-out and the volume.
        ShellWorld.Part(panel, "Form/Pages/Sound/Music/Music slider").GetComponent<Slider>()!.Value = 0.3f;
        ShellWorld.Part(panel, "Form/Pages/Sound/Effects/Sound slider").GetComponent<Slider>()!.Value = 0.6f;
        _w.Frames(2);
        Assert.Equal("30%", ShellWorld.Part(panel, "Form/Pages/Sound/Music/Music slider/Readout").GetComponent<Text>()!.Content);
        Assert.Equal(0.3f, _w.Engine.Preferences.GetFloat("Music", -1f));
        // the menu music follows the slider at once
        Assert.Equal(0.3f, BKMusic.instance.bgmSource!.Volume, 4);
        // The panel is closed before the relaunch because closing is what makes the volumes last.
        _w.Click(panel, "Form/Close");
        _w.Frames(40);
        Relaunch();
        Assert.Equal(0.3f, _w.Engine.Preferences.GetFloat("Music", -1f));
        Assert.Equal(0.6f, _w.Engine.Preferences.GetFloat("Sound", -1f));
        panel = Open("Sound");
        Assert.Equal(0.3f, ShellWorld.Part(panel, "Form/Pages/Sound/Music/Music slider").GetComponent<Slider>()!.Value);
        // The mute and the volume are stored apart: effects come back switched off although their
        // volume is 0.6, and music comes back on at 0.3.
        Assert.False(ShellWorld.Part(panel, "Form/Pages/Sound/Effects/Switch").GetComponent<Toggle>()!.IsOn);
        Assert.True(ShellWorld.Part(panel, "Form/Pages/Sound/Music/Switch").GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void The_controls_page_sets_inverted_pitch_sensitivity_and_the_dead_zone()
    {
        var panel = Open("Controls");
        _w.Click(panel, "Form/Pages/Controls/Invert/Switch");
        Assert.True(ControlPreferences.InvertPitch);
        Assert.Equal("On", ShellWorld.Part(panel, "Form/Pages/Controls/Invert/Switch/Label").GetComponent<Text>()!.Content);
        var sensitivity = ShellWorld.Part(panel, "Form/Pages/Controls/Sensitivity/Slider").GetComponent<Slider>()!;
        Assert.Equal(1f, sensitivity.Value);
        sensitivity.Value = 1.504f;
        ShellWorld.Part(panel, "Form/Pages/Controls/Dead zone/Slider").GetComponent<Slider>()!.Value = 0.2f;
        _w.Frames(2);
        // 1.504 comes back as 1.5, so the slider's value is rounded before it is stored, and the
        // read-out of 150% matches what is kept.
        Assert.Equal(1.5f, ControlPreferences.Sensitivity);
        Assert.Equal(0.2f, ControlPreferences.GamepadDeadZone);
        Assert.Equal("150%", ShellWorld.Part(panel, "Form/Pages/Controls/Sensitivity/Slider/Readout").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_full_screen_switch_asks_the_front_end_and_is_kept_for_the_next_launch()
    {
        var panel = Open("Game");
        Assert.False(_w.Engine.Services.Fullscreen);
        _w.Click(panel, "Form/Pages/Game/Full screen/Switch");
        Assert.True(_w.Engine.Services.Fullscreen);
        _w.Frames(2);
        Assert.Equal(1, _w.Engine.Preferences.GetInt(DisplaySettings.FullscreenKey, -1));
        // the front end's own key (F11) flips the wish too: the switch follows
        _w.Engine.Services.Fullscreen = false;
        _w.Frames(2);
        Assert.False(ShellWorld.Part(panel, "Form/Pages/Game/Full screen/Switch").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0, _w.Engine.Preferences.GetInt(DisplaySettings.FullscreenKey, -1));
        _w.Engine.Services.Fullscreen = true;
        _w.Frames(2);
        Relaunch();
        Assert.False(_w.Engine.Services.Fullscreen);
        // Reading the property has an effect: the new world starts windowed, and the stored choice
        // is applied when the settings are first asked for.
        _ = DisplaySettings.Current;
        Assert.True(_w.Engine.Services.Fullscreen);
    }

    /// <summary>
    /// Three frames give the page time to see the tap and to update its labels and status.
    /// </summary>
    private void Press(Key key)
    {
        _w.Engine.Input.Tap(key);
        _w.Frames(3);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_and_a_key_in_use_is_refused_with_a_message()
    {
        LanguageManager.SetLanguage(Language.English);
        var panel = Open("Keys");
        var page = ShellWorld.Part(panel, "Form/Pages/Keys").GetComponent<KeyBindingsPage>()!;
        var status = ShellWorld.Part(panel, "Form/Pages/Keys/Status").GetComponent<Text>()!;
        _w.Click(page.KeyButton(FlightControl.Gear, 0)!.Node);
        // A binding is named by its control and a slot counted from 0. While one is waiting, its
        // label shows an ellipsis in place of the key.
        Assert.Equal((FlightControl.Gear, 0), page.Waiting);
        Assert.Equal("…", KeyLabel(page, FlightControl.Gear, 0));
        Press(Key.Q);
        // A refused key also ends the waiting, so each new attempt below starts with another click
        // on the button.
        Assert.False(page.IsWaiting);
        Assert.Equal("Q is already used for Rudder left: choose another key.", status.Content);
        Assert.Equal("G", KeyLabel(page, FlightControl.Gear, 0));

        _w.Click(page.KeyButton(FlightControl.Gear, 0)!.Node);
        // The digit is refused for a different reason than Q: it is reserved for the throttle, and
        // the message says so instead of naming a control.
        Press(Key.Alpha3);
        Assert.Equal("3 is kept for setting the throttle: choose another key.", status.Content);

        _w.Click(page.KeyButton(FlightControl.Gear, 0)!.Node);
        Press(Key.K);
        Assert.Equal("Landing gear up/down: K", status.Content);
        Assert.Equal("K", KeyLabel(page, FlightControl.Gear, 0));
        // Checks the bindings that the game reads, since a changed label alone would not prove
        // that the key was rebound.
        Assert.Equal(Key.K, KeyBindings.Current.Get(FlightControl.Gear, 0));

        // the list follows the language at once
        SettingPanel.SwitchLanguage();
        _w.Frames(1);
        Assert.Equal("收放起落架：K", status.Content);
        Assert.Equal("收放起落架", ShellWorld.Part(panel, "Form/Pages/Keys/Right/Gear/Name").GetComponent<Text>()!.Content);
    }

    private static string KeyLabel(KeyBindingsPage page, FlightControl control, int slot) =>
        page.KeyButton(control, slot)!.Node.FindChild("Label")!.GetComponent<Text>()!.Content;

    [Fact]
    public void Escape_while_waiting_keeps_the_old_key_and_leaves_the_settings_open_and_reset_restores_the_defaults()
    {
        var panel = Open("Keys");
        var page = ShellWorld.Part(panel, "Form/Pages/Keys").GetComponent<KeyBindingsPage>()!;
        _w.Click(page.KeyButton(FlightControl.Brakes, 1)!.Node);
        // Escape has two meanings here: it cancels the waiting and would otherwise close the
        // panel. The 30 frames leave time for a wrongly started closing to show.
        Press(Key.Escape);
        _w.Frames(30);
        Assert.False(page.IsWaiting);
        Assert.True(panel.IsShowing);
        Assert.Equal(Key.Space, KeyBindings.Current.Get(FlightControl.Brakes, 1));

        _w.Click(page.KeyButton(FlightControl.Brakes, 1)!.Node);
        Press(Key.N);
        // The key is in force before Reset is pressed, so the return to Space below is the work of
        // Reset.
        Assert.Equal(Key.N, KeyBindings.Current.Get(FlightControl.Brakes, 1));
        _w.Click(panel, "Form/Pages/Keys/Reset");
        Assert.Equal(Key.Space, KeyBindings.Current.Get(FlightControl.Brakes, 1));
        Assert.Equal("Space", KeyLabel(page, FlightControl.Brakes, 1));
        // a key pressed while nothing waits changes nothing
        Press(Key.M);
        // Null means that no control has the key: M was pressed after the reset, with no slot
        // waiting to take it.
        Assert.Null(KeyBindings.Current.ControlOf(Key.M));
    }

    [Fact]
    public void In_flight_the_pause_key_pressed_for_a_binding_does_not_also_close_the_pause()
    {
        Assert.True(_w.Engine.Scenes.LoadScene("GameScene"), _w.Engine.Scenes.LastError);
        _w.Frames(3);
        // The settings are opened over the pause panel, so both are up when the pause key is
        // pressed for a binding.
        _w.Panels.ShowPanel<PausePanel>();
        _w.Frames(30);
        var panel = _w.Panels.ShowPanel<SettingPanel>()!;
        _w.Frames(30);
        _w.Click(panel, "Form/Tabs/Keys");
        _w.Frames(2);
        var page = ShellWorld.Part(panel, "Form/Pages/Keys").GetComponent<KeyBindingsPage>()!;
        _w.Click(page.KeyButton(FlightControl.View, 0)!.Node);
        Press(Key.P);
        _w.Frames(30);
        Assert.True(_w.Panels.IsShown<PausePanel>());
        Assert.Equal(Key.C, KeyBindings.Current.Get(FlightControl.View, 0)); // P is the pause's
        // The time scale is checked as well as the panel: a pause closed by the same key press
        // would have set the flight running behind the settings.
        Assert.Equal(0f, Platform.Time.Time.TimeScale);
    }
}
