namespace Skyward.Platform.Audio;

/// <summary>
/// One clip being played: a source's main clip, one of its one-shots, or the fading tail of a stopped sound.
/// Owned and mutated by the mixer under its lock; pooled, so playing a sound allocates nothing.
/// </summary>
internal sealed class Voice
{
    public AudioSource? Owner;
    public AudioClip Clip = null!;
    public bool IsMain;

    /// <summary>Read position in clip frames.</summary>
    public double Position;

    /// <summary>Mixer clock frame at which the voice becomes audible (delayed play).</summary>
    public long StartAt;

    public float VolumeScale = 1f;
    public bool Paused;

    /// <summary>Fading out after a stop; freed when silent.</summary>
    public bool Releasing;

    public bool Finished;

    /// <summary>The gain actually applied, moved towards the wanted gain a little every frame (no clicks).</summary>
    public float Gain;

    // Last parameters seen from the owner; a released tail keeps them.
    public float Volume;
    public float Pitch = 1f;
    public bool Loop;

    public void Reset()
    {
        Owner = null;
        Clip = null!;
        IsMain = false;
        Position = 0;
        StartAt = 0;
        VolumeScale = 1f;
        Paused = Releasing = Finished = false;
        Gain = 0f;
        Volume = 0f;
        Pitch = 1f;
        Loop = false;
    }
}
