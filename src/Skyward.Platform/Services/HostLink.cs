using System.Collections.Concurrent;
using System.Reflection;
using Skyward.Platform.Core;

namespace Skyward.Platform.Services;

/// <summary>
/// The link to the application hosting the game: outgoing named commands with one text, and incoming
/// messages that are queued from any thread and delivered on the main thread, at the start of a frame, to
/// a method of that name (one text parameter) on the components of a receiver node found by name.
/// </summary>
public sealed class HostLink
{
    private readonly ConcurrentQueue<HostMessage> _incoming = new();

    public readonly record struct HostMessage(string Receiver, string Method, string Argument);

    /// <summary>The host's side: receives every outgoing command. With none installed commands are dropped.</summary>
    public Action<string, string>? CommandSink { get; set; }

    public List<(string Command, string Argument)> SentCommands { get; } = new();

    public void Send(string command, string argument)
    {
        SentCommands.Add((command, argument));
        if (SentCommands.Count > 1000) SentCommands.RemoveAt(0);
        CommandSink?.Invoke(command, argument);
    }

    /// <summary>Queues a message from the host; safe from any thread.</summary>
    public void Post(string receiverNodeName, string method, string argument) =>
        _incoming.Enqueue(new HostMessage(receiverNodeName, method, argument));

    public int PendingCount => _incoming.Count;

    internal void DeliverQueued(Engine engine)
    {
        while (_incoming.TryDequeue(out var msg))
        {
            var node = engine.Scenes.FindNode(msg.Receiver);
            if (node == null)
            {
                engine.Log.Warning($"Host message {msg.Method} dropped: no receiver '{msg.Receiver}'.");
                continue;
            }
            var delivered = false;
            foreach (var c in node.Components.ToArray())
            {
                var m = c.GetType().GetMethod(msg.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    [typeof(string)]);
                if (m == null) continue;
                delivered = true;
                try
                {
                    m.Invoke(c, [msg.Argument]);
                }
                catch (TargetInvocationException ex)
                {
                    engine.Log.Exception(ex.InnerException ?? ex, c);
                }
            }
            if (!delivered) engine.Log.Warning($"Host message {msg.Method} has no handler on '{msg.Receiver}'.");
        }
    }
}
