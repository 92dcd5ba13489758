using System.Numerics;
using Skyward.Platform.Core;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// The scene's wind: a steady speed with two slow gust waves, blowing along the node's forward axis, plus a
/// short radial blast (the blow) that an explosion can set off. Every wind query goes through <see cref="windAt"/>.
/// </summary>
public class GWindBasic : Component, GWindInterface
{
    public float biasSpeed = 1f;
    public float gust1Speed = 2f;
    public float gust1TimesPerSecond = 0.1f;
    public float gust2Speed = 2f;
    public float gust2TimesPerSecond = 0.03f;
    public float gust_t;

    public static GWindInterface? windManager;
    public static Vector3 globalWindSpeed;
    public static Vector3 blowSource;
    public static float blowPeak;
    public static float blowAmmount;
    public static float blowDuration;
    public static float blowTime = 1f;
    public static float blowLastTime;
    public static float blowFrequency = 1f;
    public static float blowDistanceExponent = 1.5f;

    protected override void Start()
    {
        globalWindSpeed = Node.Forward * calcWindForce();
        windManager = this;
    }

    protected override void FixedUpdate()
    {
        gust_t += Clock.FixedDeltaTime;
        globalWindSpeed = Node.Forward * calcWindForce();
    }

    public Vector3 windAtImplementation(Vector3 position) => globalWindSpeed;

    /// <summary>The current wind speed: the bias plus two sine gust waves.</summary>
    public float calcWindForce()
    {
        var b = biasSpeed;
        var t = gust_t;
        return b + 0.5f * (gust1Speed - b) * (1f + MathF.Sin(t * gust1TimesPerSecond))
                 + 0.5f * (gust2Speed - b) * (1f + MathF.Sin(t * gust2TimesPerSecond));
    }

    /// <summary>Starts a radial blast at a point, replacing any blast in progress.</summary>
    public static bool blowSet(Vector3 blowSource, float blowAmmount, float blowDuration, float blowFrequency,
        float blowDistanceExponent)
    {
        GWindBasic.blowSource = blowSource;
        GWindBasic.blowAmmount = blowAmmount;
        blowPeak = blowAmmount;
        GWindBasic.blowDuration = blowDuration;
        blowTime = blowDuration;
        GWindBasic.blowFrequency = blowFrequency;
        GWindBasic.blowDistanceExponent = blowDistanceExponent;
        return true;
    }

    /// <summary>The air's velocity at a world point: the blow plus the registered source's wind.</summary>
    public static Vector3 windAt(Vector3 position)
    {
        var now = Clock.RealTimeSinceStartup;
        if (now > blowLastTime + Clock.FixedDeltaTime)
        {
            if (blowDuration > 0f)
            {
                blowDuration -= now - blowLastTime;
                var f = blowDuration / blowTime;
                blowAmmount = blowPeak * f * MathF.Cos(f * blowFrequency);
            }
            else
            {
                blowAmmount = 0f;
            }
            blowLastTime = now;
        }

        // At the blow's centre the direction is undefined, and an idle blow must not turn 0/0 into NaN:
        // both add nothing.
        var blow = Vector3.Zero;
        var d = position - blowSource;
        var distance = d.Length();
        if (blowAmmount != 0f && distance > 0f)
            blow = blowAmmount * d / MathF.Pow(distance, blowDistanceExponent);

        return windManager != null ? blow + windManager.windAtImplementation(position) : blow;
    }

    /// <summary>Forgets the registered source and any blow (used when a process starts a fresh world).</summary>
    internal static void ResetShared()
    {
        windManager = null;
        globalWindSpeed = Vector3.Zero;
        blowSource = Vector3.Zero;
        blowPeak = blowAmmount = blowDuration = blowLastTime = 0f;
        blowTime = blowFrequency = 1f;
        blowDistanceExponent = 1.5f;
    }
}
