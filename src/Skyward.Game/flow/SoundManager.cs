using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Flow;

/// <summary>
/// The player aircraft's sounds of the game proper: the ground and water crash and the checkpoint. Sources not
/// set in the scene are made at creation with the game's own clips ("Sounds/Crash", "Sounds/CrashWater",
/// "Sounds/CheckPoint"), so any aircraft that carries this component has its crash sounds.
/// </summary>
public class SoundManager : Component
{
    public AudioSource? crash;
    public AudioSource? crashWater;
    public AudioSource? checkPoint;

    /// <summary>True until the crash sound has played: a flight crashes once.</summary>
    public bool isDead = true;

    protected override void Awake()
    {
        crash ??= Source("Sounds/Crash");
        crashWater ??= Source("Sounds/CrashWater");
        checkPoint ??= Source("Sounds/CheckPoint");
    }

    private AudioSource Source(string clip)
    {
        var source = Node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.Load<AudioClip>(clip);
        return source;
    }

    /// <summary>Plays the crash (after the splash when <paramref name="water"/>); only the first call sounds.</summary>
    public void Death(bool water)
    {
        if (!isDead) return;
        isDead = false;
        if (water) crashWater?.Play();
        crash?.Play();
    }

    /// <summary>Does nothing: the checkpoint sound is played by the mission's own notification object.</summary>
    public void CheckPoint() { }
}
