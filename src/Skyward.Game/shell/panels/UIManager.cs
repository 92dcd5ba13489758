using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Shell;

/// <summary>
/// The registry of the shell's panels, keyed by panel type name. A panel is made from the template at
/// "UI/" + its type name on the one canvas of the game (made from "UI/Canvas" on first need and kept across
/// scene loads), shown with its pop-in, and destroyed when its hide animation ends, when the registry forgets
/// it. One registry per running game.
/// </summary>
public sealed class UIManager : EngineModule
{
    public const string CanvasResource = "UI/Canvas";
    public const string PanelFolder = "UI/";

    /// <summary>Root of the persistent canvas the panels live on.</summary>
    public Node? canvasTrans;

    /// <summary>The live panels by type name.</summary>
    public readonly Dictionary<string, BasePanel> panelDic = new(StringComparer.Ordinal);

    private readonly List<string> _shownLog = new();

    public static UIManager Instance => Engine.Current.GetModule<UIManager>();

    /// <summary>Type names of the panels shown in this run, in the order they were first shown.</summary>
    public IReadOnlyList<string> ShownPanels => _shownLog;

    /// <summary>Builds the panel if needed, puts it on top of the canvas and shows it; null when its template is missing.</summary>
    public T? ShowPanel<T>() where T : BasePanel => ShowPanel(typeof(T)) as T;

    /// <summary>The panel of type <paramref name="type"/> shown, as <see cref="ShowPanel{T}"/>.</summary>
    public BasePanel? ShowPanel(Type type)
    {
        var name = type.Name;
        BasePanel? panel;
        if (Live(name) is { } existing)
        {
            Log.Info("显示");
            if (!type.IsInstanceOfType(existing)) return null;
            panel = existing;
            panel.Node.SetAsLastSibling();
        }
        else
        {
            panel = Create(type);
            if (panel == null) return null;
        }
        if (!_shownLog.Contains(name)) _shownLog.Add(name);
        panel.ShowPanel();
        return panel;
    }

    /// <summary>The panel type of this name among the game's panels, or null.</summary>
    public static Type? PanelType(string name)
    {
        var type = typeof(BasePanel).Assembly.GetType(typeof(BasePanel).Namespace + "." + name);
        return type != null && typeof(BasePanel).IsAssignableFrom(type) && !type.IsAbstract ? type : null;
    }

    /// <summary>Plays the panel's hide animation, after which it is destroyed and forgotten; nothing when it is not there.</summary>
    public void HidePanel<T>() where T : BasePanel => HidePanel(typeof(T).Name);

    public void HidePanel(string name)
    {
        if (Live(name) is not { } panel) return;
        panel.HidePanel(() =>
        {
            Log.Info("删除面板");
            if (panelDic.TryGetValue(name, out var registered) && registered == panel) panelDic.Remove(name);
            Node.Destroy(panel.Node);
        });
    }

    /// <summary>
    /// The live panel of type <typeparamref name="T"/>; when there is none it is built hidden (its show is not
    /// run), so a counter on it can be refreshed. Null when the registered panel is of another type or the
    /// template is missing.
    /// </summary>
    public T? GetPanel<T>() where T : BasePanel
    {
        if (Live(typeof(T).Name) is { } existing) return existing as T;
        var panel = Create(typeof(T)) as T;
        panel?.Node.SetActive(false);
        return panel;
    }

    /// <summary>The live panel of type <typeparamref name="T"/>, without building one.</summary>
    public T? FindPanel<T>() where T : BasePanel => Live(typeof(T).Name) as T;

    /// <summary>Whether the panel of this type is there and showing (not hidden, not on its way out).</summary>
    public bool IsShown<T>() where T : BasePanel => FindPanel<T>() is { IsShowing: true };

    /// <summary>The top-most panel of the canvas that is showing (not hidden, not on its way out), or null: what the back key acts on.</summary>
    public BasePanel? TopShowingPanel()
    {
        if (canvasTrans is not { IsDestroyed: false } canvas) return null;
        for (var i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var panel = canvas.GetChild(i).GetComponent<BasePanel>();
            if (panel is { IsDestroyed: false, IsShowing: true } && panel.Node.IsLive) return panel;
        }
        return null;
    }

    /// <summary>Whether a template exists for a panel type name (a screen the build does not ship has none).</summary>
    public bool HasTemplate(string name) => Engine.Resources.Load<Node>(PanelFolder + name) != null;

    /// <summary>The canvas root, built from its template (or as a plain canvas) when missing.</summary>
    public Node Canvas()
    {
        if (canvasTrans is { IsDestroyed: false } && canvasTrans.IsLive) return canvasTrans;
        var template = Engine.Resources.Load<Node>(CanvasResource);
        if (template != null)
        {
            canvasTrans = Node.Instantiate(template);
        }
        else
        {
            Log.Error(CanvasResource + " missing");
            canvasTrans = Node.Create("Canvas");
            canvasTrans.AddComponent<Skyward.Platform.UI.Canvas>();
        }
        Node.DontDestroyOnLoad(canvasTrans);
        return canvasTrans;
    }

    private BasePanel? Live(string name)
    {
        if (!panelDic.TryGetValue(name, out var panel)) return null;
        if (panel is { IsDestroyed: false } && panel.Node is { IsDestroyed: false, IsLive: true }) return panel;
        panelDic.Remove(name);
        return null;
    }

    private BasePanel? Create(Type type)
    {
        var name = type.Name;
        var template = Engine.Resources.Load<Node>(PanelFolder + name);
        if (template == null)
        {
            Log.Error(PanelFolder + name + " missing");
            return null;
        }
        var node = Node.Instantiate(template, Canvas());
        var panel = node.GetComponent(type) as BasePanel;
        if (panel == null)
        {
            Log.Error($"{PanelFolder}{name} has no {name} on its root");
            Node.Destroy(node);
            return null;
        }
        panelDic[name] = panel;
        return panel;
    }

    public override void Dispose()
    {
        panelDic.Clear();
        canvasTrans = null;
    }
}
