using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// A heading-up radar: its face (the first child, <see cref="rotator"/>) turns with the player's heading so
/// that what lies ahead is at the top, the compass letters on it staying upright; landmarks show as blips at
/// their bearing and distance, <see cref="Ratio"/> metres to a radar unit, and sit on the rim when beyond
/// <see cref="DisplayRadius"/>, growing with distance from half size close by to double size at twice the rim.
/// The zoom button steps the range through 1, 2, 3 and 4 times the starting one.
/// </summary>
public partial class Radar : Component
{
    public const int MaxZoom = 4;
    public const float ZoomSeconds = 0.5f;
    public const float FadeSeconds = 1f;

    public Node? blip;
    public Node? player;
    public List<Blip> blips = new();
    public float DisplayRadius = 100f;
    public float Ratio = 15f;
    public float InitRatio = 15f;
    public float BlipMinScale = 0.5f;
    public float BlipMaxScale = 2f;
    public Node? rotator;
    public Node? compass;
    public Text? ZoomText;
    public int scaleFactor = 1;
    public Tween? t;

    /// <summary>Listens to the landmarks of the mission flown.</summary>
    partial void SubscribeToMission();

    protected override void Awake()
    {
        SubscribeToMission();
        PlayerFinder.Refresh(ref player);
        rotator = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        compass = rotator?.FindChild("Compass");
        if (rotator == null) Log.Error("Radar: no face to turn (the radar has no children).");
        InitRatio = Ratio;
    }

    protected override void Update()
    {
        if (PlayerFinder.Refresh(ref player) is not { } p || rotator == null) return;
        var yaw = p.LocalEulerAngles.Y;
        rotator.LocalEulerAngles = new Vector3(0f, 0f, yaw);
        if (compass != null)
        {
            var upright = new Vector3(0f, 0f, -rotator.LocalEulerAngles.Z);
            for (var i = 0; i < compass.ChildCount; i++) compass.GetChild(i).LocalEulerAngles = upright;
        }
        var here = new Vector2(p.Position.X, p.Position.Z);
        foreach (var b in blips)
        {
            var (position, scale) = Place(new Vector2(b.WorldPosition.X, b.WorldPosition.Z) - here);
            b.Node.LocalScale = new Vector3(scale, scale, 1f);
            b.Node.LocalPosition = new Vector3(position, 0f);
            b.Node.LocalEulerAngles = new Vector3(0f, 0f, -yaw);
        }
    }

    /// <summary>Where a landmark <paramref name="offset"/> metres away (east, north) sits on the face, and how big.</summary>
    public (Vector2 position, float scale) Place(Vector2 offset)
    {
        var d = Ratio > 0f ? offset.Length() / Ratio : 0f;
        var scale = DisplayRadius > 0f ? Mathf.Clamp(d / DisplayRadius, BlipMinScale, BlipMaxScale) : BlipMaxScale;
        return (Vectors.NormalizeOrZero(offset) * MathF.Min(d, DisplayRadius), scale);
    }

    /// <summary>The zoom button: the next range of 1, 2, 3, 4 times the first, eased in over half a second.</summary>
    public void ReScale()
    {
        if (t is { IsPlaying: true }) t.Kill();
        scaleFactor = scaleFactor + 1 > MaxZoom ? 1 : scaleFactor + 1;
        t = Tweens.To(() => Ratio, v => Ratio = v, InitRatio * scaleFactor, ZoomSeconds).SetTarget(this);
        if (ZoomText != null) ZoomText.Content = "x" + scaleFactor;
    }

    /// <summary>Adds a blip for a landmark: a copy of the blip template on the face, fading in.</summary>
    public Blip? AddBlip(string markID, Vector3 position, Sprite? icon, Color? background)
    {
        Log.Info("Adding Blip");
        if (blip == null || rotator == null)
        {
            Log.Error("Radar: no blip template or face to put a blip on.");
            return null;
        }
        var copy = Node.Instantiate(blip, rotator);
        copy.SetActive(true);
        if (copy.FindChild("Icon")?.GetComponent<Image>() is { } iconImage)
        {
            iconImage.Sprite = icon;
            iconImage.Enabled = icon != null;
        }
        if (background is { } bg && copy.GetComponent<Image>() is { } face) face.Color = bg;
        var b = copy.AddComponent<Blip>();
        b.WorldPosition = position;
        b.MarkID = markID;
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.DoFade(1f, FadeSeconds);
        blips.Add(b);
        // the compass letters stay readable over the blips
        compass?.SetAsLastSibling();
        return b;
    }

    /// <summary>Fades out and then removes the first blip of that id; an unknown id changes nothing.</summary>
    public void RemoveBlip(string markID)
    {
        Log.Info("Removing Blip");
        var b = blips.Find(x => string.Equals(x.MarkID, markID, StringComparison.Ordinal));
        if (b == null) return;
        var group = b.Node.GetComponent<CanvasGroup>() ?? b.Node.AddComponent<CanvasGroup>();
        group.DoKill();
        group.DoFade(0f, FadeSeconds).OnComplete(() =>
        {
            blips.Remove(b);
            if (!b.Node.IsDestroyed) Destroy(b.Node);
        });
    }
}
