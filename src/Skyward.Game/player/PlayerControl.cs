using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// First-person walker on a character capsule: moves with the Vertical/Horizontal axes, a Shift press
/// boosts one frame, and the capsule is kept on the ground sampled two metres ahead.
/// </summary>
public class PlayerControl : Component
{
    public float walk = 1f;
    public float run = 1.5f;
    public float speed = 10f;
    public Vector3 dir;
    public Vector3 dirY;
    public Vector3 rayOrigin;
    private CharacterMover? _mover;

    protected override void Awake()
    {
        _mover = Node.GetComponent<CharacterMover>();
        walk = speed;
    }

    protected override void Update()
    {
        if (_mover == null) return;
        var v = Platform.Input.Input.GetAxis("Vertical");
        var h = Platform.Input.Input.GetAxis("Horizontal");
        if (Platform.Input.Input.GetKeyDown(Key.LeftShift)) speed *= run;
        else speed = walk;
        dir = Node.Forward * v + Node.Right * h;
        _mover.Move(dir * speed * Platform.Time.Time.DeltaTime);

        rayOrigin = Node.Position + Node.Forward * 2f;
        // A missed ray leaves the capsule's height alone rather than pulling it to the world origin.
        if (!Physics.Raycast(rayOrigin, -Vector3.UnitY, out var hit)) return;
        dirY = new Vector3(0f, hit.Point.Y - Node.Position.Y, 0f);
        _mover.Move(dirY);
    }
}
