using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>The counter of charges (or targets) left, shown as "left/total"; each delivery spends one.</summary>
public class WaterIndicator : Component
{
    public Node? _indicatorGO;
    public Text? _label;
    public int _charges = 5;
    public int _chargesLeft = 5;

    protected override void Awake()
    {
        _indicatorGO?.SetActive(true);
        UpdateLabel();
    }

    public void SpendCharge()
    {
        _chargesLeft--;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (_label != null) _label.Content = Text();
    }

    /// <summary>The counter's text, e.g. "4/5".</summary>
    public string Text() =>
        _chargesLeft.ToString(CultureInfo.InvariantCulture) + "/" + _charges.ToString(CultureInfo.InvariantCulture);
}
