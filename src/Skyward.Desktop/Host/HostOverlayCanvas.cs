using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Host;

/// <summary>
/// The desktop host's own screen layer: one canvas kept across scene loads, sorted above every canvas of the
/// game, on which the host's overlays (videos, the privacy policy, toasts) are built from their templates
/// under "Host/". An overlay's full-screen backdrop catches the pointer, so nothing below it can be clicked.
/// </summary>
public sealed class HostOverlayCanvas
{
    public const string NodeName = "HostOverlays";

    /// <summary>Above any sort order the game's panels use.</summary>
    public const int SortOrder = 30000;

    private readonly Engine _engine;
    private Node? _root;

    public HostOverlayCanvas(Engine engine) => _engine = engine;

    /// <summary>The canvas node, created on first use.</summary>
    public Node Root
    {
        get
        {
            if (_root is { IsDestroyed: false }) return _root;
            _engine.MakeCurrent();
            var root = Node.Create(NodeName);
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1280, 720);
            scaler.MatchWidthOrHeight = 0.5f;
            Node.DontDestroyOnLoad(root);
            return _root = root;
        }
    }

    /// <summary>A copy of the overlay template "Host/<paramref name="name"/>" on the canvas, in front of the overlays already shown; null (logged) when the template is missing.</summary>
    public Node? Show(string name)
    {
        _engine.MakeCurrent();
        var template = _engine.Resources.Load<Node>("Host/" + name);
        if (template == null)
        {
            _engine.Log.Error($"The desktop host has no overlay template Host/{name}.");
            return null;
        }
        var copy = Node.Instantiate(template, Root);
        copy.Name = name;
        return copy;
    }
}
