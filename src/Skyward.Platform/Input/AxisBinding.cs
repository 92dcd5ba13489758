namespace Skyward.Platform.Input;

/// <summary>
/// A named axis: keys that push it towards −1 and +1 (ramped by <see cref="Sensitivity"/> and returning with
/// <see cref="Gravity"/> units a second) and an optional gamepad axis whose value wins when larger.
/// </summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public Key[] PositiveKeys { get; init; } = [];
    public Key[] NegativeKeys { get; init; } = [];
    public GamepadAxis? Gamepad { get; init; }
    public bool InvertGamepad { get; init; }

    /// <summary>A gamepad axis subtracted from <see cref="Gamepad"/> (the left trigger against the right one).</summary>
    public GamepadAxis? NegativeGamepad { get; init; }
    public GamepadButton? PositiveButton { get; init; }
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public float DeadZone { get; init; } = 0.15f;
    public bool Snap { get; init; } = true;

    internal float KeyValue;
}
