using Skyward.Platform.Core;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Shows the on-screen fire button only while the player aircraft (the node tagged "Player") carries a gun
/// that can fire — that is, not after a crash. The button itself holds the gun's trigger button.
/// </summary>
public class GunButtonBinder : Component
{
    /// <summary>The button shown with a gun aboard.</summary>
    public Node? button;

    public GSGunAux? gun;

    /// <summary>Frames between looks for a newly placed player aircraft.</summary>
    public int searchInterval = 15;

    private int _wait;
    private Node? _player;

    protected override void Start() => Show();

    protected override void LateUpdate()
    {
        // the player is looked for until one is there, and again only when it goes (a new flight)
        if (_player is not { IsDestroyed: false } && --_wait <= 0)
        {
            _wait = searchInterval;
            _player = Skyward.Platform.Core.Node.FindWithTag("Player");
            gun = _player?.GetComponentInChildren<GSGunAux>();
        }
        Show();
    }

    private void Show()
    {
        if (button == null) return;
        var armed = gun is { IsDestroyed: false, IsActiveAndEnabled: true } g && g.parent is not { isCrashed: true };
        if (button.ActiveSelf != armed) button.SetActive(armed);
    }
}
