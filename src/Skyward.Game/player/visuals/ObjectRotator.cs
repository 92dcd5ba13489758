using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Player.Visuals;

/// <summary>Turns its node by <see cref="speed"/> degrees every frame (not scaled by time) while it has a target.</summary>
public class ObjectRotator : Component
{
    public Node? target;
    public Vector3 speed;
    public Node? myTransform;

    protected override void Awake() => myTransform = Node;

    protected override void Update()
    {
        if (target == null || myTransform == null) return;
        myTransform.Rotate(speed);
    }
}
