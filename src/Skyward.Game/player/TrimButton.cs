using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>Hold-to-trim button: while pressed the pitch trim travels nose up (direction +1) or nose down (−1).</summary>
public class TrimButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Aircraft? _aircraft;
    public float direction = 1f;

    /// <summary>Trim travel per second while held (the trim keys' rate).</summary>
    public float rate = 0.2f;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => IsHeld = true;
    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    protected override void OnDisable() => IsHeld = false;

    protected override void FixedUpdate()
    {
        if (!IsHeld || _aircraft == null) return;
        _aircraft.ElevatorTrim += MathF.Sign(direction) * rate * Platform.Time.Time.FixedDeltaTime;
    }
}
