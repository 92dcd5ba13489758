/*
 * Loads a whole aircraft from one JSON string and checks that the enums, key names, ids and
 * numbers written there reach the flight components. The single test parses the node tree, adds it
 * to a FlightScene, steps the simulation three times and then reads the results from the aircraft
 * and from static pivot and wind lookups. Those lookups are shared by the whole process, so the
 * class belongs to the flight collection, whose tests xUnit runs one after another.
 */
using Skyward.Game.Flight;
using Skyward.Platform.Content;
using Skyward.Platform.Input;

namespace Skyward.Game.Tests.Flight;

/// <summary>An aircraft written as content: the flight model's fields load by their own names and types.</summary>
[Collection(FlightCollection.Name)]
public class AircraftContentTests
{
    private const string Aircraft = """
    {
      "name": "Airplane",
      "position": [0, 200, 0],
      "components": [
        { "type": "RigidBody", "mass": 300, "useGravity": false },
        { "type": "GAircraft", "crashType": "helicopter", "inputElevatorSource": "user", "inputTrimKey": "RightShift",
          "kineticsGroundEffect": "airplanesoft2", "globalShapeDefaultSurface": "naca_profile", "height": 25,
          "simulationFirstFrames": 2, "kColorRed": "#ff000080" }
      ],
      "children": [
        { "name": "wing_surface_id:main_", "scale": [8, 0.1, 1.2], "mesh": { "primitive": "Box" } },
        { "name": "elevator",
          "components": [{ "type": "GSurfacePivot", "id": "elev", "ch1Source": "elevator", "ch1PivotAngleWhenMin": -20,
                           "ch1PivotAngleWhenMax": 20, "rotationPivotAxis": "right" }] },
        { "name": "nose", "components": [{ "$type": "GDrive", "type": "propeller" }] },
        { "name": "gust", "components": [{ "type": "GSurfaceWindZone", "biasSpeed": 3, "gust1Speed": 3, "gust2Speed": 3 }] }
      ]
    }
    """;

    [Fact]
    public void A_content_aircraft_loads_and_flies_with_its_settings()
    {
        using var scene = new FlightScene();
        var dir = Directory.CreateTempSubdirectory("skyward-flight-content").FullName;
        try
        {
            var root = new ContentLoader(dir).ReadNodeText("aircraft/test.json", Aircraft);
            var a = root.GetComponent<GAircraft>()!;
            Assert.Equal(GAircraft.TCrashType.helicopter, a.crashType);
            Assert.Equal(Key.RightShift, a.inputTrimKey);
            Assert.Equal(GSurface.TSurfaceShapeType.naca_profile, a.globalShapeDefaultSurface);

            scene.Engine.Scenes.ActiveScene.AddRoot(root);
            // Full stick, set before the steps so that the pivot follows it: elev turns between
            // -20 at the low end and 20 at the high end, hence the 20 expected below.
            a.inputElevator_output = 1f;
            scene.Step(3);
            Assert.Equal("main", a.labeled_surfaces[0].id);
            Assert.Equal(1, a.surfacepivots_count);
            Assert.Equal(GDrive.TDriveType.propeller, a.surfacedrives[0].type); // "$type" names the component when a field is called type
            Assert.Equal(20f, GPivot.getAnyPivot("elev"));
            Assert.Equal(3f, GWindBasic.globalWindSpeed.Length(), 4);
            // The body has gravity off and stays at 200, and the aircraft's own height setting is
            // added: 200 + 25 = 225.
            Assert.Equal(225f, a.gaugesAltimeter_output, 1);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
