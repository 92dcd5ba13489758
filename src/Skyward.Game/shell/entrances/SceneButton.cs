using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// Leaves for another scene from a button of the screen (and, optionally, a key): the shell's panels go first,
/// so none stays over a scene that has no use for it, then the scene loads.
/// </summary>
public class SceneButton : Component
{
    public string scene = "";

    /// <summary>A key that does the same as a click (none by default).</summary>
    public Key key = Key.None;

    private bool _leaving;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Go);

    protected override void Update()
    {
        if (key != Key.None && Input.GetKeyDown(key)) Go();
    }

    public void Go()
    {
        if (_leaving || scene.Length == 0) return;
        _leaving = true;
        BasePanel.PlayClick();
        var panels = UIManager.Instance;
        foreach (var name in panels.panelDic.Keys.ToList()) panels.HidePanel(name);
        Engine.Current.Scenes.LoadScene(scene);
    }
}
