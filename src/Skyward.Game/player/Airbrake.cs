/*
 * Recomputes the body's drag on each physics step from the aircraft's throttle and gear channels,
 * replacing whatever value the body held before.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>Throttle-dependent body drag: 0.04 at idle to 0.01 at full power, plus 0.03 with the gear down.</summary>
public class Airbrake : Component
{
    private const float _maxDrag = 0.04f;
    private const float _gearsDrag = 0.03f;
    public float _minDrag = 0.01f;

    private RigidBody? _body;
    private Aircraft? _aircraft;

    protected override void Awake()
    {
        _body = Node.GetComponent<RigidBody>();
        _aircraft = Node.GetComponent<Aircraft>();
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _aircraft == null) return;
        _body.Drag = DragFor(_aircraft.Throttle, _aircraft.LandingGears, _minDrag);
    }

    public static float DragFor(float throttle, float gears, float minDrag = 0.01f)
    {
        // The blend starts at the idle drag, so more throttle means less drag: half throttle gives
        // 0.025, and a gear channel above 0.5 raises that to 0.055.
        var drag = Mathf.Lerp(_maxDrag, minDrag, Mathf.Clamp01(throttle));
        if (gears > 0.5f) drag += _gearsDrag;
        return drag;
    }
}
