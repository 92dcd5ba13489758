using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Shows how the throttle works: the slider sweeps up and down while the speed read-out counts 0 to 100
/// knots with it.
/// </summary>
public class ThrottleAnimation : PingPongAnimation
{

    public Slider? _slider;
    public Text? _speedLabel;

    public override void UpdateValues()
    {
        var p = Phase;
        if (_slider != null) _slider.Value = p;
        _speed = p * 100f;
        // the last step of a sweep overshoots its end; the read-out stays on the sweep's 0 to 100
        if (_speedLabel != null) _speedLabel.Content = Instruments.Speedometer.Format(Mathf.Clamp(_speed, 0f, 100f));
    }
}
