using System.Globalization;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Shows how the throttle works: the slider sweeps up and down while the speed read-out counts 0 to 100
/// knots with it.
/// </summary>
public class ThrottleAnimation : PingPongAnimation
{
    /// <summary>Whole knots, at least three digits ("087 海里").</summary>
    public const string SpeedFormat = "000 海里";

    public Slider? _slider;
    public Text? _speedLabel;

    public override void UpdateValues()
    {
        var p = Phase;
        if (_slider != null) _slider.Value = p;
        _speed = p * 100f;
        // the last step of a sweep overshoots its end; the read-out stays on the sweep's 0 to 100
        if (_speedLabel != null) _speedLabel.Content = Mathf.Clamp(_speed, 0f, 100f).ToString(SpeedFormat, CultureInfo.InvariantCulture);
    }
}
