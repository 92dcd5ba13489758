/*
 * Loads the flight scene from the content root, picks a plane and checks the sound components that
 * its spawned aircraft carries. One test goes through the planes and compares clips and flags. The
 * other runs a second at full throttle and reads the mixed samples. Statics are reset before the
 * engine is built, and the content is attached before a scene or clip is loaded.
 */
using Skyward.Game.Flight;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Audio;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Flow.Sound;

/// <summary>The flight scene gives each plane of the fleet the sounds of its engine, and they reach the mix.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class AircraftSoundsTests : IDisposable
{
    private readonly Engine _engine;

    public AircraftSoundsTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
    }

    public void Dispose() => _engine.Dispose();

    private Node Fly(int plane)
    {
        Assert.True(_engine.Scenes.LoadScene("GameScene"), _engine.Scenes.LastError);
        // The choice has to be made between loading the scene and the first tick, before the
        // spawner creates the aircraft.
        Component.FindFirst<FreeFlightSpawner>()!.plane = plane;
        for (var i = 0; i < 3; i++) _engine.Tick(0.02);
        return Node.FindWithTag("Player")!;
    }

    /// <summary>
    /// Plane 4, the rotor, counts as prop but has no gear motor; plane 3, the jet, is the row with
    /// an afterburner.
    /// </summary>
    [Theory]
    [InlineData(0, "Sounds/PistonIdle", true, true, false)]
    [InlineData(1, "Sounds/TurbopropIdle", true, true, false)]
    [InlineData(3, "Sounds/JetIdle", false, true, true)]
    [InlineData(4, "Sounds/RotorIdle", true, false, false)]
    public void Each_plane_gets_the_sounds_of_its_engine(int plane, string idleClip, bool prop, bool gearMotor, bool afterburner)
    {
        var player = Fly(plane);
        var manager = player.GetComponentInChildren<SoundManager>()!;
        Assert.Equal("Visual models", manager.Node.Parent!.Name);
        // Compares instances: loading the same path again has to return the very clip that the
        // source holds.
        Assert.Same(_engine.Resources.Load<AudioClip>(idleClip), manager.engineIdle!.Clip);
        Assert.Equal(prop, manager.prop);
        var ambience = manager.Node.GetComponent<AircraftAmbience>()!;
        Assert.Equal(gearMotor, ambience.retractableGear);
        Assert.Equal(afterburner, ambience.afterburner != null);
        Assert.Same(player.GetComponent<GAircraft>(), ambience.aircraft);
        Assert.Single(player.GetComponentsInChildren<SoundManager>());
    }

    [Fact]
    public void At_full_throttle_the_engine_is_heard_and_the_flight_music_plays_at_the_stored_volume()
    {
        var player = Fly(0);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Sound")); // the flight scene applies the first-run volumes
        PlayerPrefs.SetFloat("Sound", 1f);
        // With the music at 0, the level measured below comes from the other sounds.
        PlayerPrefs.SetFloat("Music", 0f);
        player.GetComponent<Aircraft>()!.Throttle = 1f;
        var mixer = _engine.GetModule<AudioMixer>();
        for (var i = 0; i < 50; i++) _engine.Tick(0.02);
        var music = Node.Find("/Flight sounds/Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        // Two floats for each frame, one per stereo channel.
        var buffer = new float[mixer.BufferedFrames * 2];
        mixer.Read(buffer);
        // Squaring keeps positive and negative samples from cancelling out. The lower bound of
        // 0.02 rules out silence, and the next check keeps each sample within -1 to 1.
        var rms = MathF.Sqrt(buffer.Select(x => x * x).Average());
        Assert.InRange(rms, 0.02f, 1f);
        Assert.True(buffer.All(x => MathF.Abs(x) <= 1f));
    }
}
