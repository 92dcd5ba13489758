using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Player;

/// <summary>A node that follows the position of <see cref="Target"/> (the player aircraft unless told otherwise) and never turns.</summary>
public class OrbitCamera : Component
{
    public Node? Target;
    public bool AutoTargetPlayer = true;

    protected override void Start()
    {
        if (AutoTargetPlayer) Target = Node.FindWithTag("Player") ?? Target;
    }

    protected override void Update()
    {
        // an aircraft placed after this started (the free-flight spawner) is picked up when it appears
        if (AutoTargetPlayer && Target is null or { IsDestroyed: true }) Target = Node.FindWithTag("Player");
        if (Target != null) Node.Position = Target.Position;
    }

    public void OnDrag() => Log.Info("werkt");
    public void OnEndDrag() => Log.Info("werkt");
}
