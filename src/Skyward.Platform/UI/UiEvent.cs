using System.Collections.Concurrent;
using System.Reflection;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

public enum CallArgument
{
    /// <summary>The method takes no argument.</summary>
    None,

    /// <summary>The event's own value is passed (a slider's value, a toggle's state).</summary>
    Dynamic,

    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A call written in content: a method, found by name, on a component (or on a node, e.g. "SetActive"), with
/// an optional fixed argument or the event's own value. A method that cannot be found is logged once per call
/// and skipped.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_methods = new();

    public Component? Target;
    public Node? TargetNode;
    public string Method = "";
    public CallArgument Argument;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;

    private bool _reported;

    internal void Invoke<T>(T? value, bool hasValue)
    {
        object? target = Target != null ? Target : TargetNode;
        if (target == null || string.IsNullOrEmpty(Method)) return;
        if (target is Component { IsDestroyed: true } || target is Node { IsDestroyed: true }) return;
        var (parameter, argument) = Argument switch
        {
            CallArgument.None => ((Type?)null, (object?)null),
            CallArgument.Dynamic => (hasValue ? typeof(T) : null, (object?)value),
            CallArgument.Int => (typeof(int), IntArgument),
            CallArgument.Float => (typeof(float), FloatArgument),
            CallArgument.String => (typeof(string), StringArgument),
            _ => (typeof(bool), (object?)BoolArgument),
        };
        var method = s_methods.GetOrAdd((target.GetType(), Method, parameter), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
                key.Item3 == null ? Type.EmptyTypes : [key.Item3], null));
        if (method == null)
        {
            if (!_reported && Engine.HasCurrent)
                Engine.Current.Log.Error($"Widget event: no method {Method}({parameter?.Name}) on {target}.");
            _reported = true;
            return;
        }
        method.Invoke(target, parameter == null ? null : [argument]);
    }
}

/// <summary>
/// A widget event (a click): the calls written in content, then the listeners added at run time. A listener
/// that throws is logged and the rest still run. Runtime listeners are not copied with the widget.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<PersistentCall> Calls = new();
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            try
            {
                Calls[i].Invoke<int>(0, hasValue: false);
            }
            catch (Exception ex)
            {
                if (!UiEventDispatch.Logged(ex)) throw;
            }
        }
        foreach (var listener in Delegate.EnumerateInvocationList(_listeners))
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                if (!UiEventDispatch.Logged(ex)) throw;
            }
        }
    }
}

/// <summary>A widget event that carries a value (a slider's value, a toggle's state); see <see cref="UiEvent"/>.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<PersistentCall> Calls = new();
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    // no closures and no copied listener list: a bar driven every step (an instrument's) raises this each step
    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            try
            {
                Calls[i].Invoke(value, hasValue: true);
            }
            catch (Exception ex)
            {
                if (!UiEventDispatch.Logged(ex)) throw;
            }
        }
        foreach (var listener in Delegate.EnumerateInvocationList(_listeners))
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                if (!UiEventDispatch.Logged(ex)) throw;
            }
        }
    }
}

internal static class UiEventDispatch
{
    /// <summary>Logs a call's failure (the method's own exception, not the reflection wrapper); false with no engine to log to.</summary>
    public static bool Logged(Exception ex)
    {
        if (!Engine.HasCurrent) return false;
        Engine.Current.Log.Exception(ex is TargetInvocationException { InnerException: { } e } ? e : ex);
        return true;
    }
}
