using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// A screen overlay that draws the widgets under it. Its own rectangle is the screen in canvas units
/// (screen pixels divided by <see cref="ScaleFactor"/>, which a <see cref="CanvasScaler"/> on the same node
/// sets from the screen size); world units below it are screen pixels, origin bottom-left, y up. Canvases
/// with a higher <see cref="SortOrder"/> draw over and catch the pointer before lower ones; equal orders keep
/// the order they were enabled in. A canvas under another canvas is laid out as a plain rectangle of its
/// parent. Mark the canvas's root to be kept across scene loads to have one canvas for the whole game.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; the scaler writes it, without one it is kept as set.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas { get; private set; } = true;

    internal long EnableSequence;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        IsRootCanvas = Node.Parent?.GetComponentInParent<Canvas>() == null;
        var rect = RectTransform;
        if (!IsRootCanvas)
        {
            if (rect.RootCanvasOf == this) rect.RootCanvasOf = null;
            return;
        }
        rect.RootCanvasOf = this;
        (Owner ?? Engine.Current).GetModule<CanvasSystem>().Register(this);
        ApplyScreen();
    }

    protected internal override void OnDisable()
    {
        (Owner ?? Engine.Current).FindModule<CanvasSystem>()?.Unregister(this);
        if (RectTransform.RootCanvasOf == this) RectTransform.RootCanvasOf = null;
    }

    /// <summary>Screen size in pixels as the engine's services report it.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var services = (Owner ?? Engine.Current).Services;
            return new Vector2(Math.Max(1, services.ScreenWidth), Math.Max(1, services.ScreenHeight));
        }
    }

    /// <summary>Fits the canvas to the screen: scale, size and placement of its own rectangle.</summary>
    internal void ApplyScreen()
    {
        var screen = ScreenSize;
        var scaler = Node.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled) ScaleFactor = scaler.ComputeScaleFactor(screen);
        if (!(ScaleFactor > 0f) || !float.IsFinite(ScaleFactor)) ScaleFactor = 1f;
        var s = ScaleFactor;
        RectTransform.SetRootSize(screen / s);

        var centre = new Vector3(screen / 2f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (Node.Parent == null)
        {
            if (Node.LocalPosition != centre) Node.LocalPosition = centre;
            if (Node.LocalScale != scale) Node.LocalScale = scale;
            if (Node.LocalRotation != Quaternion.Identity) Node.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // kept in a container node: place it in world space all the same
            if (Vector3.DistanceSquared(Node.Position, centre) > 1e-6f) Node.Position = centre;
            if (Node.Rotation != Quaternion.Identity) Node.Rotation = Quaternion.Identity;
            var parentScale = Node.Parent.LossyScale;
            var local = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
            if (Node.LocalScale != local) Node.LocalScale = local;
        }
    }

    private static float NonZero(float f) => MathF.Abs(f) < 1e-12f ? 1f : f;
}
