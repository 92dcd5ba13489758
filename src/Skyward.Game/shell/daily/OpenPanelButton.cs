using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>A button on a screen that opens one panel of the shell, named by its type, with the click sound.</summary>
public class OpenPanelButton : Component
{
    public string panel = "";

    private Button? _button;

    protected override void Awake()
    {
        _button = Node.GetComponent<Button>();
        var type = UIManager.PanelType(panel);
        if (_button == null || type == null)
        {
            Log.Error($"OpenPanelButton: no button, or no panel called '{panel}'.");
            return;
        }
        _button.OnClick.AddListener(() =>
        {
            BasePanel.PlayClick();
            UIManager.Instance.ShowPanel(type);
        });
    }
}
