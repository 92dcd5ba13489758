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
/// The chase camera and the follow pivot keep their offsets for an aircraft up to <see cref="referenceSize"/>
/// in reach; a bigger one is framed from proportionally further away, so a large twin is not seen from inside its tail.
/// </summary>
public class PlayerCameraBinder : Component
{
    public ChaseCameraRig? chaseRig;
    public CameraFollow? follow;
    public Node? cockpit;
    public Vector3 followPivotOffset = new(0f, 4.5f, -18f);
    public Vector3 cockpitOffset = new(0f, 1.1f, 0.6f);
    public Node? player;

    /// <summary>Reach (metres from the aircraft's origin to its farthest visible part) the offsets are made for.</summary>
    public float referenceSize = 7f;

    private Node? _chaseCamera;
    private Vector3 _chaseCameraOffset;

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
        var distance = ViewDistanceScale(aircraft);
        if (chaseRig != null)
        {
            chaseRig.Target = aircraft;
            if (_chaseCamera == null && chaseRig.Node.ChildCount > 0)
            {
                _chaseCamera = chaseRig.Node.GetChild(0);
                _chaseCameraOffset = _chaseCamera.LocalPosition;
            }
            if (_chaseCamera != null) _chaseCamera.LocalPosition = _chaseCameraOffset * distance;
        }
        if (follow != null)
        {
            var pivot = aircraft.FindChild("Follow camera pivot") ?? Node.Create("Follow camera pivot", aircraft);
            pivot.LocalPosition = followPivotOffset * distance;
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

    /// <summary>1 for an aircraft within <see cref="referenceSize"/>, else its reach over that size.</summary>
    public float ViewDistanceScale(Node aircraft) =>
        referenceSize > 0f ? MathF.Max(1f, Reach(aircraft) / referenceSize) : 1f;

    /// <summary>Distance from the aircraft's origin to the farthest corner of its drawn boxes, in its own frame.</summary>
    public static float Reach(Node aircraft)
    {
        var reach = 0f;
        foreach (var renderer in aircraft.GetComponentsInChildren<MeshRenderer>())
        {
            var n = renderer.Node;
            var centre = aircraft.InverseTransformPoint(n.Position);
            var s = n.LossyScale;
            var half = 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            reach = MathF.Max(reach, centre.Length() + half);
        }
        return reach;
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
