using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Reads a slider's value out beside it as a whole percentage ("50%"; a sensitivity of 1.5 reads "150%").</summary>
public class SliderReadout : Component
{
    public Text? readout;

    private Slider? _slider;
    private float _shown = float.NaN;

    protected override void Awake() => _slider = Node.GetComponent<Slider>();

    // follows the slider however its value was set (dragged, or a stored value shown without an event)
    protected override void LateUpdate()
    {
        if (_slider == null || readout == null || _slider.Value == _shown) return;
        _shown = _slider.Value;
        readout.Content = Format(_shown);
    }

    public static string Format(float value) =>
        MathF.Round(value * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
}
