namespace Skyward.Platform.Tween;

/// <summary>Calls an action once after a delay, on scaled or real time; kill it to cancel the call.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action callback)
    {
        Duration = MathF.Max(0f, delay);
        CompleteCallback = callback;
    }

    protected override void ApplyAt(float position) { }
}
