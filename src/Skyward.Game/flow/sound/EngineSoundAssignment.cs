namespace Skyward.Game.Flow;

/// <summary>Which engine sounds an aircraft of the fleet makes, by the aircraft's name.</summary>
public sealed class EngineSoundAssignment
{
    /// <summary>Name of the aircraft's root node ("Trainer", "Jet", …).</summary>
    public string aircraft = "";

    /// <summary>Kind of engine: "Piston", "Turboprop", "Jet" or "Rotor" (the clips "Sounds/&lt;kind&gt;Idle" and "…Full").</summary>
    public string engine = "Piston";

    /// <summary>The gear folds away, so the gear motor is heard.</summary>
    public bool retractableGear = true;

    /// <summary>An afterburner layer is heard above full throttle.</summary>
    public bool afterburner;
}
