/*
 * Tests the menu components singly on bare nodes in a GameWorld, with no scene loaded. A test
 * usually stores preferences first, creates the node, runs a frame so that the component starts,
 * then acts and reads back preferences, node activity or audio state. Preferences and the victory
 * count are reached through statics, so the class belongs to the collection for tests that share
 * them. Each test has its own world, which Dispose() releases.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flow.Menus;

/// <summary>The back key and its toggle, the launch counter and rating prompt, mute switches and volume sliders.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuHelpersTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void Press(Key key)
    {
        _world.Engine.Input.Tap(key);
        // The frames let the handlers see the tap before the caller asserts, and keep repeated
        // presses apart.
        _world.Frames(2);
    }

    [Fact]
    public void Three_back_presses_on_a_toggle_raise_the_press_three_times_and_the_toggle_once_on_the_second()
    {
        var toggle = Node.Create("Back").AddComponent<BackButtonToggle>();
        var pressed = 0;
        var toggledAt = new List<int>();
        toggle.DoThisWhenBackButtonPressed += () => pressed++;
        // Stores the press count at the moment of the toggle. The expected [2] therefore proves
        // that it fired once and that the second press was raised before it; the other order would
        // store 1.
        toggle.DoThisWhenToggled += () => toggledAt.Add(pressed);
        _world.Frames(1);
        for (var i = 0; i < 3; i++) Press(Key.Escape);
        Assert.Equal(3, pressed);
        Assert.Equal([2], toggledAt);
    }

    [Fact]
    public void A_disabled_back_handler_ignores_the_key_until_enabled_again()
    {
        var handler = Node.Create("Back").AddComponent<BackButtonHandler>();
        var pressed = 0;
        handler.DoThisWhenBackButtonPressed += () => pressed++;
        _world.Frames(1);
        handler.Enabled = false;
        Press(Key.Escape);
        Assert.Equal(0, pressed);
        handler.Enabled = true;
        // The count ends at 1, not 2: the press made while the handler was disabled is dropped,
        // not kept for later.
        Press(Key.Escape);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// The last row is the top of the int range, where adding one would overflow to a negative
    /// number; the stored count has to come out as 2 instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue, 2)]
    public void Each_launch_counts_one_more(int stored, int after)
    {
        PlayerPrefsHelper.SetExecutionCount(stored);
        Node.Create("Counter").AddComponent<ExecutionCounter>();
        _world.Frames(1);
        Assert.Equal(after, PlayerPrefsHelper.GetExecutionCount());
    }

    [Fact]
    public void Eight_launches_count_eight_and_the_prompt_comes_on_even_ones()
    {
        var shown = new List<int>();
        var world = _world;
        for (var launch = 1; launch <= 8; launch++)
        {
            // The first launch uses the fixture's world, so eight launches take seven relaunches.
            // The stored count has to survive each of them to reach 8.
            if (launch > 1) world = world.Relaunch();
            Node.Create("Counter").AddComponent<ExecutionCounter>();
            // The screen must see the count after this launch has raised it. Launch 2 reads 2 and
            // prompts; reading the old value 1 would move the prompts to the odd launches.
            var rate = Node.Create("Rate us").AddComponent<RateUsScreen>();
            var prompt = Node.Create("Prompt", rate.Node);
            world.Frames(1);
            if (prompt.ActiveSelf) shown.Add(launch);
        }
        Assert.Equal(8, PlayerPrefsHelper.GetExecutionCount());
        Assert.Equal([2, 4, 6, 8], shown);
        world.Dispose();
    }

    /// <summary>
    /// In the third row three victories bring the prompt on an odd launch count and are used up,
    /// going from 3 to 0. In the fourth the rating outweighs both the even count and the victories,
    /// which stay at 3.
    /// </summary>
    [Theory]
    // launches, victories, rated → prompt shown, victories afterwards
    [InlineData(7, 1, false, false, 1)]
    [InlineData(8, 1, false, true, 1)]
    [InlineData(7, 3, false, true, 0)]
    [InlineData(8, 3, true, false, 3)]
    public void The_rating_prompt_follows_rating_victories_and_the_launch_count(int launches, int victories, bool rated, bool shown, int victoriesAfter)
    {
        PlayerPrefsHelper.SetExecutionCount(launches);
        GameManager.Victories = victories;
        if (rated) PlayerPrefsHelper.SaveGameRating();
        // ShouldShow() also resets the victories when they cause the prompt, so it is called once
        // and the victories are read after it.
        Assert.Equal(shown, RateUsScreen.ShouldShow());
        Assert.Equal(victoriesAfter, GameManager.Victories);
    }

    [Fact]
    public void Rating_opens_the_store_page_and_is_remembered()
    {
        var button = Node.Create("Rate").AddComponent<RateUsButton>();
        button.Identifier = "com.example.game";
        button.RateGame();
        Assert.Equal("market://details?id=com.example.game", _world.Engine.Services.OpenedAddresses.Single());
        Assert.True(PlayerPrefsHelper.GetRating());
        Assert.False(RateUsScreen.ShouldShow());
    }

    [Fact]
    public void With_music_muted_the_switch_starts_muted_and_the_first_click_unmutes_and_stores_it()
    {
        PlayerPrefsHelper.SetMusicMute(true);
        var music = Node.Create("Music").AddComponent<AudioSource>();
        var image = Node.Create("Mute image");
        image.SetActive(false);
        var button = Node.Create("Mute");
        // The node is inactive while the component is added, so it wakes only at SetActive(true),
        // when both fields are set. On an active node it would wake before it had a source or an
        // image to switch.
        button.SetActive(false);
        var mute = button.AddComponent<MuteButton>();
        mute._audioSouce = music;
        mute._muteImage = image;
        button.SetActive(true);
        Assert.True(mute._clicked);
        Assert.True(image.ActiveSelf);
        Assert.True(music.Mute);

        mute.OnClick();
        Assert.False(image.ActiveSelf);
        Assert.False(music.Mute);
        // The default of -1 tells a stored 0 (not muted) from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("MusicBool", -1));
    }

    [Fact]
    public void Muting_the_sound_hides_the_sound_object_and_stores_it()
    {
        var sound = Node.Create("Sound");
        var mute = Node.Create("Mute").AddComponent<MuteButton>();
        // Only the sound object is set here, so OnClick() has to work without a music source or an
        // image, and to store the sound switch.
        mute._audioSouceObject = sound;
        mute.OnClick();
        Assert.False(sound.ActiveSelf);
        Assert.True(PlayerPrefsHelper.GetSoundMute());
    }

    /// <summary>
    /// The node's name selects the preference key. The third name matches neither slider, so the
    /// stored 0.7 is ignored and the slider keeps the 0.25 it was given.
    /// </summary>
    [Theory]
    [InlineData("Music slider", "Music", 0.3f, 0.3f)]
    [InlineData("Sound slider", "Sound", 0.7f, 0.7f)]
    [InlineData("Other slider", "Sound", 0.7f, 0.25f)]
    public void A_volume_slider_shows_its_stored_volume(string sliderName, string key, float stored, float shown)
    {
        PlayerPrefs.SetFloat(key, stored);
        var node = Node.Create(sliderName);
        node.AddComponent<RectTransform>();
        var slider = node.AddComponent<Slider>();
        // Gives the slider a value unlike the stored ones without raising its change event, so a
        // volume that was never loaded shows up as 0.25.
        slider.SetValueWithoutNotify(0.25f);
        node.AddComponent<VolumeLoad>();
        _world.Frames(1);
        Assert.Equal(shown, slider.Value, 5);
    }

    [Fact]
    public void After_the_first_run_defaults_a_volume_slider_shows_half_and_moving_it_stores_the_sound_volume()
    {
        Node.Create("Volumes").AddComponent<SetSound>();
        // The defaults need a frame of their own: the slider created next reads the stored volume
        // when it starts.
        _world.Frames(1);
        var node = Node.Create("Sound slider");
        node.AddComponent<RectTransform>();
        var slider = node.AddComponent<Slider>();
        var volume = node.AddComponent<VolumeSlider>();
        volume._audioSource = Node.Create("Sound").AddComponent<AudioSource>();
        _world.Frames(1);
        Assert.Equal(0.5f, slider.Value, 5);
        // Setting Value raises the change event, and through it the new volume reaches both the
        // preference and the audio source.
        slider.Value = 0.8f;
        Assert.Equal(0.8f, PlayerPrefs.GetFloat("Sound"), 5);
        Assert.Equal(0.8f, volume._audioSource.Volume, 5);
    }
}
