/*
 * Holds the animator's parameter values as floats in slots, one per controller parameter in the
 * controller's order. InitParameters fills the slots when a controller is assigned or a rebind
 * restarts state, and must run after _controller is set. The public getters and setters go through
 * Read and Write, which find the slot by name, while Holds and Fire index the same arrays with
 * slots resolved by the controller. A wrong name or kind logs a warning instead of throwing.
 */
namespace QX.Engine;

public sealed partial class Animator
{
    private float[] _values = [];
    private AnimatorParameterType[] _types = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>
    /// Slot i must stay the controller's parameter i, because transitions carry indices from
    /// IndexOfParameter and skip the name lookup. With no controller the arrays end up empty, so
    /// every name is unknown.
    /// </summary>
    private void InitParameters()
    {
        _parameterIndex.Clear();
        var ps = _controller?.Parameters;
        int n = ps?.Count ?? 0;
        // Both arrays are replaced together to keep equal lengths; with an unchanged count they
        // are reused, since the loop overwrites every slot.
        if (_values.Length != n)
        {
            _values = new float[n];
            _types = new AnimatorParameterType[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = ps![i];
            _parameterIndex[p.Name] = i;
            _types[i] = p.Type;
            _values[i] = p.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => p.DefaultValue != 0f ? 1f : 0f,
                AnimatorParameterType.Int => MathF.Truncate(p.DefaultValue),
                _ => p.DefaultValue,
            };
        }
    }

    public bool HasParameter(string name) => name is not null && _parameterIndex.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) =>
        name is not null && _parameterIndex.TryGetValue(name, out int i) ? _types[i] : null;

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);
    /// <summary>
    /// The cast drops the fraction when the slot is a Float: 2.9 reads as 2, with no warning as
    /// both are numbers.
    /// </summary>
    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;
    /// <summary>Whether a trigger is set (waiting for a transition to consume it).</summary>
    public bool GetTrigger(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>
    /// NaN and infinities are stored as 0.
    /// </summary>
    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f);
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// A kind mismatch only warns and still returns the stored value; a null or unknown name gives
    /// 0, which GetBool turns into false.
    /// </summary>
    private float Read(string name, AnimatorParameterType expected)
    {
        if (name is not null && _parameterIndex.TryGetValue(name, out int i))
        {
            if (!Compatible(_types[i], expected)) WarnKind(name, _types[i], expected);
            return _values[i];
        }
        WarnUnknown(name);
        return 0f;
    }

    private void Write(string name, AnimatorParameterType kind, float value)
    {
        if (name is not null && _parameterIndex.TryGetValue(name, out int i))
        {
            if (!Compatible(_types[i], kind)) WarnKind(name, _types[i], kind);
            // The slot's declared type decides the conversion, not the setter used: SetFloat with
            // 0.5 stores 1 in a Bool, and with -2.7 stores -2 in an Int.
            _values[i] = _types[i] switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
                AnimatorParameterType.Int => MathF.Truncate(value),
                _ => value,
            };
            return;
        }
        WarnUnknown(name);
    }

    // bools and triggers share the switch semantics; ints and floats the number semantics
    private static bool Compatible(AnimatorParameterType actual, AnimatorParameterType used) =>
        actual == used || (actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) == (used is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);

    /// <summary>
    /// Shared by both warnings, so a name is reported once per animator, and repeated calls skip
    /// building the message.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private void WarnUnknown(string? name)
    {
        if (_warned.Add(name ?? "")) Log.WarningOnce($"animator:{_controller?.Name}:{name}", $"animator on '{SceneObject.Name}' ({_controller?.Name ?? "no controller"}): no parameter '{name}'");
    }

    private void WarnKind(string name, AnimatorParameterType actual, AnimatorParameterType used)
    {
        if (_warned.Add(name)) Log.WarningOnce($"animator:{_controller?.Name}:{name}:{used}", $"animator on '{SceneObject.Name}' ({_controller?.Name}): parameter '{name}' is a {actual}, used as a {used}");
    }
}
