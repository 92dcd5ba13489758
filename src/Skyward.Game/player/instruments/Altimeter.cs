using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// The height of the player aircraft above sea level in whole metres with its sign ("+1235 m", "-13 m",
/// "+0 m"), on a label and a slider (whose own range clips it), every physics step.
/// </summary>
public class Altimeter : Component
{
    public const string _format = "+###0 m;-###0 m;+###0 m";

    public Slider? _altimeterSlider;
    public Node? _player;
    public Text? _label;
    public float _altitude;

    private int _shown = int.MinValue;

    protected override void Awake()
    {
        PlayerFinder.Refresh(ref _player);
        _label = Node.GetComponent<Text>();
    }

    protected override void FixedUpdate()
    {
        if (PlayerFinder.Refresh(ref _player) is not { } player) return;
        _altitude = player.Position.Y;
        var whole = (int)MathF.Round(_altitude, MidpointRounding.AwayFromZero);
        if (_label != null && whole != _shown)
        {
            _shown = whole;
            _label.Content = float.IsFinite(_altitude) && MathF.Abs(_altitude) < 1e6f ? s_texts[whole] : Format(_altitude);
        }
        if (_altimeterSlider != null) _altimeterSlider.Value = _altitude;
    }

    /// <summary>The read-out of a height: 1234.5 gives "+1235 m", −12.7 "-13 m", −0.4 "+0 m".</summary>
    public static string Format(float metres) => metres.ToString(_format, CultureInfo.InvariantCulture);

    // the read-outs of whole metres, made once each
    private static readonly NumberTexts s_texts = new(static metres => Format(metres));
}
