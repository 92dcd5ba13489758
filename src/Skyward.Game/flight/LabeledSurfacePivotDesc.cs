using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// A pivot declared by the labels in a node's name: the fields of <see cref="GPivot"/> plus the labelled node.
/// It has no label for <c>id</c>, so it publishes its angle under the empty name.
/// </summary>
public sealed class LabeledSurfacePivotDesc : GPivot
{
    public Node node = null!;

    internal override Node ElementNode => node;
}
