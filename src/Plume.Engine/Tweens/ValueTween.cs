// A tween that moves one value from what its getter reads at the start to an end value, through its setter.
namespace Plume.Engine;

sealed class ValueTween<T, TValue> : Tween where TValue : ITweenValue<T>
{
    readonly Func<T> m_getter;
    readonly Action<T> m_setter;
    T m_start;

    internal ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration) : base(runner, duration)
    {
        m_getter = getter;
        m_setter = setter;
        m_start = default!;
        End = end;
    }

    public T Start => m_start;
    public T End { get; }

    private protected override void Begin() => m_start = m_getter();

    private protected override void Apply(float eased)
    {
        var value = TValue.Blend(m_start, End, eased);
        m_setter(Snapping ? TValue.Snap(value) : value);
    }
}
