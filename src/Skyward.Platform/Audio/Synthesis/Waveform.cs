namespace Skyward.Platform.Audio.Synthesis;

/// <summary>Oscillator shapes. Saw and square are band-limited (poly-BLEP), so high notes do not alias.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
