using Skyward.Platform.Core;

namespace Skyward.Platform.Audio;

/// <summary>
/// The ears of the scene: its node's position is where distance attenuation is measured from. The static
/// <see cref="Volume"/> is the global volume of all sound (0 silences everything).
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Global volume 0..1 of the current engine's mix.</summary>
    public static float Volume
    {
        get => Engine.Current.GetModule<AudioMixer>().ListenerVolume;
        set => Engine.Current.GetModule<AudioMixer>().ListenerVolume = value;
    }

    protected internal override void OnEnable() => (Owner ?? Engine.Current).GetModule<AudioMixer>().SetListener(this, add: true);

    protected internal override void OnDisable() => (Owner ?? Engine.Current).GetModule<AudioMixer>().SetListener(this, add: false);
}
