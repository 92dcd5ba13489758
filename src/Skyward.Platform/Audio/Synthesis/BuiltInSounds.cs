using Skyward.Platform.Scenes;

namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// Supplies the game's synthesised sounds by resource path ("Sounds/BGM", "Sounds/Button", …). The engine
/// registers it as its last resort, so a WAV file of the same path, when present, takes precedence. Each
/// sound is generated on first use and kept.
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
    };

    // Generated once per process: clips are immutable sample data, shared by every engine.
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Resource paths of every built-in sound.</summary>
    public static IEnumerable<string> Paths => Recipes.Keys.Select(k => Folder + k);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip))) return null;
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        var key = path[Folder.Length..];
        lock (Made)
        {
            if (Made.TryGetValue(key, out var clip)) return clip;
            if (!Recipes.TryGetValue(key, out var recipe)) return null;
            clip = recipe(key);
            Made[key] = clip;
            return clip;
        }
    }
}
