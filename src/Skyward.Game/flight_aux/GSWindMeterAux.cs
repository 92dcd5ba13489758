using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A wind sock: its pivot turns to point where the local wind blows, and the sock rises, fills and flutters with
/// the wind's strength — limp and drooping 50° in calm air, nearly level with a slow swing and quick flutters in
/// a strong wind.
/// </summary>
public class GSWindMeterAux : Component
{
    private float t;
    public string searchPivotObjectName = "WindMeterPivot";
    public string searchScalerObjectName = "WindMeterScaler";
    public string searchNodeObjectName = "WindMeterNode";
    private Node? pivot;
    private Node? scaler;
    private Node? node;
    public float pangle1 = 1.3f;
    public float pangle2 = 2.3f;
    public float pangle3 = 3.3f;
    public float vangle = 30f;
    public float vscale;
    public float globalSimulationScale = 1f;
    private Vector3 neg_windspeed_filtered;
    private float neg_windspeed_filter = 0.01f;
    private Vector3 scaler_localScale;
    private Vector3 node_localEulerAngles;
    private Quaternion pivot_rotation = Quaternion.Identity;

    /// <summary>The smoothed negated wind (tests).</summary>
    public Vector3 FilteredNegatedWind
    {
        get => neg_windspeed_filtered;
        set => neg_windspeed_filtered = value;
    }

    protected override void Start()
    {
        pivot = Skyward.Platform.Core.Node.Find(searchPivotObjectName);
        scaler = Skyward.Platform.Core.Node.Find(searchScalerObjectName);
        node = Skyward.Platform.Core.Node.Find(searchNodeObjectName);
    }

    protected override void Update()
    {
        t += Clock.FixedDeltaTime;
        if (pivot == null || scaler == null || node == null) return;
        var k = neg_windspeed_filter;
        neg_windspeed_filtered = neg_windspeed_filtered * (1f - k) + k * (-GWindBasic.windAt(Node.Position) / globalSimulationScale);
        var f = neg_windspeed_filtered;
        var e = -10f / f.Length();
        vangle = MathF.Pow(pangle1, e) * (10f * MathF.Sin(2f * t) + 80f)
                 + MathF.Pow(pangle2, e) * 6f * MathF.Sin(10f * t)
                 + MathF.Pow(pangle3, e) * 3f * MathF.Sin(100f * t);
        var rad = vangle * Mathf.Deg2Rad;
        scaler_localScale = new Vector3(1f, 1f, MathF.Sin(rad) + vscale);
        scaler.LocalScale = scaler_localScale;
        node_localEulerAngles = new Vector3(55f * MathF.Cos(rad) - 5f, 0f, 0f);
        node.LocalEulerAngles = node_localEulerAngles;
        if (f != Vector3.Zero) pivot_rotation = Rotation.LookRotation(-f, Vector3.UnitY);
        pivot.Rotation = pivot_rotation;
    }
}
