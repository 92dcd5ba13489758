namespace Skyward.Platform.Tween;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> from its value when the tween starts (or a set start
/// value) to an end value, writing through a setter every update. Several tweens may write the same property;
/// each writes its own value and the one updated last in a frame shows.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasStart;

    internal Tweener(Func<T>? getter, Action<T> setter, Func<T, T, float, T> lerp, T endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>Plays from <paramref name="startValue"/> instead of the value read when the tween starts.</summary>
    public Tweener<T> From(T startValue)
    {
        StartValue = startValue;
        _hasStart = true;
        return this;
    }

    /// <summary>Changes where the tween goes; takes effect from the next update.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        EndValue = endValue;
        return this;
    }

    protected override void Startup()
    {
        if (!_hasStart && _getter != null) StartValue = _getter();
    }

    protected override void ApplyAt(float position) => _setter(_lerp(StartValue, EndValue, Progress(position)));
}
