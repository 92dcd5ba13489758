using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// A soft shadow under the player aircraft: every frame a ray goes from the aircraft along the light (the
/// position of the node "LightDirection" read as a direction) to the ground, and the shadow of the plane
/// flown lies there, 0.25 m up, turned with the aircraft's heading (the aircraft's own parts are no ground). Far from the aircraft (a low sun or a
/// high flight) the shadow is pulled 10 % back towards the world origin and takes the aircraft's whole attitude.
/// </summary>
public class ShadowCaster : Component
{
    public const float Lift = 0.25f;
    public const float FarDistance = 100f;

    public Node? aircraft;
    public Node? shadowCasterLoc;
    public Node? lightDirection;
    public Node? shadow;
    public List<Node> shadows = new();
    public int shadowDistance = 5000;
    public int curPlane;

    private Node? _current;
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    protected override void Start()
    {
        aircraft ??= Node.Find("Airplane") ?? Node.FindWithTag("Player");
        lightDirection ??= Node.Find("LightDirection");
        if (aircraft == null) Log.Error("ShadowCaster: no \"Airplane\" to cast a shadow for.");
        if (lightDirection == null) Log.Error("ShadowCaster: no \"LightDirection\".");
        curPlane = FindFirst<FreeFlightSpawner>()?.plane ?? Flow.GameManager.CurrentPlane;
        if (curPlane < 0 || curPlane >= shadows.Count || shadows[curPlane] == null)
        {
            Log.Error($"ShadowCaster: no shadow for plane {curPlane} ({shadows.Count} shadows).");
            return;
        }
        _current = shadows[curPlane];
        _current.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // a plane put in place of a wreck is followed in turn
        if (aircraft is { IsDestroyed: true }) aircraft = Node.Find("Airplane") ?? Node.FindWithTag("Player");
        if (aircraft is not { IsDestroyed: false } || lightDirection == null || shadow == null || _current == null) return;
        var from = shadowCasterLoc ?? aircraft;
        Node.Position = from.Position;
        var hit = GroundAlongLight(out var ground) ? ground : Vector3.Zero;
        var attitude = aircraft.EulerAngles;
        _current.LocalEulerAngles = new Vector3(0f, attitude.Y, 0f);
        shadow.Position = hit + new Vector3(0f, Lift, 0f);
        if (Vector3.Distance(shadow.Position, Node.Position) <= FarDistance) return;
        shadow.LocalPosition *= 0.9f;
        _current.LocalEulerAngles = attitude;
    }

    /// <summary>The nearest point along the light that is not the aircraft itself (its own wings lie in the ray's way).</summary>
    private bool GroundAlongLight(out Vector3 point)
    {
        point = default;
        var count = Physics.RaycastNonAlloc(Node.Position, lightDirection!.Position, _hits, shadowDistance);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.Distance >= nearest || hit.Node is not { } n || n == aircraft || n.IsChildOf(aircraft!)) continue;
            nearest = hit.Distance;
            point = hit.Point;
        }
        return float.IsFinite(nearest);
    }
}
