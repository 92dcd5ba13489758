/*
 * Runs the shipped scenes in a full engine without a window and checks that the auxiliary parts
 * placed in them work together. Each test calls Load, which opens a scene, may swap the plane and
 * runs one tick, then uses Seconds to advance simulated time before looking nodes up by name, tag
 * or component. The flight code keeps static state such as the current wind source, so it is reset
 * around every engine.
 */
using System.Numerics;
using Skyward.Game.FlightAux;
using Skyward.Game.Player;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The auxiliaries as shipped: the airfield's wind sock and gunnery range, the jet's cannon and fire button, the Sandbox.</summary>
[Collection(FlightCollection.Name)]
public sealed class AuxiliaryContentTests : IDisposable
{
    private readonly Engine _engine;

    /// <summary>
    /// The statics are cleared before the engine exists, and the content loader is attached before
    /// a scene is asked for, since LoadScene takes its scenes from it.
    /// </summary>
    public AuxiliaryContentTests()
    {
        FlightScene.ResetStatics();
        _engine = new Engine();
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
    }

    public void Dispose()
    {
        // The engine goes first, so that statics touched during its teardown are cleared as well.
        _engine.Dispose();
        FlightScene.ResetStatics();
    }

    /// <summary>
    /// Plane 0 keeps whatever the scene placed. Another number counts only where the scene has a
    /// FreeFlightSpawner; elsewhere it is ignored without an error.
    /// </summary>
    private void Load(string scene, int plane = 0)
    {
        Assert.True(_engine.Scenes.LoadScene(scene), _engine.Scenes.LastError);
        if (plane != 0 && Component.FindFirst<FreeFlightSpawner>() is { } spawner)
        {
            // the flight scene placed its default plane as it loaded: put the one asked for there instead
            if (Node.FindWithTag("Player") is { } placed) Node.DestroyImmediate(placed);
            // The old plane is already gone at this point, so a later search for the Player tag
            // can find only the new one.
            spawner.Spawn(plane);
        }
        // One tick lets the new nodes run before the log is checked, so the check covers loading,
        // spawning and the first step.
        _engine.Tick(_engine.Time.FixedDeltaTime);
        Assert.Empty(_engine.Log.Errors);
    }

    private void Seconds(float seconds)
    {
        // The cast drops any part of a step; with a step of 0.02, for example, one second is about
        // 50 ticks.
        for (var i = 0; i < (int)(seconds / _engine.Time.FixedDeltaTime); i++) _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    [Fact]
    public void The_airfields_wind_sock_turns_to_point_where_the_breeze_blows_and_fills_with_it()
    {
        Load("GameScene");
        var pivot = Node.Find("WindMeterPivot")!;
        Assert.NotNull(Node.Find("WindMeterNode"));
        Assert.NotNull(Node.Find("WindMeterScaler"));
        Seconds(8f);
        var wind = Vector3.Normalize(Game.Flight.GWindBasic.windAt(pivot.Position));
        // Both vectors have length 1, so the dot product is the cosine of the angle between them,
        // and 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(pivot.Forward, wind) > 0.99f, $"sock {pivot.Forward}, wind {wind}");
        var sock = pivot.Parent!.GetComponent<GSWindMeterAux>()!;
        Assert.InRange(sock.vangle, 5f, 60f); // a 3-6 m/s breeze lifts a sock part way
    }

    [Fact]
    public void The_range_targets_stand_on_the_island_and_are_solid_ground_to_rounds()
    {
        Load("GameScene");
        var terrain = Node.Find("Terrain")!.GetComponent<ProceduralTerrain>()!;
        var targets = Component.FindAll<ShootingTarget>();
        Assert.Equal(9, targets.Count);
        foreach (var target in targets)
        {
            var p = target.Node.Position;
            // Compared to two decimals, so a target may neither float above the terrain nor sink
            // into it.
            Assert.Equal(terrain.HeightAt(p.X, p.Z), p.Y, 2);
            var solid = target.intact!.GetComponentInChildren<BoxCollider>()!;
            // The collider must carry the ground layer itself, as layers are set node by node.
            Assert.Equal(LayerMask.GroundLayer, solid.Node.Layer);
            Assert.False(target.wreck!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_fire_button_shows_only_when_the_plane_flown_carries_a_gun(int plane, bool shown)
    {
        Load("GameScene", plane);
        Seconds(1f);
        var player = Node.FindWithTag("Player")!;
        Assert.Equal(shown, player.GetComponentInChildren<GSGunAux>() != null);
        // The Fire child is checked because it is the part that is switched on and off.
        Assert.Equal(shown, Node.Find("GunButton")!.FindChild("Fire")!.ActiveSelf);
    }

    [Fact]
    public void The_free_flight_jet_fires_its_cannon_from_the_keyboard()
    {
        Load("GameScene", 3);
        Seconds(0.5f);
        var gun = Node.FindWithTag("Player")!.GetComponentInChildren<GSGunAux>()!;
        Assert.Equal(40, gun.ProjectilesMade); // made ready at start
        _engine.Input.SetKey(Platform.Input.Key.Return, true);
        Seconds(1f);
        _engine.Input.SetKey(Platform.Input.Key.Return, false);
        // The key is held for the whole second, so this measures the rate of fire, about 12 a
        // second, with one shot of slack either way for timing.
        Assert.InRange(gun.Shots, 11, 13);
        // The count made at start has not grown, so the shots came from those 40 projectiles.
        Assert.Equal(40, gun.ProjectilesMade);
        Assert.Empty(_engine.Log.Errors);
    }

    [Fact]
    public void The_sandbox_flies_the_jet_under_the_rig_with_its_sounds_sky_and_markers()
    {
        Load("Sandbox");
        Seconds(1f);
        var rig = Node.FindWithTag("Player")!.GetComponent<GSCameraAux>()!;
        Assert.Equal((1, 1, 1, 1, 1), (rig.soundmin_count, rig.soundmax_count, rig.soundstall_count, rig.soundcrash_count, rig.soundwind_count));
        Assert.True(rig.skyboxRenderingEnabled && rig.fogEnabled);
        Assert.True(rig.cameraExternalEnabled);
        Assert.Equal(30000f, Camera.Main!.FarClipPlane);
        Assert.NotNull(rig.speedmeter);
        // The label follows the current language, which is static, so the expected prefix is
        // chosen at run time.
        Assert.StartsWith(Game.Flow.LanguageManager.mLanguage == Game.Flow.Language.Chinese ? "速度" : "speed", rig.speedmeter!.Content);
        Assert.NotNull(rig._UpTex);
        Assert.NotNull(rig.ground!.GetComponent<MeshRenderer>()!.DrawMaterial.GetTexture("_Cube"));
        Assert.False(_engine.Services.CursorVisible); // the rig's cross-hair stands in for it

        // the 40,000 m preset: the zenith goes black and the fog thins
        Component.FindFirst<CameraRigDriver>()!.PlaceAtPreset(2);
        Seconds(0.5f);
        // The jet keeps flying during the half second, so its height is only held to a band around
        // the preset.
        Assert.InRange(rig.ViewerHeight, 39000f, 40100f);
        Assert.Equal(1f, rig.fog01);
        Assert.Equal(0, rig.SkyColorAlong(Vector3.UnitY).B);
        Assert.Empty(_engine.Log.Errors);
    }
}
