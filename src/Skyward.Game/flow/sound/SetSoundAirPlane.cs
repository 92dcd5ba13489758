using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Flow;

/// <summary>At start, every source under its object plays at its own volume times the stored "Sound".</summary>
public class SetSoundAirPlane : Component
{
    public List<AudioSource> Sounds = new();

    protected override void Start()
    {
        Node.GetComponentsInChildren(Sounds, includeInactive: true);
        var s = PlayerPrefs.GetFloat("Sound", 0f);
        foreach (var source in Sounds) source.Volume *= s;
    }
}
