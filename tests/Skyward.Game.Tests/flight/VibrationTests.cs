using System.Numerics;
using Skyward.Game.Flight;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class VibrationTests
{
    [Fact]
    public void Vibrators_stay_within_their_saturation()
    {
        using var scene = new FlightScene();
        var a = new GAircraft();
        var sawNonZero = false;
        for (var step = 0; step < 3000; step++)
            for (var id = 0; id < a.vibratorCount; id++)
            {
                var v = a.vibration(id, 0.02f);
                Assert.InRange(v, -0.5f, 0.5f);
                Assert.False(float.IsNaN(v));
                sawNonZero |= MathF.Abs(v) > 0.01f;
            }
        Assert.True(sawNonZero);
    }

    [Fact]
    public void Ids_out_of_range_yield_zero_and_create_nothing()
    {
        using var scene = new FlightScene();
        var a = new GAircraft();
        Assert.Equal(0f, a.vibration(16, 0.02f));
        Assert.Equal(0f, a.vibration(-1, 0.02f));
        Assert.True(a.vibrators == null || a.vibrators.All(v => v == null));
        a.vibration(15, 0.02f);
        Assert.Equal(3, a.vibrators![15]!.subvibrators.Length);
        Assert.Null(a.vibrators[14]);
    }

    [Fact]
    public void The_first_call_is_silent_and_later_ones_are_not()
    {
        using var scene = new FlightScene();
        var a = new GAircraft { vibrator2_subvibratorCount = 6 };
        Assert.True(MathF.Abs(a.vibration(2, 0.02f)) < 1e-4f); // every burst starts where its envelope is 0
        Assert.Equal(6, a.vibrators![2]!.subvibratorsCount);
        var later = Enumerable.Range(0, 20).Select(_ => MathF.Abs(a.vibration(2, 0.02f))).Max();
        Assert.True(later > 1e-4f);
    }

    [Theory]
    // seed of the game's random numbers, vibrator -> the bursts it draws and the value it gives a step later. The
    // first call seeds the vibrators' own generator from the game's (one draw in 0..2³¹−1), which gives first the
    // generator's life (× 60 s) and then, burst by burst, the length (× the longest), the frequency
    // (min + (1 − r^2.5)·(max − min)) and the amplitude (r × the largest, over frequency^0.15); a burst then sounds
    // sin(π·left/length) · amplitude · sin(left·frequency), the sum held within ±0.5
    [InlineData(1234, 0)]
    [InlineData(99, 3)]
    [InlineData(7, 15)]
    public void Each_burst_draws_its_length_frequency_and_amplitude(int seed, int id)
    {
        using var scene = new FlightScene();
        scene.Engine.Random.Reseed(seed);
        var a = new GAircraft();
        a.vibration(id, 0.02f);
        var v = a.vibrators![id]!;

        var game = new Skyward.Platform.Mathematics.GameRandom(seed);
        var r = new VibratorRandom(game.NextInRange(0, int.MaxValue));
        r.NextDouble(); // the generator's life
        var sum = 0f;
        foreach (var o in v.subvibrators)
        {
            var length = v.maxTime * (float)r.NextDouble();
            var frequency = v.minFrequency + (1f - MathF.Pow((float)r.NextDouble(), v.expFrequency)) * (v.maxFrequency - v.minFrequency);
            var amplitude = v.maxAmplitude * (float)r.NextDouble() / MathF.Pow(frequency, v.amplitudeToFrequencyRatio);
            Assert.Equal(length, o.totalTime);
            Assert.Equal(frequency, o.frequency);
            Assert.Equal(amplitude, o.amplitude);
            var left = length - 0.02f;
            sum += MathF.Sin(left / length * MathF.PI) * amplitude * MathF.Sin(left * frequency);
        }
        Assert.Equal(Math.Clamp(sum, -0.5f, 0.5f), a.vibration(id, 0.02f), 5);
    }

    [Fact]
    public void An_impulse_oscillates_along_its_direction_and_dies_out_after_its_duration()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft();
        scene.Step(3);
        Assert.True(a.vibrationSet(Vector3.UnitY, 2f, 1f, 777f));
        scene.Step();
        var v = a.vibrationGet();
        Assert.Equal(v, a.vibrationGet()); // calls within one step see the same value
        Assert.Equal(0f, v.X);
        Assert.Equal(0f, v.Z);
        Assert.True(MathF.Abs(v.Y) is > 0f and <= 2f);
        scene.Step(52);
        Assert.Equal(Vector3.Zero, a.vibrationGet());
    }

    [Theory]
    // seconds of quiet before the blow, steps after it -> the displacement follows A·f·cos(f·ω) with f the share
    // of the duration left, counted from the moment it was set however long nothing asked for it before
    [InlineData(0.1f, 2)]
    [InlineData(10f, 2)]
    [InlineData(10f, 10)]
    [InlineData(60f, 30)]
    public void A_blow_runs_from_the_moment_it_is_set(float quiet, int steps)
    {
        const float amplitude = 2f, duration = 1f, frequency = 3f;
        using var scene = new FlightScene();
        var a = new GAircraft(); // nothing asks this one for its blow while the clocks run on
        scene.Step((int)MathF.Round(quiet / scene.Dt));
        var set = Skyward.Platform.Time.Time.RealTimeSinceStartup;
        a.vibrationSet(Vector3.UnitY, amplitude, duration, frequency);
        scene.Step(steps);
        var got = a.vibrationGet();
        var f = (duration - (Skyward.Platform.Time.Time.RealTimeSinceStartup - set)) / duration;
        Assert.Equal(amplitude * f * MathF.Cos(f * frequency), got.Y, 4);
        Assert.InRange(MathF.Abs(got.Y), 0f, amplitude);
    }

    [Fact]
    public void The_inertia_tensor_is_captured_unless_the_scene_set_one()
    {
        using (var scene = new FlightScene())
        {
            var a = scene.Aircraft();
            scene.Step();
            Assert.Equal(a.Node.GetComponent<Skyward.Platform.Physics.RigidBody>()!.InertiaTensor, a.kineticsInertiaTensor);
            Assert.NotEqual(Vector3.Zero, a.kineticsInertiaTensor);
        }
        using (var scene = new FlightScene())
        {
            var a = scene.Aircraft(configure: c => c.kineticsInertiaTensor = new Vector3(1, 2, 3));
            scene.Step();
            Assert.Equal(new Vector3(1, 2, 3), a.kineticsInertiaTensor);
        }
    }

    [Fact]
    public void A_burst_drawn_with_no_length_stays_silent_instead_of_turning_nan()
    {
        using var scene = new FlightScene();
        var a = new GAircraft();
        a.vibrators = new VibratorDesc?[a.vibratorCount];
        a.vibrators[4] = new VibratorDesc(3) { maxTime = 0f }; // every burst gets totalTime 0
        for (var i = 0; i < 10; i++) Assert.Equal(0f, a.vibration(4, 0.02f));
    }
}
