using Skyward.Platform.Storage;

namespace Skyward.Game.Player;

/// <summary>
/// How the player likes the controls, kept in the preference store: pitch inverted (pushing forward climbs),
/// the sensitivity of the keys and the gamepad sticks (0.5 gentle … 2 sharp), and the gamepad sticks' dead
/// zone. Values outside their range read as the nearest one inside it. Setting a value stores it; the store
/// is written out by whoever changed it (the settings screen, when it closes) or when the game ends.
/// </summary>
public static class ControlPreferences
{
    public const string InvertPitchKey = "InvertPitch";
    public const string SensitivityKey = "ControlSensitivity";
    public const string DeadZoneKey = "GamepadDeadZone";

    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 2f;
    public const float DefaultDeadZone = 0.12f;
    public const float MaxDeadZone = 0.5f;

    public static bool InvertPitch
    {
        get => PlayerPrefs.GetInt(InvertPitchKey, 0) != 0;
        set => PlayerPrefs.SetInt(InvertPitchKey, value ? 1 : 0);
    }

    /// <summary>How fast the keys move the stick and how far a gamepad stick deflects it, times the usual.</summary>
    public static float Sensitivity
    {
        get => Clamp(PlayerPrefs.GetFloat(SensitivityKey, 1f), MinSensitivity, MaxSensitivity, 1f);
        set => PlayerPrefs.SetFloat(SensitivityKey, Clamp(value, MinSensitivity, MaxSensitivity, 1f));
    }

    /// <summary>Share of a gamepad stick's travel around its centre that reads as centred.</summary>
    public static float GamepadDeadZone
    {
        get => Clamp(PlayerPrefs.GetFloat(DeadZoneKey, DefaultDeadZone), 0f, MaxDeadZone, DefaultDeadZone);
        set => PlayerPrefs.SetFloat(DeadZoneKey, Clamp(value, 0f, MaxDeadZone, DefaultDeadZone));
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
