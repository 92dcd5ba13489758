using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tween;

/// <summary>Makes tweens, sequences and delayed calls on the current engine's <see cref="TweenModule"/>.</summary>
public static class Tweens
{
    private static TweenModule Module => Engine.Current.GetModule<TweenModule>();

    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;

    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Tweens a float read by <paramref name="getter"/> when the tween starts to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Module.Add(new Tweener<float>(getter, setter, LerpFloat, endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Module.Add(new Tweener<Vector2>(getter, setter, LerpVector2, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Module.Add(new Tweener<Vector3>(getter, setter, LerpVector3, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Module.Add(new Tweener<Color>(getter, setter, LerpColor, endValue, duration));

    /// <summary>Tweens a free value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue) =>
        Module.Add(new Tweener<float>(null, onValue, LerpFloat, to, duration)).From(from);

    public static Sequence Sequence() => Module.Add(new Sequence());

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, on real time unless
    /// <paramref name="realTime"/> is false. Kill the returned tween to cancel the call.
    /// </summary>
    public static DelayedCall DelayedCall(float delay, Action callback, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Module.Add(new DelayedCall(delay, callback));
        call.RealTime = realTime;
        call.Ease = Ease.Linear;
        return call;
    }

    /// <summary>Kills every tween with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Module.Kill(targetOrId, complete);

    public static void KillAll(bool complete = false) => Module.KillAll(complete);

    public static bool IsTweening(object targetOrId) => Module.IsTweening(targetOrId);

    /// <summary>Registers a tween made by an extension with the module, bound to its target.</summary>
    internal static T Track<T>(T tween, object target) where T : Tween
    {
        tween.Target = target;
        return Module.Add(tween);
    }
}
