namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Animates one value through a getter and a setter: value(t) = interpolate(start, end, ease(progress)).
/// The start value is read from the getter when the tween starts, after its delay, unless <see cref="From"/> gave one.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private Func<T> getter;
    private Action<T> setter;
    private T start;
    private bool hasFrom;

    private protected ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
        : base(duration, Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        EndValue = end;
    }

    /// <summary>The value the tween starts from; meaningful once <see cref="Tween.HasStarted"/> or after <see cref="From"/>.</summary>
    public T StartValue => start;

    public T EndValue { get; private set; }

    /// <summary>Starts a pooled tween's next life, as the constructor starts a new one.</summary>
    private protected void Reuse(Func<T> newGetter, Action<T> newSetter, T end, float duration)
    {
        ResetLife(duration, Ease.Default);
        getter = newGetter;
        setter = newSetter;
        EndValue = end;
        start = default;
        hasFrom = false;
    }

    /// <summary>Starts from <paramref name="value"/> instead of what the getter reads when the tween starts.</summary>
    public ValueTween<T> From(T value)
    {
        if (HasStarted)
            throw new InvalidOperationException("the start value of a running tween cannot change");
        start = value;
        hasFrom = true;
        return this;
    }

    /// <summary>The value at eased progress <paramref name="t"/> between <paramref name="a"/> and <paramref name="b"/>; exactly a at 0 and b at 1.</summary>
    private protected abstract T Interpolate(T a, T b, float t);

    /// <summary>Where an incremental loop <paramref name="loop"/> begins: start moved <paramref name="loop"/> times by (end − start).</summary>
    private protected abstract T Extrapolate(T start, T end, int loop);

    /// <summary>Writes the value; a subclass may skip writes that would change nothing visible.</summary>
    private protected virtual void Write(Action<T> write, T value) => write(value);

    private protected override void Begin()
    {
        if (!hasFrom)
            start = getter();
    }

    private protected override void Apply(double directionalProgress, int loop, bool fire)
    {
        float eased = EaseFunctions.Evaluate(Ease, (float)directionalProgress);
        T a = start;
        T b = EndValue;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            a = Extrapolate(start, EndValue, loop);
            b = Extrapolate(start, EndValue, loop + 1);
        }
        Write(setter, Interpolate(a, b, eased));
    }
}
