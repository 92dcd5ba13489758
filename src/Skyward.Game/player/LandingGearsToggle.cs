using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// The landing-gear toggle: sets the gear channel and shows its highlight; while the gear is shown down in
/// the air the highlight blinks (first flip after 2.5 s, then every 0.5 s).
/// </summary>
public class LandingGearsToggle : Component
{
    private const float _blinkStart = 2.0f;
    private const float _blinkDuration = 0.5f;

    public Aircraft? _aircraft;
    public Node? _highlight;
    public Toggle? _toggle;
    public bool _blinking;
    private Coroutine? _blinkRoutine;

    public event Action<bool>? OnStateChanged;

    protected override void Awake()
    {
        _toggle = Node.GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(ToggleLandingGears);
    }

    protected override void OnDestroy() => _toggle?.OnValueChanged.RemoveListener(ToggleLandingGears);

    public void ToggleLandingGears(bool toggle)
    {
        if (_aircraft != null) _aircraft.LandingGears = toggle ? 1f : 0f;
        _highlight?.SetActive(toggle);
        OnStateChanged?.Invoke(toggle);
    }

    /// <summary>
    /// The gear was moved by other means (a key, a gamepad): shows it and tells the listeners, without writing
    /// the channel again.
    /// </summary>
    public void ShowState(bool deployed)
    {
        _toggle?.SetIsOnWithoutNotify(deployed);
        _highlight?.SetActive(deployed);
        OnStateChanged?.Invoke(deployed);
    }

    protected override void Update()
    {
        if (_toggle == null || _aircraft == null) return;
        if (_toggle.IsOn && _toggle.Interactable && !_aircraft.IsGrounded)
        {
            if (!_blinking)
            {
                _blinking = true;
                _blinkRoutine = StartCoroutine(Blink());
            }
        }
        else if (_blinking)
        {
            StopCoroutine(_blinkRoutine);
            _blinkRoutine = null;
            _blinking = false;
            _highlight?.SetActive(_toggle.IsOn);
        }
    }

    private IEnumerator Blink()
    {
        yield return new WaitForSeconds(_blinkStart);
        var wait = new WaitForSeconds(_blinkDuration);
        while (true)
        {
            yield return wait;
            if (_highlight != null) _highlight.SetActive(!_highlight.ActiveSelf);
        }
    }
}
