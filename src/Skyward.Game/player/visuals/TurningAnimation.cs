using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Sequence = Skyward.Platform.Tween.Sequence;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Wobbles a screen element for as long as it is shown, like a phone being tilted: 20° one way and the
/// other about z, back level, then 45° forward and back about x, level again, and over from the start.
/// </summary>
public class TurningAnimation : Component
{
    public Node? _rectTransform;

    private Sequence? _wobble;

    protected override void OnEnable()
    {
        _rectTransform = Node;
        _wobble = Tweens.Sequence()
            .Append(Node.DoLocalRotate(new Vector3(0, 0, 20), 0.7f))
            .Append(Node.DoLocalRotate(new Vector3(0, 0, -20), 0.7f))
            .Append(Node.DoLocalRotate(Vector3.Zero, 1f))
            .Append(Node.DoLocalRotate(new Vector3(45, 0, 0), 1f))
            .Append(Node.DoLocalRotate(new Vector3(-45, 0, 0), 1f))
            .Append(Node.DoLocalRotate(Vector3.Zero, 1f))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnDisable()
    {
        _wobble?.Kill();
        _wobble = null;
    }
}
