using System.Text.Json.Nodes;
using Skyward.Platform.Core;

namespace Skyward.Platform.Diagnostics;

/// <summary>
/// Sections of the run report (<c>--report FILE</c>) that subsystems and the game add beside the runner's
/// own fields: telemetry samples, a crash, a mission result. Each section is produced when the report is
/// written, from the state at the end of the run.
/// </summary>
public sealed class RunReportModule : EngineModule
{
    private readonly List<(string Name, Func<JsonNode?> Produce)> _sections = new();

    /// <summary>Adds (or replaces) the section <paramref name="name"/>.</summary>
    public void SetSection(string name, Func<JsonNode?> produce)
    {
        _sections.RemoveAll(s => s.Name == name);
        _sections.Add((name, produce));
    }

    public void RemoveSection(string name) => _sections.RemoveAll(s => s.Name == name);

    /// <summary>Writes every section into <paramref name="report"/>; a failing section is reported in place, never lost silently.</summary>
    public void WriteSections(JsonObject report)
    {
        foreach (var (name, produce) in _sections)
        {
            if (report.ContainsKey(name)) continue;
            try
            {
                report[name] = produce();
            }
            catch (Exception ex)
            {
                report[name] = new JsonObject { ["error"] = $"{ex.GetType().Name}: {ex.Message}" };
            }
        }
    }
}
