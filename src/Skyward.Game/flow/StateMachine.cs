using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyward.Game.Flow;

/// <summary>
/// A state machine over an enumeration whose values are 0..n−1. The callbacks of state N are the owner's
/// methods named "Begin_N", "Update_N" and "End_N" (any visibility, no arguments), bound once at
/// construction; a missing method leaves that callback empty. The first <see cref="SetState"/> runs the new
/// state's begin callback even when it equals the initial value 0, and no end callback.
/// </summary>
public sealed class StateMachine<T> : IDisposable where T : struct
{
    private const string NotAnEnum = "T must be an enumerated type";

    public Action?[] StartState;
    public Action?[] UpdateState;
    public Action?[] EndState;
    public readonly object stateClass;
    public bool isInitialized;

    private T _oldState;
    private T _currentState;
    private T _newState;
    private int _currentIndex;

    public StateMachine(object owner)
    {
        if (!typeof(T).IsEnum) throw new ArgumentException(NotAnEnum);
        stateClass = owner ?? throw new ArgumentNullException(nameof(owner));
        var names = Enum.GetNames(typeof(T));
        StartState = new Action?[names.Length];
        UpdateState = new Action?[names.Length];
        EndState = new Action?[names.Length];
        foreach (var value in Enum.GetValues(typeof(T)))
        {
            var index = Convert.ToInt32(value);
            if (index < 0 || index >= names.Length) continue; // only the values 0..n−1 have callbacks
            var name = Enum.GetName(typeof(T), value)!;
            StartState[index] = Bind("Begin_" + name);
            UpdateState[index] = Bind("Update_" + name);
            EndState[index] = Bind("End_" + name);
        }
    }

    public T oldState => _oldState;
    public T currentState => _currentState;
    public T newState => _newState;

    public void SetState(T state, bool forceUpdate = false)
    {
        if (!typeof(T).IsEnum) throw new ArgumentException(NotAnEnum);
        var cmp = EqualityComparer<T>.Default;
        if (isInitialized && (cmp.Equals(state, _currentState) || cmp.Equals(state, _newState))) return;
        _newState = state;
        if (isInitialized) Call(EndState, _currentIndex);
        isInitialized = true;
        _oldState = _currentState;
        _currentState = state;
        _currentIndex = IndexOf(state);
        Call(StartState, _currentIndex);
        if (forceUpdate) Call(UpdateState, _currentIndex);
    }

    /// <summary>Runs the current state's update callback, if it has one.</summary>
    public void Update() => Call(UpdateState, _currentIndex);

    /// <summary>Clears every callback; the machine does nothing afterwards.</summary>
    public void Dispose()
    {
        Array.Clear(StartState);
        Array.Clear(UpdateState);
        Array.Clear(EndState);
    }

    private static void Call(Action?[] callbacks, int index)
    {
        if ((uint)index < (uint)callbacks.Length) callbacks[index]?.Invoke();
    }

    private static int IndexOf(T state) =>
        Unsafe.SizeOf<T>() == 4 ? Unsafe.As<T, int>(ref state) : Convert.ToInt32(state);

    private Action? Bind(string methodName)
    {
        for (var type = stateClass.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            var method = type.GetMethod(methodName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void))
                return (Action)Delegate.CreateDelegate(typeof(Action), stateClass, method);
        }
        return null;
    }
}
