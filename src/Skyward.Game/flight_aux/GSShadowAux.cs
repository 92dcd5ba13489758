using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A blob shadow: a ray from the aircraft along the sun's direction finds the ground, and a flat shadow is laid
/// there, fading in from <see cref="searchShadowDistanceMin"/> to full strength at
/// <see cref="searchShadowDistanceMid"/> and out again by <see cref="searchShadowDistanceMax"/>. The strength is
/// written to the shadow material's "_Alfa" as the light it lets through (1 − strength × alpha).
/// </summary>
public class GSShadowAux : Component
{
    private Node? shadowcontainer;
    private Node? shadow;
    private Node? sunlight;
    public int searchShadowProjectsOverLayerMask = -24;
    public string searchShadowLightDirectionObjectName = "Sunlight";
    public string searchShadowContainerObjectName = "ShadowContainer";
    public string searchShadowChildObjectName = "Shadow";
    public float searchShadowAlpha = 0.2f;
    public float searchShadowSize = 10f;
    public float searchShadowSizeY = 0.33f;
    public float searchShadowDistanceMin = 25f;
    public float searchShadowDistanceMid = 125f;
    public float searchShadowDistanceMax = 1025f;
    public bool searchShadowProCompat;
    public float searchShadowDistanceMinFromCamera = 130f;
    public float searchShadowDistanceMinFromCameraTransition = 15f;
    private Vector3 shadow_scale;
    private MeshRenderer? _renderer;

    /// <summary>The strength of the last step (negative or 0 when the shadow is off).</summary>
    public float Strength { get; private set; }

    protected override void Start()
    {
        shadowcontainer = Skyward.Platform.Core.Node.Find(searchShadowContainerObjectName);
        shadow = Skyward.Platform.Core.Node.Find(searchShadowChildObjectName);
        sunlight = Skyward.Platform.Core.Node.Find(searchShadowLightDirectionObjectName);
        _renderer = shadow?.GetComponent<MeshRenderer>();
        shadow_scale = new Vector3(searchShadowSize, searchShadowSize * searchShadowSizeY, searchShadowSize);
    }

    protected override void FixedUpdate()
    {
        if (shadowcontainer == null || shadow == null || sunlight == null) return;
        var s = sunlight.Forward;
        if (!Physics.Raycast(Node.Position + s * searchShadowDistanceMin, s, out var hit, 1e9f, searchShadowProjectsOverLayerMask,
                QueryTriggerInteraction.Ignore))
        {
            Strength = 0f;
            if (_renderer != null) _renderer.Enabled = false;
            return;
        }
        shadow.LocalEulerAngles = Node.LocalEulerAngles;
        shadowcontainer.LocalScale = shadow_scale;
        shadowcontainer.Position = hit.Point - s * 0.1f;

        var b = StrengthAt(hit.Distance);
        if (searchShadowProCompat)
        {
            var m = Vector3.Distance(shadowcontainer.Position, Camera.Main?.Node.Position ?? shadowcontainer.Position);
            b = MathF.Min(b, CameraFactor(m));
        }
        Strength = b;
        if (_renderer == null) return;
        if (b > 0f)
        {
            _renderer.Enabled = true;
            _renderer.Material.SetFloat(Material.AlphaName, 1f - b * searchShadowAlpha);
        }
        else
        {
            _renderer.Enabled = false;
        }
    }

    /// <summary>
    /// Strength at a distance d from the ray's start: rising from 0 at Min to 1 at Mid, falling to 0 at Max,
    /// negative below Min; a band of no width (Mid = Min, Max = Mid) counts as a step rather than a division by zero.
    /// </summary>
    public float StrengthAt(float d)
    {
        float min = searchShadowDistanceMin, mid = searchShadowDistanceMid, max = searchShadowDistanceMax;
        if (d < mid) return mid > min ? (d - min) / (mid - min) : 0f;
        if (d < max) return max > mid ? (max - d) / (max - mid) : 0f;
        return 0f;
    }

    /// <summary>With the camera nearer than the limit the shadow hides; it returns over the transition band.</summary>
    public float CameraFactor(float m)
    {
        if (m < searchShadowDistanceMinFromCamera) return 0f;
        var band = searchShadowDistanceMinFromCameraTransition;
        if (band <= 0f) return 1f;
        return m < searchShadowDistanceMinFromCamera + band ? (m - searchShadowDistanceMinFromCamera) / band : 1f;
    }
}
