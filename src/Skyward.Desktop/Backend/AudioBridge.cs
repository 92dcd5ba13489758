using Skyward.Platform.Core;

namespace Skyward.Desktop.Backend;

/// <summary>Connects the engine's sound mix to the device stream.</summary>
internal static class AudioBridge
{
    public static void Connect(AudioOutput output, Engine engine)
    {
        // filled in when the mixer is part of the engine
    }

    public static void Disconnect(Engine engine)
    {
    }
}
