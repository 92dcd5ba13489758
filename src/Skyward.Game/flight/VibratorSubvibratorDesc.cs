namespace Skyward.Game.Flight;

/// <summary>One oscillator of a vibrator: a sine burst of a random length, frequency and amplitude.</summary>
public sealed class VibratorSubvibratorDesc
{
    public float totalTime;
    public float remainingTime;
    public float frequency;
    public float amplitude;
}
