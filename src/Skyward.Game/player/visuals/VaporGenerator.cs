using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// A vapour trail that shows only at height: its ribbon is invisible up to <see cref="trailStart"/> metres,
/// fades in up to <see cref="trailFull"/> and is fully white above, fading to nothing along its length.
/// </summary>
public class VaporGenerator : Component
{
    public int trailStart = 100;
    public int trailFull = 250;
    public LineRenderer? trailMat;

    /// <summary>The trail's opacity at height <paramref name="y"/>.</summary>
    public static float OpacityAt(float y, float start, float full)
    {
        if (y <= start || full <= start) return 0f;
        return y > full ? 1f : (y - start) / (full - start);
    }

    protected override void Update()
    {
        trailMat ??= Node.GetComponent<LineRenderer>();
        if (trailMat == null) return;
        var a = OpacityAt(Node.Position.Y, trailStart, trailFull);
        trailMat.SetColors(Color.White with { A = a }, new Color(0f, 0f, 0f, 0f));
    }
}
