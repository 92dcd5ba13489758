namespace Skyward.Platform.Audio;

/// <summary>The one format the mixer works in: 44,100 frames a second, interleaved stereo floats in -1..1.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int OutputChannels = 2;
}
