using System.Numerics;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// How the mission pilot flies one mission beyond what the mission itself says: its cruising height over the
/// terrain, route points of its own before a task (round a hill, onto a long final), the heading of a drop run,
/// and whether it goes for the star.
/// </summary>
internal sealed record PilotPlan
{
    /// <summary>Height kept above the terrain ahead between tasks (m).</summary>
    public float CruiseHeight { get; init; } = 70f;

    /// <summary>Speed between tasks; the plane's own cruise speed when null.</summary>
    public float? Speed { get; init; }

    /// <summary>
    /// Bank allowed near the ground: 8° plus this much per metre of height. A course of low rings strung along a
    /// coast needs the steeper low-level turns a fast plane can fly there.
    /// </summary>
    public float LowBankPerMetre { get; init; } = 0.5f;

    /// <summary>Whether to fly through the star on the way.</summary>
    public bool TakeStar { get; init; } = true;

    /// <summary>The mission's task (by its index) to fly the star right before, after that task's route points; where it costs the least detour when null.</summary>
    public int? StarBefore { get; init; }

    /// <summary>Route points flown before the task of that index (counted in the mission's own order).</summary>
    public Dictionary<int, Vector3[]> ViaBefore { get; init; } = new();

    /// <summary>The heading to fly a drop run or a pass over the task of that index.</summary>
    public Dictionary<int, float> RunHeading { get; init; } = new();

    /// <summary>Task indices to fly in this order (drops the mission lists in another); all in list order when empty.</summary>
    public int[] Order { get; init; } = [];

    /// <summary>How long a recorded run may last (s); a little over the mission's own limit.</summary>
    public double Seconds { get; init; } = 400;

    /// <summary>Where to put the aircraft into the ground or the sea on purpose (crash tests): nose down from here on.</summary>
    public System.Numerics.Vector3? DiveAt { get; init; }

    public static readonly PilotPlan Default = new();
}
