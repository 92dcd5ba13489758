using System.Text;
using CsCheck;

namespace Skyward.Fuzz.Targets;

/// <summary>
/// Content files: the fleet's aircraft files with numbers, kinds and members mutated, loaded and flown in a
/// scene. Judged: the loader takes the file or refuses it with its message, nothing throws, no pose turns
/// non-finite.
/// </summary>
public sealed class ContentTarget : IFuzzTarget
{
    private readonly FlightHarness _harness = new();
    private int _case;

    public string Name => "content";

    private static readonly string[] Members =
        ["mass", "position", "rotation", "scale", "size", "radius", "center", "template", "components", "children", "type", "ref", "drag", "angularDrag"];

    public Gen<byte[]> Inputs => Mutations.OfJson(FlightHarness.FleetFiles(), Members, Mutations.NastyValues);

    public (Outcome, string?) Run(byte[] input) => _harness.Fly(input, _case++);
}

/// <summary>
/// Name labels: the fleet's aircraft with the labels in their node names changed — values replaced by extreme
/// or broken numbers, labels of other nodes added, labels cut — then flown. Judged as content files are.
/// </summary>
public sealed class LabelsTarget : IFuzzTarget
{
    private static readonly string[] NastyNumbers =
        ["nan", "NaN", "infinity", "-infinity", "1e39", "-1e39", "1e30", "-1e30", "3e38", "1e-45", "0", "-0", "999999999", "abc", "", "1,5", "-1"];

    private readonly FlightHarness _harness = new();
    private readonly IReadOnlyList<string> _fleet = FlightHarness.FleetFiles();
    private readonly string[] _tokens;
    private int _case;

    public LabelsTarget()
    {
        // every label any aircraft uses: "_surface_", "_axis1:ailerons_", "_rpms:2400_" …
        _tokens = _fleet.SelectMany(f => System.Text.RegularExpressions.Regex.Matches(f, "\"name\": \"([^\"]*)\"").Select(m => m.Groups[1].Value))
            .SelectMany(n => n.Split('_', StringSplitOptions.RemoveEmptyEntries).Skip(1)).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    public string Name => "labels";

    public Gen<byte[]> Inputs =>
        Gen.Select(Gen.Int[0, _fleet.Count - 1], Gen.Select(Gen.Int[0, 2], Gen.Double[0, 1], Gen.Int[0, 10_000]).Array[1, 12], (plane, edits) =>
        {
            var names = System.Text.RegularExpressions.Regex.Matches(_fleet[plane], "\"name\": \"([^\"]*)\"").Select(m => m.Groups[1].Value).ToList();
            var text = _fleet[plane];
            foreach (var (kind, where, n) in edits)
            {
                var name = names[Math.Min(names.Count - 1, (int)(where * names.Count))];
                var changed = kind switch
                {
                    0 => ReplaceValue(name, NastyNumbers[n % NastyNumbers.Length], n),
                    1 => name + _tokens[n % _tokens.Length] + (n % 3 == 0 ? ":" + NastyNumbers[n % NastyNumbers.Length] : "") + "_",
                    _ => CutLabel(name, n),
                };
                // the name and every reference path that goes through it
                text = text.Replace($"\"{name}\"", $"\"{changed}\"").Replace($"\"{name}/", $"\"{changed}/")
                    .Replace($"/{name}\"", $"/{changed}\"").Replace($"/{name}/", $"/{changed}/");
                names[names.IndexOf(name)] = changed;
            }
            return Encoding.UTF8.GetBytes(text);
        });

    private static string ReplaceValue(string name, string value, int n)
    {
        var parts = name.Split('_');
        var withValues = Enumerable.Range(0, parts.Length).Where(i => parts[i].Contains(':')).ToArray();
        if (withValues.Length == 0) return name + "_power:" + value + "_";
        var i = withValues[n % withValues.Length];
        parts[i] = parts[i][..(parts[i].IndexOf(':') + 1)] + value;
        return string.Join('_', parts);
    }

    private static string CutLabel(string name, int n)
    {
        var parts = name.Split('_').ToList();
        if (parts.Count > 1) parts.RemoveAt(1 + n % (parts.Count - 1));
        return string.Join('_', parts);
    }

    public (Outcome, string?) Run(byte[] input) => _harness.Fly(input, _case++);
}
