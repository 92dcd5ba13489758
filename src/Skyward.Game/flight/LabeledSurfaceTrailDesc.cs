using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// A trail declared by the labels in a node's name: the fields of <see cref="GTrail"/> plus the labelled node.
/// A labelled trail may always emit; the inherited <c>trailEnabled</c> is not consulted for it.
/// </summary>
public sealed class LabeledSurfaceTrailDesc : GTrail
{
    public Node node = null!;

    internal override Node ElementNode => node;
}
