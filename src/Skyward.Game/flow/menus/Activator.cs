using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Shows its target when it starts.</summary>
public class Activator : Component
{
    public Node? _target;

    protected override void Start() => _target?.SetActive(true);
}
