using System.Globalization;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// Shows a mission timer's remaining time as "mm:ss" and turns red from nine seconds on. Past the limit it
/// shows "00:00" rather than a negative time.
/// </summary>
public class TimerLabel : Component
{
    public const int secondsPerMinute = 60;
    public const string _minutesFormat = "00:";
    public const string _secondsFormat = "00";

    /// <summary>The red of the last ten seconds (211, 0, 0).</summary>
    public static readonly Color Warning = new(211f / 255f, 0f, 0f);

    public TimeCondition? _timer;
    public Text? _label;

    private int _shown = int.MinValue;

    /// <summary>The timer shown; set when the timer starts.</summary>
    public TimeCondition? Timer
    {
        set => _timer = value;
    }

    protected override void Awake() => _label ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        if (_timer != null) return;
        Log.Error("No TimeCondition");
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (_timer == null || _label == null) return;
        var r = _timer.RemainingTime;
        if (r <= 9) _label.Color = Warning;
        var shown = Math.Max(r, 0);
        if (shown == _shown) return;
        _shown = shown;
        _label.Content = s_texts[shown];
    }

    /// <summary>Minutes and seconds: 125 gives "02:05", 9 gives "00:09".</summary>
    public static string Format(int seconds) =>
        (seconds / secondsPerMinute).ToString(_minutesFormat, CultureInfo.InvariantCulture) +
        (seconds % secondsPerMinute).ToString(_secondsFormat, CultureInfo.InvariantCulture);

    // the read-outs of whole seconds, made once each
    private static readonly NumberTexts s_texts = new(Format);
}
