using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Player;

/// <summary>
/// Cycles the flight scene's views with a key (C): exactly one of <see cref="views"/> is active, and each press
/// moves on to the next. Before the first press the first view is shown.
/// </summary>
public class CameraCycle : Component
{
    public List<Node> views = new();
    public Key key = Key.C;
    public int current;

    protected override void Start() => Show(current);

    protected override void Update()
    {
        if (Platform.Input.Input.GetKeyDown(key)) Next();
    }

    public void Next()
    {
        if (views.Count > 0) Show((current + 1) % views.Count);
    }

    public void Show(int index)
    {
        if (views.Count == 0) return;
        current = Math.Clamp(index, 0, views.Count - 1);
        for (var i = 0; i < views.Count; i++)
            if (views[i] is { IsDestroyed: false } view && i != current) view.SetActive(false);
        // the shown view's camera is the main one (sound listener, screen rays): tagged before it switches on
        foreach (var camera in views[current].GetComponentsInChildren<Camera>(includeInactive: true)) camera.Node.Tag = Camera.MainCameraTag;
        views[current].SetActive(true);
    }
}
