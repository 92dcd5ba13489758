using System.Numerics;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Fuzz;

/// <summary>
/// Flies one aircraft file as the game would: a content folder of its own holding the file and a scene of flat
/// ground with the aircraft 200 m above it, loaded and run for a couple of seconds with the stick and
/// throttle moved at random. Tells whether loading refused the file, whether anything threw, and whether any
/// node's pose stopped being finite.
/// </summary>
public sealed class FlightHarness
{
    public const int Frames = 100;

    private const string Scene = """
        {
          "roots": [
            { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [{ "type": "BoxCollider", "size": [20000, 1, 20000] }] },
            { "template": "aircraft/Subject", "position": [0, 200, 0] }
          ]
        }
        """;

    private readonly string _root = Path.Combine(Directory.CreateTempSubdirectory("skyward-fuzz-flight-").FullName, "content");

    public FlightHarness()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "aircraft"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Harness.json"), Scene);
    }

    /// <summary>The real aircraft files of the game.</summary>
    public static IReadOnlyList<string> FleetFiles() =>
        Directory.GetFiles(Path.Combine(ContentRoot.Find(), "aircraft"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    public (Outcome, string?) Fly(byte[] aircraftFile, int seed)
    {
        File.WriteAllBytes(Path.Combine(_root, "aircraft", "Subject.json"), aircraftFile);
        using var engine = new Engine(new EngineOptions { RandomSeed = seed });
        var content = new ContentLoader(_root);
        try
        {
            content.AttachTo(engine);
        }
        catch (ContentException)
        {
            return (Outcome.Refused, null);
        }
        if (!engine.Scenes.LoadScene("Harness")) return (Outcome.Refused, engine.Scenes.LastError); // refused with the loader's message
        var random = new GameRandom(seed);
        Aircraft? facade = null;
        for (var frame = 0; frame < Frames; frame++)
        {
            facade ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
            if (facade != null && frame % 10 == 0)
            {
                facade.Throttle = random.NextInRange(-1f, 2f);
                facade.Elevator = random.NextFloat();
                facade.Ailerons = random.NextFloat();
                facade.Rudder = random.NextFloat();
                facade.LandingGears = random.NextFloat();
            }
            engine.Tick(engine.Time.FixedDeltaTime);
            if (frame % 10 == 9 && NonFinitePose(engine) is { } node)
                return (Outcome.NonFinite, $"frame {frame}: {node.Path} at {node.Position}, turned {node.Rotation}");
        }
        var errors = engine.Log.Errors.ToArray();
        return engine.Log.Exceptions > 0
            ? (Outcome.Crash, string.Join('\n', errors))
            : (Outcome.Handled, errors.Length == 0 ? null : $"{errors.Length} errors logged, the first: {errors[0]}");
    }

    public static Node? NonFinitePose(Engine engine)
    {
        foreach (var node in engine.Scenes.AllNodes(includeInactive: true))
        {
            var p = node.Position;
            var q = node.Rotation;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) ||
                !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                return node;
        }
        return null;
    }
}
