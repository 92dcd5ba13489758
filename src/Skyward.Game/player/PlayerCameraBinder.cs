using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Player;

/// <summary>
/// Points the flight scene's cameras at the player aircraft (the node tagged "Player") once it is there: the
/// chase rig follows it, the follow camera looks at it from a pivot behind and above it, and the cockpit
/// camera rides on the aircraft's camera marker (or at <see cref="cockpitOffset"/> when it has none).
/// Looks again every frame until the aircraft appears, so an aircraft placed after the scene starts is found.
/// </summary>
public class PlayerCameraBinder : Component
{
    public ChaseCameraRig? chaseRig;
    public CameraFollow? follow;
    public Node? cockpit;
    public Vector3 followPivotOffset = new(0f, 4.5f, -18f);
    public Vector3 cockpitOffset = new(0f, 1.1f, 0.6f);
    public Node? player;

    protected override void LateUpdate()
    {
        if (player is { IsDestroyed: false }) return;
        var found = Node.FindWithTag("Player");
        if (found == null) return;
        player = found.GetComponentInParent<Aircraft>()?.Node ?? found;
        Bind(player);
    }

    public void Bind(Node aircraft)
    {
        if (chaseRig != null) chaseRig.Target = aircraft;
        if (follow != null)
        {
            var pivot = aircraft.FindChild("Follow camera pivot") ?? Node.Create("Follow camera pivot", aircraft);
            pivot.LocalPosition = followPivotOffset;
            follow.Pivot = pivot;
            follow.Target = aircraft;
        }
        if (cockpit != null)
        {
            var marker = CameraMarker(aircraft);
            cockpit.SetParent(marker ?? aircraft, worldPositionStays: false);
            cockpit.LocalPosition = marker != null ? Vector3.Zero : cockpitOffset;
            cockpit.LocalRotation = Quaternion.Identity;
        }
    }

    private static Node? CameraMarker(Node aircraft)
    {
        var model = aircraft.GetComponent<GAircraft>();
        if (model == null) return null;
        for (var i = 0; i < model.labeled_surfacemisc_count; i++)
            if (model.labeled_surfacemisc[i] is { cameraPosition: true } m) return m.node;
        return null;
    }
}
