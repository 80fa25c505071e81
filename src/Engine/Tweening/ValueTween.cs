namespace Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly T to;
    T from = default!;
    bool fromSet;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.lerp = lerp;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T value) { from = value; fromSet = true; return this; }

    /// <summary>The value at the start.</summary>
    public T StartValue => from;

    /// <summary>The value at the end.</summary>
    public T EndValue => to;

    protected override void Begin()
    {
        if (!fromSet) from = getter();
    }

    protected override void Apply(float eased, float progress) => setter(lerp(from, to, eased));
}
