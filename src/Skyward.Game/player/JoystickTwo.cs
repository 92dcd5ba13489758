using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// Drag pad for rudder and elevator: the pointer's offset from where the drag began, over half the pad's
/// shorter side, maps to 0..1 (the elevator about the pitch trim); releasing centres both channels.
/// </summary>
public class JoystickTwo : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Aircraft? _aircraft;
    public Vector2 _center;
    public float _maxDistance;

    protected override void Start()
    {
        if (_aircraft == null)
        {
            Log.Error("No aircraft.");
            Enabled = false;
            return;
        }
        var rect = Node.GetComponent<RectTransform>();
        if (rect == null) return;
        var corners = rect.GetWorldCorners();
        _maxDistance = 0.5f * MathF.Min(MathF.Abs(corners[0].X - corners[2].X), MathF.Abs(corners[0].Y - corners[1].Y));
    }

    /// <summary>The pad steers from the first pixel the pointer moves, like a stick, with no drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData data) => OnBeginDrag(data.Position);

    public void OnDrag(PointerEventData data) => OnDrag(data.Position);

    public void OnEndDrag(PointerEventData data) => OnEndDrag();

    public void OnBeginDrag(Vector2 pointer)
    {
        if (!Enabled) return;
        _center = pointer;
    }

    public void OnDrag(Vector2 pointer)
    {
        if (!Enabled || _aircraft == null) return;
        var d = pointer - _center;
        if (_maxDistance <= 0f)
        {
            // a pad of no size: any movement is a full deflection
            _aircraft.Rudder = d.X > 0f ? 1f : d.X < 0f ? 0f : 0.5f;
            _aircraft.Elevator = d.Y > 0f ? 0f : d.Y < 0f ? 1f : _aircraft.ElevatorFor(0.5f);
            return;
        }
        _aircraft.Rudder = Mathf.InverseLerp(-_maxDistance, _maxDistance, d.X);
        _aircraft.Elevator = _aircraft.ElevatorFor(Mathf.InverseLerp(_maxDistance, -_maxDistance, d.Y));
    }

    public void OnEndDrag()
    {
        if (!Enabled || _aircraft == null) return;
        _aircraft.Rudder = 0.5f;
        _aircraft.Elevator = _aircraft.ElevatorFor(0.5f);
    }
}
