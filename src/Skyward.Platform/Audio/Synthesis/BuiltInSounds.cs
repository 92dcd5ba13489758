using Skyward.Platform.Scenes;

namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// Supplies the game's synthesised sounds by resource path ("Sounds/BGM", "Sounds/Button", …). The engine
/// registers it as its last resort, so a WAV file of the same path, when present, takes precedence. Each
/// sound is generated once and kept: on first use, or ahead of it on worker threads after
/// <see cref="PrepareAll"/> (a game run asks for that at start-up, so loading a scene does not wait for its
/// sounds to be made one after another). Made either way, a sound is the same, sample for sample.
/// </summary>
public sealed class BuiltInSounds : IResourceProvider
{
    private const string Folder = "Sounds/";

    private static readonly Dictionary<string, Func<string, AudioClip>> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["BGM"] = SoundRecipes.Music,
        ["Button"] = SoundRecipes.Click,
        ["Win"] = SoundRecipes.Win,
        ["Lost"] = SoundRecipes.Lost,
        ["Coin"] = SoundRecipes.Coin,
        ["CheckPoint"] = SoundRecipes.CheckPoint,
        ["Crash"] = name => SoundRecipes.Crash(name),
        ["Explosion"] = name => SoundRecipes.Crash(name, 1.5f),
        ["CrashWater"] = SoundRecipes.Splash,
        ["EngineIdle"] = name => SoundRecipes.EngineDrone(name, 55, 0.2f, 0.3f, 1),
        ["EngineFull"] = name => SoundRecipes.EngineDrone(name, 110, 0.8f, 0.5f, 2),
        ["EngineInside"] = name => SoundRecipes.EngineDrone(name, 45, 0f, 0.4f, 3),
        ["EngineMin"] = name => SoundRecipes.EngineDrone(name, 60, 0.3f, 0.3f, 4),
        ["EngineMax"] = name => SoundRecipes.EngineDrone(name, 120, 1f, 0.4f, 5),
        ["Propeller"] = SoundRecipes.Propeller,
        ["Jet"] = SoundRecipes.Jet,
        ["Rotor"] = SoundRecipes.Rotor,
        ["Wind"] = SoundRecipes.Wind,
        ["Stall"] = SoundRecipes.Stall,
        ["GearStart"] = name => SoundRecipes.Gear(name, 0),
        ["GearMiddle"] = name => SoundRecipes.Gear(name, 1),
        ["GearEnd"] = name => SoundRecipes.Gear(name, 2),
        ["Gun"] = SoundRecipes.Gun,
        ["Nitro"] = SoundRecipes.Nitro,
        ["FlightBGM"] = MusicRecipes.Flight,
        ["PistonIdle"] = name => EngineSoundRecipes.Piston(name, full: false),
        ["PistonFull"] = name => EngineSoundRecipes.Piston(name, full: true),
        ["TurbopropIdle"] = name => EngineSoundRecipes.Turboprop(name, full: false),
        ["TurbopropFull"] = name => EngineSoundRecipes.Turboprop(name, full: true),
        ["JetIdle"] = name => EngineSoundRecipes.Jet(name, full: false),
        ["JetFull"] = name => EngineSoundRecipes.Jet(name, full: true),
        ["Afterburner"] = EngineSoundRecipes.Afterburner,
        ["RotorIdle"] = name => EngineSoundRecipes.Rotor(name, full: false),
        ["RotorFull"] = name => EngineSoundRecipes.Rotor(name, full: true),
        ["StallWarning"] = FlightSoundRecipes.StallWarning,
        ["Touchdown"] = FlightSoundRecipes.Touchdown,
        ["Cannon"] = WeaponSounds.Cannon,
        ["Blast"] = WeaponSounds.Blast,
    };

    // Generated once per process: clips are immutable sample data, shared by every engine.
    private static readonly Dictionary<string, Lazy<AudioClip>> Made = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Resource paths of every built-in sound.</summary>
    public static IEnumerable<string> Paths => Recipes.Keys.Select(k => Folder + k);

    /// <summary>Threads that make sounds ahead: two keep the music of either scene from holding up its load.</summary>
    private const int Makers = 2;

    private static int s_preparing;

    /// <summary>
    /// Starts making every built-in sound ahead of use on <see cref="Makers"/> background threads, the pieces of
    /// music first; returns at once. A sound asked for meanwhile is made (or waited for) as it is asked for.
    /// </summary>
    public static void PrepareAll()
    {
        if (Interlocked.Exchange(ref s_preparing, 1) == 1) return;
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Lazy<AudioClip>>(
            Recipes.Keys.OrderByDescending(k => k.Contains("BGM", StringComparison.OrdinalIgnoreCase)).Select(Entry));
        for (var i = 0; i < Makers; i++)
        {
            var maker = new Thread(() =>
            {
                while (queue.TryDequeue(out var made)) _ = made.Value;
            })
            {
                IsBackground = true,
                Name = "Sound maker",
                Priority = ThreadPriority.BelowNormal,
            };
            maker.Start();
        }
    }

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip))) return null;
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        var key = path[Folder.Length..];
        if (!Recipes.ContainsKey(key)) return null;
        // made here, or waited for while a worker makes it
        return Entry(key).Value;
    }

    private static Lazy<AudioClip> Entry(string key)
    {
        lock (Made)
        {
            if (Made.TryGetValue(key, out var made)) return made;
            var recipe = Recipes[key];
            made = new Lazy<AudioClip>(() => recipe(key), LazyThreadSafetyMode.ExecutionAndPublication);
            Made[key] = made;
            return made;
        }
    }
}
