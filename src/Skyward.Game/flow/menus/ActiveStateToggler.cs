using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Flips its target between shown and hidden.</summary>
public class ActiveStateToggler : Component
{
    public Node? _target;

    public void ToggleActiveState() => _target?.SetActive(!_target.ActiveSelf);
}
