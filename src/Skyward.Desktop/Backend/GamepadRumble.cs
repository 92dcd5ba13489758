using Raylib_cs;

namespace Skyward.Desktop.Backend;

/// <summary>Shakes the first connected gamepad (both motors) when the game asks the device to vibrate; without a pad nothing happens.</summary>
public static class GamepadRumble
{
    public static void Rumble(float seconds, float strength)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
    }
}
