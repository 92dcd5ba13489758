using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>A camera position or an engine-speed marker (slow blade model / blurred disc) found by its tags.</summary>
public sealed class LabeledSurfaceMiscDesc
{
    public Node node = null!;
    public bool lospeed;
    public bool hispeed;
    public bool cameraPosition;
    public bool cameraCanRotate = true;
    public string pivotId = "";
    public float rpmThreshold = 360f;
}
