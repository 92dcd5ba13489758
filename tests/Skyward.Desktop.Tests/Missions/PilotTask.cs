using System.Numerics;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>What the mission pilot has to do next, and where.</summary>
internal enum TaskKind
{
    /// <summary>Fly through a volume (a checkpoint, a star): reach its point from any side.</summary>
    Pass,

    /// <summary>Fly through a gate along its heading (a ring).</summary>
    Gate,

    /// <summary>Set down in a landing zone and come almost to a stop there.</summary>
    Land,

    /// <summary>Come almost to a stop inside a volume in the air (a hover point).</summary>
    Hover,

    /// <summary>Release a drop of water straight over a fire.</summary>
    Water,

    /// <summary>Release a crate so it comes down in a zone.</summary>
    Crate,

    /// <summary>A point of the pilot's own route (no volume): over it at its height.</summary>
    Via,
}

/// <summary>
/// One thing to do: its kind, its point (the volume's centre, the fire's or zone's ground point), the heading to
/// fly it along (gates, landing zones, drop runs) and the half size of what must be hit across and up.
/// </summary>
internal sealed class PilotTask(TaskKind kind, Vector3 point, float? heading = null, float halfWidth = 20f, float halfHeight = 20f)
{
    public TaskKind Kind { get; } = kind;
    public Vector3 Point { get; } = point;
    public float? Heading { get; } = heading;
    public float HalfWidth { get; } = halfWidth;
    public float HalfHeight { get; } = halfHeight;

    /// <summary>This task as the mission's <paramref name="index"/>th.</summary>
    public PilotTask WithIndex(int index) => new(Kind, Point, Heading, HalfWidth, HalfHeight) { Node = Node, Height = Height, Length = Length, Label = Label, Index = index };

    /// <summary>The same task again, to be flown once more.</summary>
    public PilotTask Again() => new(Kind, Point, Heading, HalfWidth, HalfHeight) { Node = Node, Height = Height, Length = Length, Label = Label, Index = Index };

    /// <summary>The node the task belongs to, to see whether it is still there (a put-out fire, a used zone).</summary>
    public Platform.Core.Node? Node { get; init; }

    /// <summary>Height above the point to fly it at (drops), or to hover at (helicopter passes).</summary>
    public float Height { get; init; }

    /// <summary>Length of the landing zone along its heading.</summary>
    public float Length { get; init; }

    /// <summary>Position among the mission's own tasks (−1 for the pilot's route points and the star).</summary>
    public int Index { get; init; } = -1;

    /// <summary>Name for the log.</summary>
    public string Label { get; init; } = "";

    /// <summary>Whether the task is done as far as the scene shows (its object gone).</summary>
    public bool Gone => Node != null && (Node.IsDestroyed || !Node.ActiveInHierarchy);

    /// <summary>
    /// Whether the task's object has been seen in the scene: a landing zone of a later stage waits inactive
    /// until its stage begins, and is not done by being out of sight before then.
    /// </summary>
    public bool Seen { get; set; }

    public override string ToString() =>
        FormattableString.Invariant($"{Kind} {Label} at ({Point.X:F0}, {Point.Y:F0}, {Point.Z:F0}){(Heading is { } h ? $" heading {h:F0}" : "")}");
}
