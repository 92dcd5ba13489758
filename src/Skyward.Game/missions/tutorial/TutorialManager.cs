using Skyward.Platform.Core;
using Skyward.Platform.UI;
using GameTime = Skyward.Platform.Time.Time;

namespace Skyward.Game.Missions.Tutorial;

/// <summary>
/// The tutorial panel: fades in over the flight, shows its windows one at a time (window 0 from the start), steps
/// on when a window's continue button is pressed and, after the last, fades out and reports the tutorial
/// completed. A fade runs on frame time; a fade asked for while another runs is dropped, except a hide asked for
/// during the fade-in, which runs as soon as the panel is fully shown (so a quick last continue cannot leave
/// the panel standing over the flight). The panel blocks the pointer and takes clicks only once fully shown.
/// </summary>
public class TutorialManager : Component
{
    public CanvasGroup? _canvasGroup;
    public float _animationDuration = 1f;
    public List<TutorialInfo?> _infos = new();
    public bool _isAnimating;
    public float _progress;
    public UiEvent OnTutorialStarted = new();
    public UiEvent OnTutorialCompleted = new();

    private float _counter;
    private bool _fadingIn;
    private bool _fadeFinished;
    private bool _hideAfterShow;
    private TutorialRecord? _record;

    /// <summary>This flight's record in the run report, begun by whichever comes first: creation or a show.</summary>
    private TutorialRecord Record => _record ??= TutorialRecord.Begin(this);

    protected override void Awake() => _ = Record;

    protected override void Start()
    {
        foreach (var info in _infos) info?.Hide();
        EnableWindow(0);
    }

    public void Show()
    {
        Record.Note("shown");
        Fade(show: true);
        OnTutorialStarted.Invoke();
    }

    public void Hide() => Fade(show: false);

    /// <summary>The continue button of window <paramref name="index"/>: the next window, or the end after the last.</summary>
    public void OnContinue(int index)
    {
        Record.Note("continue", index >= 0 && index < _infos.Count ? _infos[index]?._window?.Name : null);
        DisableWindow(index);
        if (index + 1 < _infos.Count)
        {
            EnableWindow(index + 1);
            return;
        }
        Hide();
        TutorialCompleted();
    }

    public void EnableWindow(int index)
    {
        if (index >= 0 && index < _infos.Count) _infos[index]?.Show();
    }

    public void DisableWindow(int index)
    {
        if (index >= 0 && index < _infos.Count) _infos[index]?.Hide();
    }

    public void TutorialCompleted()
    {
        Record.Note("completed");
        OnTutorialCompleted.Invoke();
    }

    /// <summary>The name of the first window up.</summary>
    public string? WindowShown()
    {
        foreach (var info in _infos)
            if (info?._window is { ActiveSelf: true } window) return window.Name;
        return null;
    }

    private void Fade(bool show)
    {
        if (_isAnimating)
        {
            if (!show && _fadingIn) _hideAfterShow = true;
            return;
        }
        _isAnimating = true;
        _fadingIn = show;
        _fadeFinished = false;
        _counter = 0f;
    }

    protected override void Update()
    {
        if (!_isAnimating) return;
        if (_fadeFinished)
        {
            // the frame after the last step: a shown panel takes the pointer, a hidden one lets it through
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = _fadingIn;
                _canvasGroup.Interactable = _fadingIn;
            }
            _isAnimating = false;
            if (!_fadingIn) Record.Note("hidden");
            if (_fadingIn && _hideAfterShow)
            {
                _hideAfterShow = false;
                Fade(show: false);
            }
            return;
        }
        _counter += GameTime.DeltaTime;
        _progress = _animationDuration > 0f ? _counter / _animationDuration : 1f;
        if (_canvasGroup != null) _canvasGroup.Alpha = Math.Clamp(_fadingIn ? _progress : 1f - _progress, 0f, 1f);
        if (_counter > _animationDuration) _fadeFinished = true;
    }
}
