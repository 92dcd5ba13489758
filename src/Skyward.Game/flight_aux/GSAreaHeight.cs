using Skyward.Platform.Core;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Keeps an object (a water surface, a cloud deck) from sinking below the height it started at while the
/// <see cref="viewer"/> is at or below that height; while the viewer is above, the object stays where it is.
/// </summary>
public class GSAreaHeight : Component
{
    private float baseHeight;
    public float coefHeight = 0.01f;
    public Node? viewer;
    private System.Numerics.Vector3 position;

    /// <summary>The object's height at start.</summary>
    public float BaseHeight => baseHeight;

    protected override void Start() => baseHeight = Node.Position.Y;

    protected override void Update()
    {
        if (viewer == null) return;
        position = Node.Position;
        if (!(viewer.Position.Y > baseHeight)) position.Y = baseHeight;
        Node.Position = position;
    }
}
