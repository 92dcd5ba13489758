/*
 * Builds a JSON snapshot of the traffic between game and host for the run report. Attach registers
 * a delegate instead of a finished object, so Build reads the link's logs and the host's overlay
 * records when the section is evaluated. It only reads them and leaves both unchanged.
 */
using System.Text.Json.Nodes;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Host;

/// <summary>
/// The report's <c>host</c> section: which host answered, every command the game sent with its text, every
/// callback that reached the game (or was dropped), and the overlays shown with how each one ended.
/// </summary>
public static class HostReport
{
    public static void Attach(Engine engine, string hostName, DesktopHost? host) =>
        engine.GetModule<RunReportModule>().SetSection("host", () => Build(engine, hostName, host));

    public static JsonObject Build(Engine engine, string hostName, DesktopHost? host)
    {
        var link = engine.Services.Host;
        var commands = new JsonArray();
        foreach (var (command, argument) in link.SentCommands)
            commands.Add(new JsonObject { ["command"] = command, ["text"] = argument });
        var callbacks = new JsonArray();
        foreach (var m in link.DeliveredMessages)
            callbacks.Add(new JsonObject { ["callback"] = m.Method, ["text"] = m.Argument, ["reached"] = m.Reached });
        var overlays = new JsonArray();
        // Without a desktop host the list stays empty, so the section keeps its shape.
        foreach (var o in host?.Overlays ?? [])
        {
            // A 250-character text becomes its first 200 plus an ellipsis. While an overlay shows,
            // endedAt is null; "replaced" also marks a missing template, a quit or a logout.
            overlays.Add(new JsonObject
            {
                ["kind"] = o.Kind,
                ["text"] = o.Text.Length <= 200 ? o.Text : o.Text[..200] + "…",
                ["shownAt"] = Math.Round(o.ShownAt, 3),
                ["endedAt"] = o.EndedAt is { } e ? Math.Round(e, 3) : null,
                ["end"] = o.End == OverlayEnd.None ? "showing" : Camel(o.End.ToString()),
                ["answer"] = o.Answer,
            });
        }
        return new JsonObject
        {
            ["host"] = hostName,
            ["commands"] = commands,
            ["callbacks"] = callbacks,
            ["overlays"] = overlays,
        };
    }

    /// <summary>
    /// CloseButton becomes closeButton; an empty name would throw, but enum names have at least one
    /// character.
    /// </summary>
    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
