using System.Globalization;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// The player aircraft's ground speed over the last physics step in whole knots, at least three digits
/// ("087 海里" in Chinese, "087 kn" in English). Measuring starts where the aircraft is when first seen, so a plane placed after the display
/// was made does not read the jump from the origin as speed.
/// </summary>
public class Speedometer : Component
{
    public const float _mpsToKnots = 1.9438444f;
    public const string _format = "000 海里";
    public const string _englishFormat = "000 kn";

    public Node? _player;
    public Text? _label;
    public Vector3 _lastposition;
    public Vector3 _displacement;
    public float _speed;

    private bool _measuring;
    private int _shown = int.MinValue;
    private Flow.Language _shownLanguage;

    protected override void Awake()
    {
        _label = Node.GetComponent<Text>();
        if (_player == null) return;
        _lastposition = _player.Position;
        _measuring = true;
    }

    protected override void FixedUpdate()
    {
        if (_player is not { IsDestroyed: false })
        {
            _measuring = false;
            if (PlayerFinder.Refresh(ref _player) == null) return;
        }
        var position = _player!.Position;
        if (!_measuring)
        {
            _lastposition = position;
            _measuring = true;
        }
        _displacement = position - _lastposition;
        var dt = Clock.DeltaTime;
        _speed = dt > 0f ? _displacement.Length() / dt * _mpsToKnots : 0f;
        var whole = (int)MathF.Round(_speed, MidpointRounding.AwayFromZero);
        var language = Flow.LanguageManager.mLanguage;
        if (_label != null && (whole != _shown || language != _shownLanguage))
        {
            _shown = whole;
            _shownLanguage = language;
            _label.Content = float.IsFinite(_speed) && _speed < 1e6f
                ? (language == Flow.Language.Chinese ? s_chineseTexts : s_englishTexts)[whole]
                : Format(_speed, language);
        }
        _lastposition = position;
    }

    /// <summary>The read-out of a speed in knots in the current language: 87.2 gives "087 海里" or "087 kn".</summary>
    public static string Format(float knots) => Format(knots, Flow.LanguageManager.mLanguage);

    public static string Format(float knots, Flow.Language language) =>
        knots.ToString(language == Flow.Language.Chinese ? _format : _englishFormat, CultureInfo.InvariantCulture);

    // the read-outs of whole knots in each language, made once each
    private static readonly NumberTexts s_englishTexts = new(static knots => Format(knots, Flow.Language.English));
    private static readonly NumberTexts s_chineseTexts = new(static knots => Format(knots, Flow.Language.Chinese));
}
