using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>The star pickup's sparkle: it keeps turning to face the player aircraft (the object tagged "Player").</summary>
public class StarParticles : Component
{
    public Node? _target;

    protected override void Awake()
    {
        _target = Node.FindWithTag("Player");
        if (_target != null) return;
        Log.Error("No player.");
        Enabled = false;
    }

    protected override void Update()
    {
        if (_target is { IsDestroyed: false }) Node.LookAt(_target.Position);
    }
}
