using System.Numerics;
using Skyward.Game.Player;
using Skyward.Game.Tests.Fleet;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Input;

namespace Skyward.Game.Tests.Player;

/// <summary>
/// The keyboard flies the trainer: the stick keys move the stick progressively and let it back to the trimmed
/// centre, the trim keys trim, V lowers and raises the flaps a notch, and controls the aircraft lacks do nothing.
/// Rates: stick 0.5 per second held, back to centre at 1.5 per second, trim 0.2 per second held, 0.05 a step.
/// </summary>
[Collection(FlightCollection.Name)]
public sealed class KeyboardFlightControlsTests : IDisposable
{
    private readonly FlightTester _t = new("aircraft/Trainer", new Vector3(0, 500, 0));

    public void Dispose() => _t.Dispose();

    private void Hold(Key key, int steps)
    {
        _t.Engine.Input.SetKey(key, true);
        _t.Step(steps);
        _t.Engine.Input.SetKey(key, false);
    }

    public static TheoryData<Key, int, float> StickHolds => new()
    {
        // key held for n steps of 0.02 s → elevator: 0.5 ± 0.5 per second of holding, full after one second
        { Key.S, 5, 0.55f },
        { Key.S, 20, 0.7f },
        { Key.DownArrow, 50, 1f },
        { Key.S, 80, 1f },
        { Key.W, 10, 0.4f },
        { Key.UpArrow, 60, 0f },
    };

    [Theory]
    [MemberData(nameof(StickHolds))]
    public void Holding_a_pitch_key_moves_the_stick_half_its_travel_per_second(Key key, int steps, float elevator)
    {
        Hold(key, steps);
        Assert.Equal(elevator, _t.Facade.Elevator, 4);
    }

    [Fact]
    public void A_released_stick_returns_to_the_trimmed_centre_at_its_centring_rate()
    {
        _t.Facade.ElevatorTrim = 0.1f;
        _t.Step(1);
        Assert.Equal(0.6f, _t.Facade.Elevator, 4); // a new trim moves the elevator of the centred stick
        Hold(Key.S, 20); // 0.6 + trim
        Assert.Equal(0.8f, _t.Facade.Elevator, 4);
        _t.Step(2); // 1.5 per second back: 0.06 in two steps
        Assert.Equal(0.74f, _t.Facade.Elevator, 4);
        _t.Step(10);
        Assert.Equal(0.6f, _t.Facade.Elevator, 4); // the trimmed centre, and it stays there
        _t.Step(10);
        Assert.Equal(0.6f, _t.Facade.Elevator, 4);
    }

    [Fact]
    public void Roll_keys_move_the_ailerons_the_same_way_and_centre_them()
    {
        Hold(Key.D, 30);
        Assert.Equal(0.8f, _t.Facade.Ailerons, 4);
        _t.Step(5);
        Assert.Equal(0.65f, _t.Facade.Ailerons, 4);
        Hold(Key.A, 10); // pressing the other way brings the stick back at the centring rate first (5 steps), then on
        Assert.Equal(0.45f, _t.Facade.Ailerons, 4);
    }

    public static TheoryData<Key, int, float> TrimHolds => new()
    {
        // End trims nose up, Home nose down, 0.2 per second; the trim stops at ±0.5
        { Key.End, 50, 0.2f },
        { Key.Home, 25, -0.1f },
        { Key.End, 200, 0.5f },
        { Key.Home, 300, -0.5f },
    };

    [Theory]
    [MemberData(nameof(TrimHolds))]
    public void Home_and_End_trim_at_a_steady_rate_within_the_trim_limits_and_the_elevator_follows(Key key, int steps, float trim)
    {
        Hold(key, steps);
        Assert.Equal(trim, _t.Facade.ElevatorTrim, 4);
        _t.Step(1);
        Assert.Equal(0.5f + trim, _t.Facade.Elevator, 4); // the stick is centred: the elevator is the trim
    }

    [Theory]
    [InlineData(Key.DownArrow, 0.05f)]
    [InlineData(Key.UpArrow, -0.05f)]
    [InlineData(Key.S, 0.05f)] // the flight model's own trim keys, stepped by the flight model
    [InlineData(Key.W, -0.05f)]
    public void Shift_with_a_pitch_key_steps_the_trim_and_leaves_the_stick_centred(Key key, float trim)
    {
        _t.Engine.Input.SetKey(Key.LeftShift, true);
        _t.Engine.Input.Tap(key);
        _t.Step(1);
        _t.Engine.Input.SetKey(Key.LeftShift, false);
        _t.Step(1);
        Assert.Equal(trim, _t.Facade.ElevatorTrim, 4);
        Assert.Equal(0.5f + trim, _t.Facade.Elevator, 4);
    }

    [Fact]
    public void V_lowers_the_flaps_a_notch_at_a_time_and_shift_V_raises_them()
    {
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _t.Engine.Input.Tap(Key.V);
            _t.Step(2); // a tap is down in one frame and up in the next
            seen.Add(_t.Facade.Flaps);
        }
        _t.Engine.Input.SetKey(Key.LeftShift, true);
        for (var i = 0; i < 3; i++)
        {
            _t.Engine.Input.Tap(Key.V);
            _t.Step(2);
            seen.Add(_t.Facade.Flaps);
        }
        Assert.Equal(new[] { 0.5f, 1f, 1f, 0.5f, 0f, 0f }, seen);
    }

    [Theory]
    [InlineData("aircraft/Trainer", true, true)]
    [InlineData("aircraft/WaterBomber", true, true)]
    [InlineData("aircraft/Cargo", true, true)]
    [InlineData("aircraft/Jet", true, false)]
    [InlineData("aircraft/Helicopter", false, false)]
    public void Gear_and_flaps_keys_work_only_on_aircraft_that_have_them(string file, bool gear, bool flaps)
    {
        using var t = new FlightTester(file, new Vector3(0, 500, 0));
        Assert.Equal(gear, t.Facade.HasRetractableGear);
        Assert.Equal(flaps, t.Facade.HasFlaps);
        var gearBefore = t.Facade.LandingGears;
        t.Engine.Input.Tap(Key.G);
        t.Engine.Input.Tap(Key.V);
        t.Step(1);
        Assert.Equal(gear ? 1f - gearBefore : gearBefore, t.Facade.LandingGears);
        Assert.Equal(flaps ? 0.5f : 0f, t.Facade.Flaps);
    }
}
