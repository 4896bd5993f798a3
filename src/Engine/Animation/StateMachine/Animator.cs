namespace QX.Engine;

/// <summary>
/// Runs a state graph (<see cref="AnimatorController"/>) on a humanoid rig: parameters by name, layers with weights,
/// cross-fades, animation events and an IK pass per layer. The scene's animation phase evaluates it each frame,
/// after the per-frame hooks and tweens and before the after-frame hooks.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorLayerRuntime[] _layers = [];
    private readonly HumanPose _output = new();
    private readonly List<AnimationEvent> _pendingEvents = new(8);
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private Avatar? _avatar;
    private Avatar? _boundAvatar;
    private bool _bound;
    private bool _registered;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            value?.Seal();
            _controller = value;
            InitParameters();
            _layers = value is null ? [] : [.. value.Layers.Select(l => new AnimatorLayerRuntime(l))];
        }
    }

    /// <summary>The rig description; when null the first active <see cref="HumanoidRig"/> below is used. A change takes effect at the next rebind.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set { _avatar = value; _bound = false; }
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Whether the bones were found for the avatar at the last rebind.</summary>
    public bool IsBound => _bound && _boundAvatar is not null;

    public int LayerCount => _layers.Length;

    /// <summary>Raised for every animation event after the component receivers and handlers.</summary>
    public event Action<Animator, AnimationEvent>? EventRaised;

    protected internal override void OnEnable()
    {
        Scene.Animation.Register(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (_registered) Scene.Animation.Unregister(this);
        _registered = false;
    }

    // ---- bones -------------------------------------------------------------------------------

    /// <summary>The bound transform of a bone, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return _bones[(int)bone];
    }

    /// <summary>Finds the bones again (after a skin or avatar change) and, unless <paramref name="keepState"/>, restarts every layer and parameter.</summary>
    public void Rebind(bool keepState = false)
    {
        Bind();
        if (keepState) return;
        InitParameters();
        foreach (var l in _layers) l.Reset();
    }

    private void EnsureBound()
    {
        if (!_bound || (_bones[0] is { } hips && hips.SceneObject.IsDestroyQueued)) Bind();
    }

    private void Bind()
    {
        _bound = true;
        Array.Clear(_bones);
        _boundAvatar = null;
        var rig = FindRig(Transform, _avatar);
        if (rig is not null)
        {
            _boundAvatar = rig.Avatar;
            for (int i = 0; i < HumanBones.Count; i++) _bones[i] = rig.GetBone((HumanBone)i);
            return;
        }
        if (_avatar is null) return;
        bool any = false;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            _bones[i] = FindActive(Transform, _avatar.BoneName((HumanBone)i));
            any |= _bones[i] is not null;
        }
        if (any) _boundAvatar = _avatar;
    }

    private static HumanoidRig? FindRig(Transform t, Avatar? avatar)
    {
        if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.IsDestroyQueued) return null;
        var rig = t.SceneObject.GetComponent<HumanoidRig>();
        if (rig is not null && (avatar is null || ReferenceEquals(rig.Avatar, avatar))) return rig;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = FindRig(t.GetChild(i), avatar);
            if (r is not null) return r;
        }
        return null;
    }

    private static Transform? FindActive(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.IsDestroyQueued) continue;
            if (c.SceneObject.Name == name) return c;
            var r = FindActive(c, name);
            if (r is not null) return r;
        }
        return null;
    }

    // ---- playback ----------------------------------------------------------------------------

    /// <summary>One frame of the animation phase: state machines, pose, IK pass, events.</summary>
    internal void Evaluate(float scaledDelta, float unscaledDelta)
    {
        if (_controller is null) return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        if (!(dt >= 0f)) dt = 0f;
        EnsureBound();

        _pendingEvents.Clear();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            layer.Advance(dt, _pendingEvents);
            TryTransition(layer);
            layer.Sample();
        }

        if (_boundAvatar is not null)
        {
            _output.Reset();
            for (int i = 0; i < _layers.Length; i++)
            {
                var layer = _layers[i];
                float w = (i == 0 ? 1f : MathX.Clamp01(layer.Weight)) * layer.Coverage;
                if (i > 0 && layer.Definition.Additive) _output.Add(layer.Pose, w, layer.Definition.Mask);
                else _output.BlendTowards(layer.Pose, w, i == 0 ? null : layer.Definition.Mask);
            }
            ApplyPose(_output);
            for (int i = 0; i < _layers.Length; i++)
                if (_layers[i].Definition.IKPass) RunIKPass(i);
        }

        for (int i = 0; i < _pendingEvents.Count; i++) Dispatch(_pendingEvents[i]);
    }

    private void ApplyPose(HumanPose pose)
    {
        var avatar = _boundAvatar!;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = _bones[i];
            if (bone is null) continue;
            var b = (HumanBone)i;
            bone.LocalRotation = avatar.RestRotation(b) * pose[b];
            if (i == 0) bone.LocalPosition = avatar.RestPosition(b) + pose.HipsOffset * avatar.LegLength;
        }
    }

    /// <summary>The pose written to the bones in the last frame (before IK).</summary>
    public HumanPose LastPose => _output;

    private void TryTransition(AnimatorLayerRuntime layer)
    {
        var def = layer.Definition;
        var active = layer.Active;
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, active)) continue;
            if (Holds(def, t, layer)) { Fire(layer, t); return; }
        }
        var own = active.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(def, t, layer)) { Fire(layer, t); return; }
        }
    }

    private bool Holds(AnimatorLayer def, AnimatorTransition t, AnimatorLayerRuntime layer)
    {
        if (t.ExitTime is float exit && layer.NormalizedTime(layer.Active, layer.ActiveTime) < exit) return false;
        var idx = _controller!.Resolve(def, t);
        var conds = t.ConditionArray;
        for (int i = 0; i < conds.Length; i++)
        {
            float v = _values[idx[i]];
            bool ok = conds[i].Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > conds[i].Threshold,
                ConditionMode.Less => v < conds[i].Threshold,
                ConditionMode.Equals => v == conds[i].Threshold,
                ConditionMode.NotEqual => v != conds[i].Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorLayerRuntime layer, AnimatorTransition t)
    {
        var idx = t.ParameterIndices!;
        for (int i = 0; i < idx.Length; i++)
            if (_types[idx[i]] == AnimatorParameterType.Trigger) _values[idx[i]] = 0f;
        layer.StartTransition(t.Destination, t.Duration);
    }

    /// <summary>Jumps a layer to a state at once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var (l, s) = FindState(stateName, layer);
        l.StartTransition(s, 0f, normalizedTime * (s.Clip?.Length ?? 1f));
    }

    /// <summary>Cross-fades a layer to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        var (l, s) = FindState(stateName, layer);
        l.StartTransition(s, MathF.Max(duration, 0f));
    }

    private (AnimatorLayerRuntime, AnimatorState) FindState(string stateName, int layer)
    {
        var l = Layer(layer);
        var s = l.Definition.FindState(stateName)
            ?? throw new ArgumentException($"animator on '{Name}': layer '{l.Definition.Name}' has no state '{stateName}'", nameof(stateName));
        return (l, s);
    }

    // ---- layers and state queries -------------------------------------------------------------

    private AnimatorLayerRuntime Layer(int index) => (uint)index < (uint)_layers.Length
        ? _layers[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"animator on '{Name}' has {_layers.Length} layers");

    public float GetLayerWeight(int layer) => Layer(layer).Weight;
    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = MathX.Clamp01(weight);

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Definition.Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layer) => Layer(layer).Definition.Name;

    /// <summary>The playing state (the source while a cross-fade runs).</summary>
    public string CurrentStateName(int layer = 0) => Layer(layer).Current.Name;

    /// <summary>The destination of the running cross-fade, or null.</summary>
    public string? NextStateName(int layer = 0) => Layer(layer).Next?.Name;

    public bool IsInTransition(int layer = 0) => Layer(layer).Next is not null;

    /// <summary>Progress of the running cross-fade, 0..1 (0 without one).</summary>
    public float TransitionProgress(int layer = 0) => Layer(layer).FadeProgress;

    /// <summary>The state the layer is in or fading to.</summary>
    public bool IsPlaying(string stateName, int layer = 0) => Layer(layer).Active.Name == stateName;

    /// <summary>Playback of the active state in clip lengths (1.5 = halfway through the second loop).</summary>
    public float NormalizedTime(int layer = 0)
    {
        var l = Layer(layer);
        return l.NormalizedTime(l.Active, l.ActiveTime);
    }

    // ---- events ------------------------------------------------------------------------------

    private readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);

    /// <summary>Calls <paramref name="handler"/> with the event's string whenever a clip raises <paramref name="function"/>.</summary>
    public void SetEventHandler(string function, Action<string>? handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        if (handler is null) _handlers.Remove(function);
        else _handlers[function] = handler;
    }

    private void Dispatch(AnimationEvent e)
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(e.Function, e.Parameter); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Scene.ReportFailure(comps[i], "OnAnimationEvent", ex); }
        }
        if (_handlers.TryGetValue(e.Function, out var h))
        {
            try { h(e.Parameter); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Scene.ReportFailure(this, "AnimationEvent " + e.Function, ex); }
        }
        if (EventRaised is { } raised)
        {
            try { raised(this, e); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Scene.ReportFailure(this, "EventRaised " + e.Function, ex); }
        }
    }
}
