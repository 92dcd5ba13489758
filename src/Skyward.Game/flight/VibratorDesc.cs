/*
 * Holds the settings of one noise channel together with its pool of oscillators, which the
 * constructor allocates up front.
 */
namespace Skyward.Game.Flight;

/// <summary>One numbered noise channel: a few decaying random sine bursts summed and saturated.</summary>
public sealed class VibratorDesc
{
    public float maxTime = 15f;
    public float minFrequency = 0.15f;
    public float maxFrequency = 750f;
    public float expFrequency = 2.5f;
    public float maxAmplitude = 1f;
    public float amplitudeToFrequencyRatio = 0.15f;
    public float saturationAt = 0.5f;
    public int subvibratorsCount;
    public VibratorSubvibratorDesc[] subvibrators;

    public VibratorDesc(int count)
    {
        subvibratorsCount = count;
        subvibrators = new VibratorSubvibratorDesc[count];
        // A new array of a class type holds nulls, so each slot gets its own object here.
        for (var i = 0; i < count; i++) subvibrators[i] = new VibratorSubvibratorDesc();
    }
}
