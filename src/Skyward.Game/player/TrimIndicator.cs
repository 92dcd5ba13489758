using System.Globalization;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// Shows the pitch trim beside the stick: a marker that slides along a track (up for nose-down trim, as the
/// stick pushed forward, down for nose-up) and a readout in percent of full trim, nose up positive.
/// </summary>
public class TrimIndicator : Component
{
    public Aircraft? _aircraft;

    /// <summary>The marker moved along the track.</summary>
    public RectTransform? marker;

    /// <summary>Marker offset (pixels of the canvas) at full trim either way.</summary>
    public float travel = 60f;

    public Text? readout;

    private int _shownPercent = int.MinValue;

    /// <summary>Trim in percent of its full travel, nose up positive (what the readout shows).</summary>
    public static int Percent(float trim, float trimLimit) =>
        trimLimit > 0f ? (int)MathF.Round(Math.Clamp(trim / trimLimit, -1f, 1f) * 100f) : 0;

    /// <summary>The readout of a trim percentage: 12 gives "+12%", −5 "-5%", 0 "0%".</summary>
    public static string Format(int percent) =>
        percent > 0 ? "+" + percent.ToString(CultureInfo.InvariantCulture) + "%" : percent.ToString(CultureInfo.InvariantCulture) + "%";

    // the read-outs, made once each
    private static readonly NumberTexts s_texts = new(Format);

    protected override void LateUpdate()
    {
        if (_aircraft?.FlightModel is not { } flight) return;
        var limit = MathF.Max(MathF.Abs(flight.inputTrimMin), MathF.Abs(flight.inputTrimMax));
        var percent = Percent(flight.inputElevatorTrim, limit);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        if (marker != null) marker.AnchoredPosition = new Vector2(marker.AnchoredPosition.X, -percent / 100f * travel);
        if (readout != null) readout.Content = s_texts[percent];
    }
}
