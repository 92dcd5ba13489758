/*
 * Gives game code input queries without passing an engine around. Each member forwards to the
 * InputState of Core.Engine.Current and keeps nothing itself, so the same call answers for another
 * engine once Current changes. Queued key and mouse events show up here only after
 * InputState.BeginFrame has taken them in.
 */
using System.Numerics;

namespace Skyward.Platform.Input;

/// <summary>Static view of the current engine's input state.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access; a cached state would go on answering for an engine that is
    /// no longer current.
    /// </summary>
    private static InputState State => Core.Engine.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);
    /// <summary>
    /// True for a held on-screen button as well as for the keys bound to the name.
    /// </summary>
    public static bool GetButton(string name) => State.GetButton(name);
    public static bool GetButtonDown(string name) => State.GetButtonDown(name);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector2 MousePosition => State.PointerPosition;
    public static float MouseScrollDelta => State.MouseScrollDelta;
    public static Vector3 Acceleration => State.Acceleration;
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static int TouchCount => State.TouchCount;
    public static bool AnyKey => State.AnyKey;
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);
}
