using System.Numerics;
using Skyward.Game.Player;
using Skyward.Game.Tests.Fleet;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Input;

namespace Skyward.Game.Tests.Player.Controls;

/// <summary>
/// The trainer flown from the keyboard and a gamepad under the player's settings: keys from the key table,
/// inverted pitch, sensitivity and the gamepad's dead zone. Stick rate 0.5 a second, 20 steps = 0.4 s.
/// </summary>
[Collection(FlightCollection.Name)]
public sealed class PlayerControlSettingsTests : IDisposable
{
    private readonly FlightTester _t = new("aircraft/Trainer", new Vector3(0, 500, 0));

    public void Dispose() => _t.Dispose();

    private KeyBindings Keys => _t.Engine.GetModule<KeyBindings>();

    private void Hold(Key key, int steps)
    {
        _t.Engine.Input.SetKey(key, true);
        _t.Step(steps);
        _t.Engine.Input.SetKey(key, false);
    }

    private void Tap(Key key)
    {
        _t.Engine.Input.Tap(key);
        _t.Step(3);
    }

    [Fact]
    public void A_rebound_pitch_key_moves_the_stick_and_the_old_key_no_longer_does()
    {
        Assert.Equal(KeyBindingResult.Bound, Keys.Bind(FlightControl.PitchUp, 0, Key.I, out _));
        Hold(Key.S, 20);
        Assert.Equal(0.5f, _t.Facade.Elevator, 4);
        Hold(Key.I, 20);
        Assert.Equal(0.7f, _t.Facade.Elevator, 4);
    }

    [Fact]
    public void A_rebound_gear_key_raises_the_gear()
    {
        Keys.Bind(FlightControl.Gear, 0, Key.K, out _);
        Tap(Key.G);
        Assert.Equal(1f, _t.Facade.LandingGears);
        Tap(Key.K);
        Assert.Equal(0f, _t.Facade.LandingGears);
    }

    [Theory]
    // inverted, sensitivity, key held 20 steps → elevator
    [InlineData(false, 1f, Key.S, 0.7f)]
    [InlineData(true, 1f, Key.S, 0.3f)]
    [InlineData(true, 1f, Key.W, 0.7f)]
    [InlineData(false, 2f, Key.S, 0.9f)]
    [InlineData(false, 0.5f, Key.W, 0.4f)]
    [InlineData(false, 9f, Key.S, 0.9f)] // read as the largest sensitivity, 2
    public void Inverted_pitch_and_sensitivity_shape_the_keys(bool inverted, float sensitivity, Key key, float elevator)
    {
        ControlPreferences.InvertPitch = inverted;
        ControlPreferences.Sensitivity = sensitivity;
        Hold(key, 20);
        Assert.Equal(elevator, _t.Facade.Elevator, 4);
    }

    [Theory]
    // dead zone, sensitivity, left stick y → elevator (0.5 + y × 0.5 × sensitivity, 0 inside the dead zone)
    [InlineData(0.12f, 1f, 0.2f, 0.6f)]
    [InlineData(0.25f, 1f, 0.2f, 0.5f)]
    [InlineData(0.25f, 1f, 0.3f, 0.65f)]
    [InlineData(0f, 2f, 0.3f, 0.8f)]
    [InlineData(0f, 2f, 0.8f, 1f)]
    public void The_gamepad_stick_follows_the_dead_zone_and_the_sensitivity(float deadZone, float sensitivity, float stick, float elevator)
    {
        ControlPreferences.GamepadDeadZone = deadZone;
        ControlPreferences.Sensitivity = sensitivity;
        _t.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, stick);
        _t.Step(2);
        Assert.Equal(elevator, _t.Facade.Elevator, 4);
    }
}
