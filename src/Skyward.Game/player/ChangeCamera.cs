using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>Switches a <see cref="CameraFollow"/> between an exterior and an interior pair of target and pivot; the first switch goes inside.</summary>
public class ChangeCamera : Component
{
    public CameraFollow? _camera;
    public Node? _externalTarget;
    public Node? _externalPivot;
    public Node? _interiorTarget;
    public Node? _interiorPivot;
    public bool _interiorActive;

    public void Switch()
    {
        if (_camera == null) return;
        if (_interiorActive)
        {
            _camera.Target = _externalTarget;
            _camera.Pivot = _externalPivot;
        }
        else
        {
            _camera.Target = _interiorTarget;
            _camera.Pivot = _interiorPivot;
        }
        _interiorActive = !_interiorActive;
    }
}
