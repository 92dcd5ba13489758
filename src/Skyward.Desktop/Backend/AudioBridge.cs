using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Connects the engine's mixer to the device stream. With a device, the device's pace drives the mix (the
/// mixer renders exactly what the stream takes); without one the mixer keeps its frame-driven buffer and the
/// stream stays silent.
/// </summary>
internal static class AudioBridge
{
    public static void Connect(AudioOutput output, Engine engine)
    {
        var mixer = engine.GetModule<AudioMixer>();
        mixer.DeviceDriven = output.IsActive;
        output.Source = mixer.Read;
    }

    public static void Disconnect(AudioOutput output, Engine engine)
    {
        output.Source = null;
        if (engine.FindModule<AudioMixer>() is { } mixer) mixer.DeviceDriven = false;
    }
}
