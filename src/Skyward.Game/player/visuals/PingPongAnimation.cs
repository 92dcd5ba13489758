namespace Skyward.Game.Player.Visuals;

/// <summary>
/// A demonstration that plays while shown: a run of <see cref="_animationTime"/> starts when enabled, and a
/// looping one sweeps back and forth (each restart reverses the direction). Disabling stops and resets it.
/// </summary>
public abstract class PingPongAnimation : BaseAnimation
{
    public float _animationTime = 3f;
    public bool _forward;
    public float _speed;

    /// <summary>Where the sweep stands: the progress going forward, its complement coming back.</summary>
    protected float Phase => _forward ? _progress : 1f - _progress;

    protected override void OnEnable()
    {
        StartAnimation(_animationTime, 0f);
        _forward = true;
    }

    protected override void OnDisable()
    {
        StopAnimation();
        ResetAnimation();
    }

    public override void onRestart()
    {
        base.onRestart();
        _forward = !_forward;
    }
}
