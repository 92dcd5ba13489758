using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// The click of a scene's own button (the hangar's arrows, the privacy gate, …), as the shell's panels click:
/// "Sounds/Button" through the shell's sound player whenever its button on the same node is clicked.
/// </summary>
public class ButtonClickSound : Component
{
    public const string Click = "Sounds/Button";

    private Button? _button;
    private Action? _onClick;

    protected override void Awake()
    {
        _button = Node.GetComponent<Button>();
        _onClick = () => BKMusic.instance.PlaySound(Click);
        _button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }
}
