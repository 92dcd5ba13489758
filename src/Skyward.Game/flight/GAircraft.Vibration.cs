using System.Numerics;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// Shaking: a bank of numbered random vibrators (summed decaying sine bursts, used for overspeed buffeting) and
/// one damped impulse along a direction (recoil), which the aerodynamics subtract from the wind. Also the
/// capture of the rigid body's inertia tensor at start.
/// </summary>
public partial class GAircraft
{
    public VibratorDesc?[]? vibrators;
    public int vibratorCount = 16;
    public int vibratorDefault_subvibratorCount = 3;
    public int vibrator0_subvibratorCount = 3;
    public int vibrator1_subvibratorCount = 3;
    public int vibrator2_subvibratorCount = 3;
    public int vibrator3_subvibratorCount = 3;
    private VibratorRandom? vibratorsRnd;
    private float vibratorsRndValidFor;

    private Vector3 vibrationDirection = new(0f, 0f, 1f);
    private float vibrationAmplitudePeak;
    private float vibrationAmplitude;
    private float vibrationDuration = 1f;
    private float vibrationTime;
    private float vibrationFrequency = 1f;
    private float vibrationLastTime;

    /// <summary>The vibrator's value, advanced by one fixed step.</summary>
    public float vibration(int vibratorid) => vibration(vibratorid, Clock.FixedDeltaTime);

    /// <summary>Advances the vibrator's oscillators by <paramref name="deltaTime"/> and returns their saturated sum.</summary>
    public float vibration(int vibratorid, float deltaTime)
    {
        if (vibratorid < 0 || vibratorid >= vibratorCount) return 0f;
        if (vibrators == null || vibrators.Length != vibratorCount) vibrators = new VibratorDesc?[vibratorCount];
        var v = vibrators[vibratorid] ??= new VibratorDesc(vibratorid switch
        {
            0 => vibrator0_subvibratorCount,
            1 => vibrator1_subvibratorCount,
            2 => vibrator2_subvibratorCount,
            3 => vibrator3_subvibratorCount,
            _ => vibratorDefault_subvibratorCount,
        });

        if (vibratorsRnd == null || vibratorsRndValidFor <= 0f)
        {
            // drawn from the game's seeded source: the same seed shakes the same in a window and headless
            var seed = Skyward.Platform.Mathematics.GameRandom.Range(0, int.MaxValue);
            if (vibratorsRnd == null) vibratorsRnd = new VibratorRandom(seed);
            else vibratorsRnd.Reseed(seed);
            vibratorsRndValidFor = (float)vibratorsRnd.NextDouble() * 60f;
        }
        else
        {
            vibratorsRndValidFor -= deltaTime;
        }

        var sum = 0f;
        foreach (var o in v.subvibrators)
        {
            if (o.remainingTime <= 0f)
            {
                o.totalTime = v.maxTime * (float)vibratorsRnd.NextDouble();
                o.remainingTime = o.totalTime;
                o.frequency = v.minFrequency + (1f - MathF.Pow((float)vibratorsRnd.NextDouble(), v.expFrequency)) *
                    (v.maxFrequency - v.minFrequency);
                o.amplitude = v.maxAmplitude * (float)vibratorsRnd.NextDouble() / MathF.Pow(o.frequency, v.amplitudeToFrequencyRatio);
            }
            else
            {
                o.remainingTime -= deltaTime;
            }
            // a burst drawn with no length has no envelope (it would be 0/0)
            if (o.totalTime > 0f)
                sum += MathF.Sin(o.remainingTime / o.totalTime * MathF.PI) * o.amplitude * MathF.Sin(o.remainingTime * o.frequency);
        }
        return Math.Clamp(sum, -v.saturationAt, v.saturationAt);
    }

    /// <summary>Starts a damped impulse along a direction, replacing a running one, from this moment.</summary>
    public bool vibrationSet(Vector3 vibrationDirection, float vibrationAmplitude, float vibrationDuration, float vibrationFrequency)
    {
        this.vibrationDirection = vibrationDirection;
        vibrationAmplitudePeak = vibrationAmplitude;
        this.vibrationAmplitude = vibrationAmplitude;
        this.vibrationDuration = vibrationDuration;
        vibrationTime = vibrationDuration;
        this.vibrationFrequency = vibrationFrequency;
        // the blow's clock starts now: time that passed before, with nobody asking, is not taken off it
        vibrationLastTime = Clock.RealTimeSinceStartup;
        return true;
    }

    /// <summary>The impulse's current displacement; calls within one fixed-step length see the same value.</summary>
    public Vector3 vibrationGet()
    {
        var now = Clock.RealTimeSinceStartup;
        if (now > vibrationLastTime + Clock.FixedDeltaTime)
        {
            if (vibrationTime > 0f)
            {
                vibrationTime -= now - vibrationLastTime;
                var f = vibrationTime / vibrationDuration;
                vibrationAmplitude = vibrationAmplitudePeak * f * MathF.Cos(f * vibrationFrequency);
            }
            else
            {
                vibrationAmplitude = 0f;
            }
            vibrationLastTime = now;
        }
        return vibrationAmplitude * vibrationDirection;
    }

    /// <summary>Keeps the rigid body's inertia tensor unless one was set in the scene.</summary>
    private void CaptureInertiaTensor()
    {
        if (body == null || kineticsInertiaTensor != Vector3.Zero) return;
        kineticsInertiaTensor = body.InertiaTensor;
        kineticsInertiaTensor_original = kineticsInertiaTensor;
        kineticsInertiaTensor_lastValue = kineticsInertiaTensor;
    }
}
