using Skyward.Platform.Core;
using Skyward.Platform.Input;
using GameTime = Skyward.Platform.Time.Time;
using PlatformInput = Skyward.Platform.Input.Input;

namespace Skyward.Game.Missions.Tutorial;

/// <summary>
/// Continue without the mouse: Return, keypad Enter or the gamepad's Start press the continue button of the
/// window shown, as a click would: only while the panel takes clicks (never while it fades in or is hidden) and
/// the game is not paused.
/// </summary>
public class TutorialShortcuts : Component
{
    public TutorialManager? _manager;

    private bool _startHeld;

    protected override void Awake() => _manager ??= Node.GetComponent<TutorialManager>();

    protected override void Update()
    {
        var start = PlatformInput.GetGamepadButton(GamepadButton.Start);
        var pressed = PlatformInput.GetKeyDown(Key.Return) || PlatformInput.GetKeyDown(Key.KeypadEnter) || (start && !_startHeld);
        _startHeld = start;
        if (!pressed || _manager == null || GameTime.TimeScale <= 0f) return;
        foreach (var info in _manager._infos)
        {
            if (info?._window is not { ActiveInHierarchy: true } || info._button is not { } button) continue;
            button.Press(); // refused while the panel's fade group does not take clicks
            return;
        }
    }
}
