using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Visuals;

/// <summary>A label that takes its button's pressed colour while shown, and its normal colour when hidden.</summary>
public class ButtonHighlight : Component
{
    public Text? _text;
    public Button? _button;

    protected override void OnEnable()
    {
        if (_text != null && _button != null) _text.Color = _button.PressedColor;
    }

    protected override void OnDisable()
    {
        if (_text != null && _button != null) _text.Color = _button.NormalColor;
    }
}
