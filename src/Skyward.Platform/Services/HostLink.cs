using System.Collections.Concurrent;
using System.Reflection;
using Skyward.Platform.Core;

namespace Skyward.Platform.Services;

/// <summary>
/// The narrow channel to the host application around the game. Outgoing: a named command with one text
/// argument, handed to the installed <see cref="CommandSink"/> (none installed: the command goes nowhere).
/// Incoming: messages naming a receiver object, a method and one text, queued from any thread and delivered on
/// the main thread at the start of the next frame. Only methods marked <see cref="HostCallbackAttribute"/> on
/// components of the named object can be reached; any other name is logged and dropped, and a callback that
/// throws is logged without stopping the frame.
/// </summary>
public sealed class HostLink
{
    /// <summary>Messages kept for the run report; older ones are forgotten.</summary>
    public const int HistoryLength = 1000;

    /// <summary>Longest text a log line quotes from a host message.</summary>
    private const int LogQuoteLength = 80;

    /// <summary>Longest argument the history keeps of a message (a picture may run to megabytes).</summary>
    public const int HistoryArgumentLength = 512;

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MethodInfo>> s_callbacks = new();

    private readonly ConcurrentQueue<HostMessage> _incoming = new();
    private readonly List<(string Command, string Argument)> _sent = new();
    private readonly List<DeliveredMessage> _delivered = new();

    public readonly record struct HostMessage(string Receiver, string Method, string Argument);

    /// <summary>A host message as it was handled: <see cref="Reached"/> is false when it was dropped.</summary>
    public readonly record struct DeliveredMessage(string Receiver, string Method, string Argument, bool Reached);

    /// <summary>The host's side: receives every outgoing command. With none installed commands are dropped.</summary>
    public Action<string, string>? CommandSink { get; set; }

    /// <summary>
    /// The host's turn at the start of every frame, on the main thread, before queued messages are delivered:
    /// a host that answers commands posts its answers here, so they reach the game in the same frame.
    /// </summary>
    public Action? HostFrame { get; set; }

    /// <summary>Commands sent so far (the last <see cref="HistoryLength"/>, long texts cut short), oldest first.</summary>
    public IReadOnlyList<(string Command, string Argument)> SentCommands => _sent;

    /// <summary>Messages handled so far (the last <see cref="HistoryLength"/>), oldest first.</summary>
    public IReadOnlyList<DeliveredMessage> DeliveredMessages => _delivered;

    public void Send(string command, string argument)
    {
        command ??= "";
        argument ??= "";
        Remember(_sent, (command, Shorten(argument)));
        CommandSink?.Invoke(command, argument);
    }

    /// <summary>Queues a message from the host; safe from any thread.</summary>
    public void Post(string receiverNodeName, string method, string argument) =>
        _incoming.Enqueue(new HostMessage(receiverNodeName ?? "", method ?? "", argument ?? ""));

    public int PendingCount => _incoming.Count;

    /// <summary>The names a component type answers to: its public methods marked as host callbacks.</summary>
    public static IReadOnlyDictionary<string, MethodInfo> CallbacksOf(Type type) => s_callbacks.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.GetCustomAttribute<HostCallbackAttribute>(inherit: true) == null) continue;
            var p = m.GetParameters();
            if (p.Length > 1 || (p.Length == 1 && p[0].ParameterType != typeof(string)) || m.ContainsGenericParameters) continue;
            table.TryAdd(m.Name, m);
        }
        return table;
    });

    internal void DeliverQueued(Engine engine)
    {
        if (HostFrame is { } hostFrame)
        {
            try
            {
                hostFrame();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex);
            }
        }
        while (_incoming.TryDequeue(out var msg)) Deliver(engine, msg);
    }

    private void Deliver(Engine engine, HostMessage msg)
    {
        var reached = false;
        var node = msg.Receiver.Length == 0 ? null : engine.Scenes.FindNode(msg.Receiver);
        if (node == null)
        {
            engine.Log.Warning($"Host message {Quote(msg.Method)} dropped: no receiver {Quote(msg.Receiver)}.");
        }
        else
        {
            foreach (var c in node.Components.ToArray())
            {
                if (c.IsDestroyed || !CallbacksOf(c.GetType()).TryGetValue(msg.Method, out var method)) continue;
                reached = true;
                try
                {
                    method.Invoke(c, method.GetParameters().Length == 1 ? [msg.Argument] : []);
                }
                catch (TargetInvocationException ex)
                {
                    engine.Log.Exception(ex.InnerException ?? ex, c);
                }
            }
            if (!reached)
                engine.Log.Warning($"Host message {Quote(msg.Method)} dropped: {Quote(msg.Receiver)} has no such callback.");
        }
        Remember(_delivered, new DeliveredMessage(Shorten(msg.Receiver), Shorten(msg.Method), Shorten(msg.Argument), reached));
    }

    private static void Remember<T>(List<T> list, T item)
    {
        list.Add(item);
        if (list.Count > HistoryLength) list.RemoveRange(0, list.Count - HistoryLength);
    }

    private static string Shorten(string text) =>
        text.Length <= HistoryArgumentLength ? text : text[..HistoryArgumentLength] + $"… ({text.Length} characters)";

    /// <summary>A name for a log line: quoted, and cut short when the host sent something long.</summary>
    private static string Quote(string text) =>
        text.Length <= LogQuoteLength ? $"'{text}'" : $"'{text[..LogQuoteLength]}…' ({text.Length} characters)";
}
