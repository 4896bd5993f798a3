namespace QX.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter the state graph reads: name, kind and starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// One test of a transition. <see cref="ConditionMode.If"/> holds when a bool is true or a trigger is set;
/// <see cref="ConditionMode.IfNot"/> when a bool is false. The others compare a number with <see cref="Threshold"/>.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, ConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);
    public static AnimatorCondition Equal(string parameter, int value) => new(parameter, ConditionMode.Equals, value);
    public static AnimatorCondition NotEqual(string parameter, int value) => new(parameter, ConditionMode.NotEqual, value);
    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, ConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(parameter, ConditionMode.Less, value);
}

/// <summary>
/// A move from one state (or from any state) to another when every condition holds, cross-fading over
/// <see cref="Duration"/> seconds. With <see cref="ExitTime"/> set it also waits until the source state has played that
/// fraction of its clip (values above 1 count whole loops). Firing consumes the triggers among its conditions.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] _conditions;

    public AnimatorTransition(AnimatorState destination, float duration, float? exitTime, AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(conditions);
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "cross-fade must be ≥ 0 s");
        Destination = destination;
        Duration = duration;
        ExitTime = exitTime;
        _conditions = conditions;
    }

    public AnimatorState Destination { get; }
    public float Duration { get; }
    public float? ExitTime { get; }
    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    internal AnimatorCondition[] ConditionArray => _conditions;
    internal int[]? ParameterIndices { get; set; }
}

/// <summary>A state of a layer: a clip (none for an empty state that lets the layers below show), a speed and its transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; } = 1f;
    public int Index { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/> when every condition holds.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition(destination, duration, null, conditions));

    /// <summary>Adds a transition that also waits until this state has played <paramref name="exitTime"/> of its clip.</summary>
    public AnimatorTransition AddExitTransition(AnimatorState destination, float exitTime, float duration, params AnimatorCondition[] conditions) =>
        Add(new AnimatorTransition(destination, duration, exitTime, conditions));

    internal AnimatorTransition Add(AnimatorTransition t)
    {
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A layer of the state graph: states, transitions from any state, a default weight, an optional bone mask and
/// whether its IK pass runs. Higher layers override the ones below on the bones of their mask, by their weight.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; set; } = 1f;
    public BoneMask? Mask { get; set; }
    public bool IKPass { get; set; }
    /// <summary>Adds its pose on top of the layers below instead of replacing them (for jolts such as a hit reaction).</summary>
    public bool Additive { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, clip, _states.Count);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition that may fire whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(destination, duration, null, conditions);
        _anyState.Add(t);
        return t;
    }
}

/// <summary>The state graph an animator runs: parameters and layers. Built in code; shared by any number of animators.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorLayer> _layers = [];
    private bool _sealed;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSealed();
        if (IndexOfParameter(name) >= 0) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSealed();
        if (_layers.Exists(l => l.Name == name)) throw new ArgumentException($"controller '{Name}' already has a layer '{name}'", nameof(name));
        var l = new AnimatorLayer(name);
        _layers.Add(l);
        return l;
    }

    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Checks every condition's parameter; parameters and layers can no longer change afterwards (transitions can).</summary>
    internal void Seal()
    {
        if (_sealed) return;
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"controller '{Name}': layer '{layer.Name}' has no state");
            foreach (var t in layer.AnyStateTransitions) Resolve(layer, t);
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) Resolve(layer, t);
        }
        _sealed = true;
    }

    /// <summary>Maps a transition's conditions to parameter slots (once; transitions added later resolve on first test).</summary>
    internal int[] Resolve(AnimatorLayer layer, AnimatorTransition t)
    {
        if (t.ParameterIndices is not null) return t.ParameterIndices;
        var idx = new int[t.ConditionArray.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.ConditionArray[i];
            idx[i] = IndexOfParameter(c.Parameter);
            if (idx[i] < 0)
                throw new InvalidOperationException($"controller '{Name}', layer '{layer.Name}': a transition to '{t.Destination.Name}' tests unknown parameter '{c.Parameter}'");
        }
        t.ParameterIndices = idx;
        return idx;
    }

    private void ThrowIfSealed()
    {
        if (_sealed) throw new InvalidOperationException($"controller '{Name}' is in use and can no longer change");
    }
}
