using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>A drive declared by the labels in a node's name: the fields and defaults of <see cref="GDrive"/> plus the labelled node.</summary>
public sealed class LabeledSurfaceDriveDesc : GDrive
{
    public Node node = null!;

    internal override Node ElementNode => node;
}
