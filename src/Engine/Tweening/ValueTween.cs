using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Tweens one value from its start (read when the tween starts, or given with <see cref="From"/>) to an end value,
/// writing it through a setter every frame it moves.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    // the value is read and written either through the caller's delegates or through a shared accessor of a property
    // of the target, which needs no closure per tween
    private Func<T>? _getter;
    private Action<T>? _setter;
    private ValueAccessor<T>? _accessor;
    private object? _accessed;
    // the caller's own reader and writer of the accessed object's property, for accessors that take them
    private Delegate? _accessGet, _accessSet;
    private ValueKind<T> _kind;
    private float _duration;
    private T _endValue;
    private T _from;
    private T _to;
    private bool _hasFrom;
    private bool _relative;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float seconds, ValueKind<T> kind)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _kind = kind;
        Init(getter, setter, null, null, null, null, endValue, seconds);
    }

    internal ValueTween(TweenManager manager, ValueAccessor<T> accessor, object accessed, Delegate? accessGet, Delegate? accessSet,
        T endValue, float seconds, ValueKind<T> kind)
        : base(manager)
    {
        _kind = kind;
        Init(null, null, accessor, accessed, accessGet, accessSet, endValue, seconds);
    }

    /// <summary>Sets what a new or recycled tween tweens; everything else is as a new tween has it.</summary>
    internal void Init(Func<T>? getter, Action<T>? setter, ValueAccessor<T>? accessor, object? accessed,
        Delegate? accessGet, Delegate? accessSet, T endValue, float seconds)
    {
        CheckDuration(seconds);
        _getter = getter;
        _setter = setter;
        _accessor = accessor;
        _accessed = accessed;
        _accessGet = accessGet;
        _accessSet = accessSet;
        _endValue = endValue;
        _duration = seconds;
        _from = default;
        _to = default;
        _hasFrom = false;
        _relative = false;
    }

    internal static void CheckDuration(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "duration must be a finite number of seconds ≥ 0");
    }

    internal ValueKind<T> Kind => _kind;

    internal override void Recycle() => Manager.Recycle(this);

    private protected override void OnRecycled()
    {
        // a parked tween holds on to nothing of its last owner
        _getter = null;
        _setter = null;
        _accessor = null;
        _accessed = null;
        _accessGet = null;
        _accessSet = null;
    }

    public override float Duration => _duration;

    /// <summary>The value at the start of a pass (known once the tween has started, or given with <see cref="From"/>).</summary>
    public T StartValue => _from;

    /// <summary>The value at the end of a pass (with <see cref="SetRelative"/>, known once the tween has started).</summary>
    public T EndValue => IsStarted ? _to : _endValue;

    /// <summary>Starts from <paramref name="value"/> instead of the value found when the tween starts.</summary>
    public ValueTween<T> From(T value)
    {
        if (IsStarted) throw new InvalidOperationException("the start value of a running tween cannot change");
        _from = value;
        _hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (IsStarted) throw new InvalidOperationException("a running tween cannot become relative");
        _relative = relative;
        return this;
    }

    private protected override void OnStartup()
    {
        if (!_hasFrom) _from = _accessor is not null ? _accessor.Get(_accessed!, _accessGet) : _getter!();
        _to = _relative ? _kind.Add(_from, _endValue) : _endValue;
    }

    private protected override void Render(float passTime, bool backward)
    {
        float t = _duration > 0f ? passTime / _duration : 1f;
        if (backward) t = 1f - t;
        var value = _kind.Lerp(_from, _to, Easing.Evaluate(EaseKind, t));
        if (_accessor is not null) _accessor.Set(_accessed!, _accessSet, value);
        else _setter!(value);
    }
}

/// <summary>
/// Reads and writes one property of a target; one shared instance per property (or per kind of target, with the
/// caller's reader and writer handed in), so a tween needs no closure.
/// </summary>
internal abstract class ValueAccessor<T>
{
    public abstract T Get(object target, Delegate? get);
    public abstract void Set(object target, Delegate? set, T value);
}

/// <summary>Uses the reader and writer a caller gave for a target of type <typeparamref name="TTarget"/>.</summary>
internal sealed class TargetAccessor<TTarget, T> : ValueAccessor<T> where TTarget : class
{
    public static readonly TargetAccessor<TTarget, T> Instance = new();
    public override T Get(object target, Delegate? get) => ((Func<TTarget, T>)get!)((TTarget)target);
    public override void Set(object target, Delegate? set, T value) => ((Action<TTarget, T>)set!)((TTarget)target, value);
}

/// <summary>How a tween blends and offsets one kind of value.</summary>
internal abstract class ValueKind<T>
{
    /// <summary>Where the manager keeps recycled tweens of this kind.</summary>
    public abstract int Slot { get; }

    /// <summary>The blend at <paramref name="t"/>; t may leave [0, 1] for overshooting eases.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
}

internal sealed class FloatKind : ValueKind<float>
{
    public static readonly FloatKind Instance = new();
    public override int Slot => 0;
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Kind : ValueKind<Vector2>
{
    public static readonly Vector2Kind Instance = new();
    public override int Slot => 1;
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Kind : ValueKind<Vector3>
{
    public static readonly Vector3Kind Instance = new();
    public override int Slot => 2;
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorKind : ValueKind<Color>
{
    public static readonly ColorKind Instance = new();
    public override int Slot => 3;
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Rotations blend along the shorter arc; a relative end value is applied after the start rotation.</summary>
internal sealed class RotationKind : ValueKind<Quaternion>
{
    public static readonly RotationKind Instance = new();
    public override int Slot => 4;
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Rotation.SlerpUnclamped(a, b, t));
    public override Quaternion Add(Quaternion a, Quaternion b) => b * a;
}

internal static class ValueKindSlots
{
    public const int Count = 5;
}
