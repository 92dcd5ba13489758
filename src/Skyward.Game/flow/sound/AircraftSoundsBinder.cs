using Skyward.Game.Player;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Flow;

/// <summary>
/// Gives the player aircraft (the node tagged "Player") its sounds once it is placed: a "Sounds" node under the
/// aircraft's "Visual models" node (made when the model has none) with the engine layers of its kind of
/// engine, gear, crash, wind, stall-warning, touchdown and afterburner sources, a <see cref="SoundManager"/>
/// and an <see cref="AircraftAmbience"/>. Aircraft are matched by name; an unknown one gets piston sounds.
/// </summary>
public class AircraftSoundsBinder : Component
{
    public List<EngineSoundAssignment> assignments = new();

    private Node? _bound;

    protected override void LateUpdate()
    {
        if (_bound is { IsDestroyed: false }) return;
        var player = Node.FindWithTag("Player");
        var facade = player?.GetComponentInParent<Aircraft>();
        if (facade == null) return;
        _bound = facade.Node;
        if (_bound.GetComponentInChildren<SoundManager>(includeInactive: true) == null) Attach(_bound);
    }

    /// <summary>Builds the sound rig under <paramref name="aircraft"/>; returns its sound manager.</summary>
    public SoundManager Attach(Node aircraft)
    {
        var assignment = Find(FleetName(aircraft));
        var visuals = aircraft.FindChild("Visual models");
        if (visuals == null)
        {
            visuals = new Node("Visual models");
            visuals.SetParent(aircraft, false);
        }
        var rig = new Node("Sounds");
        rig.SetParent(visuals, false);

        var manager = rig.AddComponent<SoundManager>();
        manager.prop = assignment.engine != "Jet";
        // silent until the sound manager gives the layers their volumes (in its first update), then faded up
        manager.engineIdle = Source(rig, "Engine idle", "Sounds/" + assignment.engine + "Idle", loop: true, play: true, volume: 0f);
        manager.engineFull = Source(rig, "Engine full", "Sounds/" + assignment.engine + "Full", loop: true, play: true, volume: 0f);
        manager.gearStart = Source(rig, "Gear start", "Sounds/GearStart");
        manager.gearMiddle = Source(rig, "Gear middle", "Sounds/GearMiddle", loop: true);
        manager.gearEnd = Source(rig, "Gear end", "Sounds/GearEnd");
        manager.crash = Source(rig, "Crash", "Sounds/Crash");
        manager.crashWater = Source(rig, "Crash water", "Sounds/CrashWater");
        manager.checkPoint = Source(rig, "Check point", "Sounds/CheckPoint");
        manager.throttle = aircraft.GetComponentInChildren<ThrottleReplicator>() ?? aircraft.AddComponent<ThrottleReplicator>();

        var ambience = rig.AddComponent<AircraftAmbience>();
        ambience.sounds = manager;
        ambience.retractableGear = assignment.retractableGear;
        ambience.wind = Source(rig, "Wind", "Sounds/Wind", loop: true, play: true, volume: 0f);
        ambience.stallWarning = Source(rig, "Stall warning", "Sounds/StallWarning", loop: true, play: true, volume: 0f);
        ambience.touchdown = Source(rig, "Touchdown", "Sounds/Touchdown");
        if (assignment.afterburner)
            ambience.afterburner = Source(rig, "Afterburner", "Sounds/Afterburner", loop: true, play: true, volume: 0f);
        return manager;
    }

    // The aircraft's own name, or, for a copy the flight scene renamed, the name of the fleet template it came from.
    private string FleetName(Node aircraft)
    {
        foreach (var a in assignments)
            if (string.Equals(a.aircraft, aircraft.Name, StringComparison.Ordinal)) return aircraft.Name;
        var spawner = FindFirst<FreeFlightSpawner>();
        if (spawner != null && spawner.spawned == aircraft && spawner.plane >= 0 && spawner.plane < spawner.planes.Count)
            return spawner.planes[spawner.plane][(spawner.planes[spawner.plane].LastIndexOf('/') + 1)..];
        return aircraft.Name;
    }

    private EngineSoundAssignment Find(string aircraftName)
    {
        foreach (var a in assignments)
            if (string.Equals(a.aircraft, aircraftName, StringComparison.Ordinal)) return a;
        Log.Warning($"No engine sounds for '{aircraftName}': piston sounds used.");
        return new EngineSoundAssignment { aircraft = aircraftName };
    }

    private static AudioSource Source(Node rig, string name, string clip, bool loop = false, bool play = false, float volume = 1f)
    {
        var node = new Node(name);
        node.SetParent(rig, false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>(clip);
        source.Loop = loop;
        source.PlayOnAwake = play;
        source.Volume = volume;
        if (play) source.Play();
        return source;
    }
}
