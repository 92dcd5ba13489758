using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// A surface declared by the labels in a node's name: the fields of <see cref="GSurface"/> plus the labelled
/// node. The aircraft owns it (it is never attached to a node) and computes it exactly like a component surface.
/// </summary>
public sealed class LabeledSurfaceDesc : GSurface
{
    public Node node = null!;

    internal override Node ElementNode => node;
}
