using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.UI;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// A run of fixed length that steps its values every frame (or every <c>customUpdateTime</c> seconds):
/// <see cref="Progress"/> counts from 0 and reaches or passes 1 in the last step; a looping animation
/// restarts when a run completes. Each step adds one frame time, whatever the pause between steps.
/// </summary>
public abstract class BaseAnimation : Component
{
    public bool _isAnimating;
    public float _animatationTime;
    public float _animateUpdateTime;
    public float _progress;
    public bool _loop;
    public UiEvent OnStarted = new();
    public UiEvent OnCompleted = new();
    public UiEvent OnRestart = new();

    private Coroutine? _run;

    public bool IsAnimating => _isAnimating;
    public bool Loop => _loop;
    public float AnimationTime => _animatationTime;
    public float Progress => _progress;

    /// <summary>The object this animation runs on.</summary>
    public Node AnimatedObject => Node;

    public virtual void ResetAnimation()
    {
        _progress = 0f;
        _isAnimating = false;
    }

    /// <summary>Shows the values of the current <see cref="Progress"/>.</summary>
    public abstract void UpdateValues();

    public virtual void onCompleted()
    {
        OnCompleted.Invoke();
        if (_loop) RestartAnimation();
    }

    public virtual void onStarted() => OnStarted.Invoke();

    public virtual void onRestart() => OnRestart.Invoke();

    public virtual void StartAnimation(float animationTime, float customUpdateTime)
    {
        _animatationTime = animationTime;
        _animateUpdateTime = customUpdateTime;
        StopRun();
        _run = StartCoroutine(Run());
    }

    public virtual void StopAnimation() => StopRun();

    public virtual void RestartAnimation()
    {
        onRestart();
        ResetAnimation();
        StartAnimation(_animatationTime, _animateUpdateTime);
    }

    private void StopRun()
    {
        if (_run == null) return;
        StopCoroutine(_run);
        _run = null;
    }

    private IEnumerator Run()
    {
        var counter = 0f;
        _isAnimating = true;
        onStarted();
        var pause = _animateUpdateTime > 0f ? new WaitForSeconds(_animateUpdateTime) : null;
        while (true)
        {
            counter += Clock.DeltaTime;
            // a run of no length is over at once
            _progress = _animatationTime > 0f ? counter / _animatationTime : 1f;
            if (counter >= _animatationTime) _isAnimating = false;
            yield return pause;
            UpdateValues();
            if (_isAnimating) continue;
            _run = null;
            onCompleted();
            yield break;
        }
    }
}
