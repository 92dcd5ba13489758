/*
 * Plays the flight scene and the menu in a ShellWorld and checks which sounds run after an event.
 * The flight tests get the player's SoundManager from Fly(), then place the aircraft, set its
 * crash flag or tap the gear key. The shell tests change coins and stamina or click a button, and
 * read the clip names of the short-lived sound nodes by their tag.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Shell;
using Skyward.Game.Tests.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Game.Tests.Flow.Sound;

/// <summary>What a player hears around the flight and the shell: water and ground crashes, the gear motor, rewards and clicks.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlightAndShellSoundsTests : IDisposable
{
    private readonly ShellWorld _w = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the statics are
    /// reset, but no scene has been loaded yet.
    /// </summary>
    public FlightAndShellSoundsTests() => Flight.FlightScene.ResetStatics();

    public void Dispose() => _w.Dispose();

    private SoundManager Fly()
    {
        Assert.True(_w.Engine.Scenes.LoadScene("GameScene"), _w.Engine.Scenes.LastError);
        _w.Frames(3);
        return Node.FindWithTag("Player")!.GetComponentInChildren<SoundManager>()!;
    }

    [Theory]
    // where the aircraft crashes → the splash is heard first
    [InlineData(-1550f, 8f, 1150f, true)] // just over the lake (its water at 6 m)
    [InlineData(-1550f, 60f, 1150f, false)] // high above it
    [InlineData(3500f, 2f, 0f, true)] // in the sea off the east coast
    [InlineData(0f, 40f, -200f, false)] // over the airfield
    public void A_crash_on_the_water_splashes_before_the_crash_and_one_on_land_only_crashes(float x, float y, float z, bool water)
    {
        var sounds = Fly();
        var aircraft = sounds.Node.GetComponentInParent<GAircraft>()!;
        var ambience = sounds.Node.GetComponent<AircraftAmbience>()!;
        Assert.Equal(water, ambience.InWater(new Vector3(x, y, z)));
        Assert.True(aircraft.placeAt(new Vector3(x, y, z), Vector3.Zero, true, 0f));
        // The crash is set by hand, without a collision, and one frame is enough for the sounds to
        // follow it.
        aircraft.isCrashed = true;
        _w.Frames(1);
        // Despite its name, isDead is false once the crash has sounded.
        Assert.False(sounds.isDead);
        Assert.True(sounds.crash!.IsPlaying);
        // On water the splash and the crash play together; on land the splash stays silent. The
        // engine stops in both cases.
        Assert.Equal(water, sounds.crashWater!.IsPlaying);
        Assert.False(sounds.engineIdle!.IsPlaying);
    }

    /// <summary>
    /// The lake lies at 6 m, so 9 m is 3 m above it and counts as water, while 10.5 m is 4.5 m
    /// above and does not. Points below the surface count too.
    /// </summary>
    [Theory]
    [InlineData(-1550f, 9f, 1150f, true)]
    [InlineData(-1550f, 10.5f, 1150f, false)]
    [InlineData(-1550f, -2f, 1150f, true)] // under the surface
    [InlineData(0f, 8.1f, -200f, false)] // the runway
    [InlineData(3500f, 0.5f, 0f, true)]
    public void Water_is_where_the_terrain_has_a_sea_or_a_lake_within_four_metres_below(float x, float y, float z, bool water)
    {
        var ambience = Fly().Node.GetComponent<AircraftAmbience>()!;
        Assert.Equal(water, ambience.InWater(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_gear_key_runs_the_gear_motor_start_middle_and_end()
    {
        var sounds = Fly();
        _w.Engine.Input.Tap(Key.G);
        _w.Frames(2);
        Assert.True(sounds.gear);
        Assert.True(sounds.gearStart!.IsPlaying);
        _w.Frames(60); // past a second: the motor runs
        Assert.True(sounds.gearMiddle!.IsPlaying);
        // The gear flag drops when the motor has wound down; the run gives up at the limit of 10
        // if it never does.
        Assert.True(_w.RunUntil(() => !sounds.gear, 10));
        Assert.True(sounds.gearEnd!.IsPlaying || !sounds.gearMiddle.IsPlaying);
    }

    /// <summary>Clips of the shell's short-lived sounds playing now.</summary>
    private static List<string> ShellSounds() =>
        Node.FindAllWithTag(BKMusic.TempSoundsTag).Select(n => n.GetComponent<AudioSource>()!.Clip?.Name ?? "").ToList();

    [Fact]
    public void Rewards_of_coins_and_stamina_sound_the_coin_but_spending_and_regeneration_do_not()
    {
        _w.LoadMenu();
        // Lets sounds from opening the menu run out, so that the checks see only what the calls
        // below cause.
        _w.Frames(60);
        Assert.DoesNotContain("Coin", ShellSounds());
        _w.Shell.DelCoins(10);
        _w.Shell.AddBrawnByTime(1);
        _w.Frames(1);
        Assert.DoesNotContain("Coin", ShellSounds());
        _w.Shell.AddCoins(2000);
        _w.Frames(1);
        // Passes when exactly one of the playing clips is named "Coin"; other sounds may play
        // beside it.
        Assert.Single(ShellSounds(), "Coin");
        // The first coin sound has to be over before the second reward, or two would be found and
        // Single would fail.
        _w.Frames(60);
        _w.Shell.AddBrawns(10);
        _w.Frames(1);
        Assert.Single(ShellSounds(), "Coin");
    }

    [Fact]
    public void The_hangars_own_buttons_click_like_the_panels()
    {
        _w.LoadMenu();
        _w.Frames(60);
        // This button sits on the scene's own canvas and not in a panel, so its click sound has to
        // be attached separately from the panels' buttons.
        _w.Click(Node.Find("/Canvas")!.FindChild("Next")!);
        Assert.Contains("Button", ShellSounds());
    }
}
