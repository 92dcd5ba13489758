using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class WindTests
{
    private static GWindBasic Source(FlightScene scene, float yaw = 0f)
    {
        var node = Node.Create("Wind");
        node.EulerAngles = new Vector3(0, yaw, 0);
        var wind = node.AddComponent<GSurfaceWindZone>();
        scene.Step();
        return wind;
    }

    [Fact]
    public void The_source_blows_along_its_forward_axis_with_two_gust_waves()
    {
        using var scene = new FlightScene();
        var wind = Source(scene);
        Assert.Same(wind, GWindBasic.windManager);
        wind.gust_t = 0f;
        Assert.Equal(2f, wind.calcWindForce(), 5);
        wind.gust_t = MathF.PI / 2f / 0.1f; // a quarter period of the first wave
        Assert.Equal(2f + 0.5f + 0.5f * MathF.Sin(wind.gust_t * 0.03f), wind.calcWindForce(), 4);

        wind.gust_t = 0f;
        scene.Step();
        var w = GWindBasic.windAt(new Vector3(100, 5, -3));
        Assert.Equal(0f, w.X, 4);
        Assert.Equal(wind.calcWindForce(), w.Z, 4);
    }

    [Fact]
    public void A_turned_source_turns_the_wind()
    {
        using var scene = new FlightScene();
        var wind = Source(scene, yaw: 90f);
        var w = GWindBasic.windAt(Vector3.Zero);
        Assert.Equal(wind.calcWindForce(), w.X, 3);
        Assert.Equal(0f, w.Z, 3);
    }

    [Fact]
    public void A_blow_pushes_away_from_its_centre_and_fades()
    {
        using var scene = new FlightScene();
        scene.Step();
        GWindBasic.blowSet(Vector3.Zero, 10f, 2f, 0f, 1.5f);
        GWindBasic.blowLastTime = scene.Engine.Time.RealTimeSinceStartup;
        for (var i = 0; i < 25; i++)
        {
            scene.Step();
            GWindBasic.windAt(Vector3.One); // queried every step
        }
        var w = GWindBasic.windAt(new Vector3(1, 0, 0));
        // the blow ages at most once per step length of real time, so it may lag one step behind
        Assert.InRange(w.X, 7.5f - 0.01f, 7.6f + 0.01f);
        Assert.Equal(0f, w.Y);
        var far = GWindBasic.windAt(new Vector3(0, 0, -4));
        Assert.Equal(-w.X / 2f, far.Z, 4); // 1/√distance with the default exponent

        GWindBasic.blowSet(new Vector3(10, 0, 0), 4f, 1f, 0f, 1.5f); // a second blow replaces the first
        Assert.Equal(-4f, GWindBasic.windAt(new Vector3(9, 0, 0)).X, 3);
        scene.Step(60);
        // the ageing that passes the end yields one small sample of the opposite sign, then nothing
        Assert.True(GWindBasic.windAt(new Vector3(9, 0, 0)).X > 0f);
        scene.Step();
        Assert.Equal(Vector3.Zero, GWindBasic.windAt(new Vector3(9, 0, 0)));
    }

    [Fact]
    public void The_blow_centre_itself_and_an_idle_blow_add_nothing()
    {
        using var scene = new FlightScene();
        Assert.Equal(Vector3.Zero, GWindBasic.windAt(Vector3.Zero)); // no source, idle blow at the origin
        var wind = Source(scene);
        var expected = new Vector3(0, 0, wind.calcWindForce());
        Assert.Equal(expected, GWindBasic.windAt(Vector3.Zero));
        GWindBasic.blowSet(new Vector3(5, 5, 5), 10f, 2f, 0f, 1.5f);
        Assert.Equal(expected, GWindBasic.windAt(new Vector3(5, 5, 5)));
    }

    [Fact]
    public void An_aircraft_feels_the_wind_as_airspeed()
    {
        using var scene = new FlightScene();
        Source(scene);
        var a = scene.Aircraft(root => FlightScene.Child(root, "w_surface_", scale: new Vector3(4, 0.1f, 1)));
        scene.Step(3);
        Assert.Equal(GWindBasic.globalWindSpeed.Length(), a.gaugesAirspeed_output, 3);
        // standing still in a tail wind the surface meets the air from behind: its lift block for rear flow runs
        Assert.Equal(0f, a.labeled_surfaces[0].lift.Y, 3);
    }
}
