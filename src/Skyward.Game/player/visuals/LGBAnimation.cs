using Skyward.Platform.UI;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Shows the gear and brakes: the brake lamp fades in and out with the sweep, and the gear toggle can be
/// used only near the top of the sweep.
/// </summary>
public class LGBAnimation : PingPongAnimation
{
    public Image? _brakeOnImage;
    public Toggle? _landingGearsToggle;

    public override void UpdateValues()
    {
        var p = Phase;
        if (_brakeOnImage != null) _brakeOnImage.Color = _brakeOnImage.Color with { A = p };
        if (_landingGearsToggle == null) return;
        if (p > 0.9f) _landingGearsToggle.Interactable = true;
        else if (p < 0.1f) _landingGearsToggle.Interactable = false;
    }
}
