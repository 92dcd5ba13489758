/*
 * Drag events add to a shared force, and each frame's update shrinks it and turns the targets by
 * its X part, whether or not a press is held.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>Spins models about the world's up axis by touch: a flick gives them a spin that dies away by <see cref="Drag"/> each frame.</summary>
public class CameraTouchPanel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public List<Node> Targets = new();
    public float Drag = 0.98f;
    public float Multiplier = 1f;
    public Vector2 force;
    public Vector2 origin;
    public bool isDragging;
    public UiEvent OnTouch = new();
    public UiEvent OnRelease = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);
    public void OnDrag(PointerEventData eventData) => Dragged(eventData.Delta);
    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    public void PointerDown(Vector2 position)
    {
        isDragging = true;
        origin = position;
        OnTouch.Invoke();
    }

    /// <summary>
    /// Adds rather than replaces, so several events before one update sum up and a new flick builds
    /// on the spin still left.
    /// </summary>
    public void Dragged(Vector2 pixels) => force += pixels * Platform.Time.Time.DeltaTime * Multiplier;

    public void PointerUp()
    {
        isDragging = false;
        OnRelease.Invoke();
    }

    protected override void Update()
    {
        // Decays before turning: at 0.98, a force of 10 turns the targets by 9.8, then 9.604.
        force *= Drag;
        // Null or destroyed entries are skipped but stay in the list.
        foreach (var target in Targets)
            if (target is { IsDestroyed: false }) target.Rotate(Vector3.UnitY, force.X, Space.World);
    }
}
