using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Flight;

/// <summary>
/// A smoke or vapour ribbon behind a point of the aircraft. Discovery gives it its 300-point ring and its line;
/// this class holds the configuration and the ring. Emission, drift and drawing (the aircraft's trail stage)
/// land with the trails code.
/// </summary>
public class GTrail : Component
{
    public enum TTrailMode
    {
        standard = 0,
        throttle = 1,
    }

    public bool trailEnabled = true;
    public int surfaceId_int = -1;
    public TTrailMode mode = TTrailMode.standard;
    public string surfaceId = "";
    public float startWidth;
    public float endWidth = 0.05f;
    public Color startColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color endColor = new(0f, 0f, 0f, 0f);
    public string materialName = "Particles/Additive";
    public float forceThreshold = 100f;
    public float speedThreshold = 150f;
    public float heightThreshold = 80000f;
    public LineRenderer? lineRenderer;
    public Vector3[] linePoints = [];
    public bool[] linePointsEnabled = [];
    public int linePoint;

    /// <summary>The drawn run in line order, filled each trail step and handed to the line in one call.</summary>
    internal Vector3[] lineRun = [];

    /// <summary>The node the ribbon follows: the component's own node, or a record's labelled node.</summary>
    internal virtual Node ElementNode => Node;

    public static TTrailMode toTTrailMode(string s) => s == "throttle" ? TTrailMode.throttle : TTrailMode.standard;

    public static string fromTTrailMode(TTrailMode m) => m == TTrailMode.throttle ? "throttle" : "standard";
}
