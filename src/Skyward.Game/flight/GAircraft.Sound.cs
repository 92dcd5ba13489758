using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>The nitro sound: an audio source on a node found by name, its volume following the nitro multiplier.</summary>
public partial class GAircraft
{
    private AudioSource? inputThrottleNitroSound;

    private void BindNitroSound()
    {
        inputThrottleNitroSound = null;
        var node = Node.Find(inputThrottleNitroSoundNodeName);
        if (node != null) inputThrottleNitroSound = node.GetComponent<AudioSource>();
    }

    private void SetNitroVolume(float volume)
    {
        if (inputThrottleNitroSound != null) inputThrottleNitroSound.Volume = volume;
    }
}
