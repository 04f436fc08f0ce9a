namespace Engine.Tweens;

/// <summary>A tween of one value from where it stands at start to an end value, through a getter and a setter.</summary>
/// <remarks>
/// The getter is read once, when the delay is over; from then on the setter receives every value. With
/// <see cref="TweenSettingsExtensions.SetRelative{TValue}"/> the end is the start moved by the given amount (for a
/// rotation: turned by it about its own axes); with <see cref="TweenSettingsExtensions.SetSnapping{TValue}"/> every
/// value is rounded to whole numbers (colours and rotations are not rounded; whole-number tweens always are).
/// </remarks>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly ValueMath<T> _math = ValueMath<T>.Instance;

    private readonly Func<T>? _getter;
    private readonly T _fixedStart;
    private readonly Action<T> _setter;
    private readonly Func<T, T>? _endFromStart;
    private T _endInput;
    private T _start;
    private T _end;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T>? endFromStart = null)
        : this(getter ?? throw new ArgumentNullException(nameof(getter)), default, setter, endValue, duration, endFromStart)
    {
    }

    /// <summary>A tween that starts from <paramref name="start"/> itself rather than from a value it reads (a value tween):
    /// no getter closure is needed.</summary>
    internal Tweener(T start, Action<T> setter, T endValue, float duration)
        : this(null, start, setter, endValue, duration, null)
    {
    }

    private Tweener(Func<T>? getter, T fixedStart, Action<T> setter, T endValue, float duration, Func<T, T>? endFromStart)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenArguments.CheckDuration(duration);
        _getter = getter;
        _fixedStart = fixedStart;
        _setter = setter;
        _endInput = endValue;
        _endFromStart = endFromStart;
        LoopDuration = duration;
        Activate();
    }

    /// <summary>The value read at start (the default value before the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The value reached at the end; before start, the end value as given.</summary>
    public T EndValue => HasStarted ? _end : _endInput;

    internal bool Relative { get; private set; }

    internal bool Snapping { get; set; }

    internal void ConfigureRelative(bool relative)
    {
        EnsureNotStarted("Relative mode");
        Relative = relative;
    }

    /// <summary>Changes the end value before the tween has started (a later start reads it).</summary>
    internal void ChangeEndValue(T endValue)
    {
        EnsureNotStarted("The end value");
        _endInput = endValue;
    }

    private protected override void Startup()
    {
        _start = _getter is not null ? _getter() : _fixedStart;
        _end = _endFromStart is not null ? _endFromStart(_start)
            : Relative ? _math.Add(_start, _endInput)
            : _endInput;
    }

    private protected override float MeasureForSpeed() => _math.Distance(_start, _end);

    private protected override void Apply(int loop, double progress)
    {
        var value = _math.Lerp(_start, _end, Eased(progress));
        _setter(Snapping ? _math.Snap(value) : value);
    }
}
