using System.Numerics;

namespace Skyward.Game.Missions;

/// <summary>Where a mission's picture is taken from and what it looks at.</summary>
public readonly record struct MissionView(Vector3 Position, Vector3 Target);

/// <summary>
/// Frames a mission for its picture: its first landmark (checkpoints, landing zones, fires and drop zones, in
/// the order the mission lists them) with those of the next few near it, and the spawn point too when it is
/// near, seen from above, close enough that they show large and far enough that every one of them is in the
/// picture. The camera looks the way the mission goes (from the spawn to the landmarks), or, for landmarks far
/// out from the middle of the world, towards that middle, so that land and not the end of the world lies behind
/// them; it looks down at 18 degrees, so a band of sky and the island's distance top the picture.
/// </summary>
public static class MissionViewpoint
{
    /// <summary>How many of the mission's first landmarks the picture shows at the most.</summary>
    public const int LandmarksShown = 3;

    /// <summary>A landmark after the first is framed only when it lies this near the first, in metres (a long course is shown by its start).</summary>
    public const float NearFirst = 900f;

    /// <summary>The spawn point is framed too when it lies at most this far from the landmarks' centre, in metres.</summary>
    public const float SpawnShownWithin = 700f;

    /// <summary>The picture camera's vertical field of view, in degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>Part of the half-picture the framed points may use (the rest is margin).</summary>
    public const float Margin = 0.8f;

    /// <summary>Landmarks farther than this from the middle of the world are seen looking towards it, in metres.</summary>
    public const float FarOut = 1000f;

    /// <summary>The least height of the camera above the ground below it, in metres.</summary>
    public const float Clearance = 60f;

    private const float Elevation = 18f * MathF.PI / 180f;

    /// <summary>The positions of the mission's landmarks in the order it lists them (its sea and lake crash volume is none).</summary>
    public static List<Vector3> Landmarks(Mission mission)
    {
        var points = new List<Vector3>();
        foreach (var component in mission.Node.GetComponentsInChildren<Platform.Core.Component>(includeInactive: true))
        {
            var isLandmark = component is MissionWaypoint or LandWaypoint
                             || (component is CargoTrigger && component.Node.GetComponent<CrashTrigger>() == null);
            if (isLandmark && !points.Contains(component.Node.Position)) points.Add(component.Node.Position);
        }
        return points;
    }

    /// <summary>
    /// The view of <paramref name="spawn"/> (facing <paramref name="spawnForward"/>) and the first
    /// <see cref="LandmarksShown"/> of <paramref name="landmarks"/> for a picture of width/height
    /// <paramref name="aspect"/>; <paramref name="groundAt"/> gives the ground's height under a point, if known;
    /// <paramref name="middle"/> is the middle of the world, if it has one.
    /// </summary>
    public static MissionView Frame(Vector3 spawn, Vector3 spawnForward, IReadOnlyList<Vector3> landmarks, float aspect,
        Func<Vector3, float?>? groundAt = null, Vector3? middle = null)
    {
        var shown = Shown(landmarks);
        var forward = Horizontal(spawnForward, Vector3.UnitZ);
        if (shown.Count == 0) shown.Add(spawn + forward * 400f);
        var centre = Centroid(shown);
        var points = new List<Vector3>(shown);
        if (Vector3.Distance(spawn, centre) <= SpawnShownWithin) points.Add(spawn);
        var target = Centroid(points);
        // looking the way the mission goes, or inwards from far out
        var along = Horizontal(centre - spawn, forward);
        if (middle is { } m && Vector3.Distance(target with { Y = 0 }, m with { Y = 0 }) > FarOut) along = Horizontal(m - target, along);
        var radius = points.Max(p => Vector3.Distance(p, target));
        var distance = MathF.Max(radius * 1.3f, 170f) + 60f;
        var position = Place(target, along, distance, groundAt);
        for (var i = 0; i < 40 && !Contains(position, target, points, aspect); i++)
        {
            distance *= 1.12f;
            position = Place(target, along, distance, groundAt);
        }
        return new MissionView(position, target);
    }

    /// <summary>The landmarks a picture frames: the first, and those of the next few that lie near it.</summary>
    public static List<Vector3> Shown(IReadOnlyList<Vector3> landmarks)
    {
        var shown = new List<Vector3>();
        for (var i = 0; i < landmarks.Count && i < LandmarksShown; i++)
            if (i == 0 || Vector3.Distance(landmarks[i], landmarks[0]) <= NearFirst) shown.Add(landmarks[i]);
        return shown;
    }

    /// <summary>Whether every point lies inside the margin of a picture taken from <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static bool Contains(Vector3 position, Vector3 target, IEnumerable<Vector3> points, float aspect)
    {
        var forward = Vector3.Normalize(target - position);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f) * Margin;
        var halfWidth = halfHeight * aspect;
        foreach (var p in points)
        {
            var v = p - position;
            var depth = Vector3.Dot(v, forward);
            if (depth <= 1f) return false;
            if (MathF.Abs(Vector3.Dot(v, right) / depth) > halfWidth || MathF.Abs(Vector3.Dot(v, up) / depth) > halfHeight) return false;
        }
        return true;
    }

    private static Vector3 Place(Vector3 target, Vector3 along, float distance, Func<Vector3, float?>? groundAt)
    {
        var position = target - along * (distance * MathF.Cos(Elevation)) + Vector3.UnitY * (distance * MathF.Sin(Elevation));
        if (groundAt?.Invoke(position) is { } ground && position.Y < ground + Clearance) position.Y = ground + Clearance;
        return position;
    }

    private static Vector3 Centroid(IReadOnlyCollection<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Count;
    }

    private static Vector3 Horizontal(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-4f ? Vector3.Normalize(v) : fallback;
    }
}
