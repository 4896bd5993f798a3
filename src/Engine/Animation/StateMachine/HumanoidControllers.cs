namespace QX.Engine;

/// <summary>Parameter names the shooter graph reads; the game chooses them.</summary>
public sealed record ShooterGraphNames
{
    /// <summary>Bool: running.</summary>
    public required string Run { get; init; }
    /// <summary>Bool: in cover behind a wall.</summary>
    public required string Cover { get; init; }
    /// <summary>Bool: risen and aiming (wins over cover).</summary>
    public required string Aim { get; init; }
    /// <summary>Bool: the wall is high, so cover is standing beside it.</summary>
    public required string Stand { get; init; }
    /// <summary>Float: above 0.5 the character is on the right of its wall (the wall on its left).</summary>
    public required string WallSide { get; init; }
    /// <summary>Trigger and int: a run trick and which one.</summary>
    public required string Trick { get; init; }
    public required string TrickIndex { get; init; }
    /// <summary>Trigger and int: the victory dance and which one.</summary>
    public required string Finish { get; init; }
    public required string FinishIndex { get; init; }
    /// <summary>Int: which aim pose.</summary>
    public required string AimType { get; init; }
    /// <summary>Trigger: a hit reaction on top of whatever plays.</summary>
    public required string GetHit { get; init; }
    /// <summary>Float: above 0.5 the gun is in the right hand, else the left (poses mirror). Null: always the right hand.</summary>
    public string? HandSide { get; init; }
}

/// <summary>Which clip each index of the shooter graph plays, and how long its cross-fades are.</summary>
public sealed record ShooterGraphOptions
{
    public IReadOnlyDictionary<int, HumanoidClip> Tricks { get; init; } = new Dictionary<int, HumanoidClip>
    { [0] = HumanoidClip.TrickDiveRoll, [1] = HumanoidClip.TrickKneeSlide, [2] = HumanoidClip.TrickJump };
    public IReadOnlyDictionary<int, HumanoidClip> Finishes { get; init; } = new Dictionary<int, HumanoidClip>
    { [0] = HumanoidClip.Dance1, [1] = HumanoidClip.Dance2, [2] = HumanoidClip.Dance3, [3] = HumanoidClip.Dance4, [4] = HumanoidClip.Dance5 };
    public IReadOnlyDictionary<int, HumanoidClip> AimTypes { get; init; } = new Dictionary<int, HumanoidClip>
    { [0] = HumanoidClip.AimPistol, [1] = HumanoidClip.AimRifle };
    public float CrossFade { get; init; } = 0.2f;
    public float RiseFade { get; init; } = 0.15f;
    public float TrickFade { get; init; } = 0.1f;
}

/// <summary>Parameter names and clips of the axe fighter's graph.</summary>
public sealed record AxeGraphNames
{
    public required string Run { get; init; }
    public required string AttackIndex { get; init; }
    public required string Attack { get; init; }
    /// <summary>The operation each swing's impact calls, and the string it passes.</summary>
    public required string ImpactFunction { get; init; }
    public required string ImpactParameter { get; init; }
    public IReadOnlyDictionary<int, HumanoidClip> Swings { get; init; } = new Dictionary<int, HumanoidClip>
    { [0] = HumanoidClip.AxeSwingOverhead, [1] = HumanoidClip.AxeSwingSide, [2] = HumanoidClip.AxeSwingRising };
}

/// <summary>
/// Ready state graphs for the engine's humanoid clips. The graphs know no game: every parameter name comes from the caller.
/// Layer 0 ("Base", IK pass on) plays the body; the shooter graph adds layer 1 ("Hit", additive upper body).
/// </summary>
public static class HumanoidControllers
{
    public const string BaseLayer = "Base";
    public const string HitLayer = "Hit";

    /// <summary>Idle, run, cover (low, high wall left or right), aim, tricks, victory dances and a hit reaction.</summary>
    public static AnimatorController Shooter(ShooterGraphNames names, ShooterGraphOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        options ??= new ShooterGraphOptions();
        var c = new AnimatorController("HumanoidShooter");
        c.AddParameter(names.Run, AnimatorParameterType.Bool)
            .AddParameter(names.Cover, AnimatorParameterType.Bool)
            .AddParameter(names.Aim, AnimatorParameterType.Bool)
            .AddParameter(names.Stand, AnimatorParameterType.Bool)
            .AddParameter(names.WallSide, AnimatorParameterType.Float)
            .AddParameter(names.Trick, AnimatorParameterType.Trigger)
            .AddParameter(names.TrickIndex, AnimatorParameterType.Int)
            .AddParameter(names.Finish, AnimatorParameterType.Trigger)
            .AddParameter(names.FinishIndex, AnimatorParameterType.Int)
            .AddParameter(names.AimType, AnimatorParameterType.Int)
            .AddParameter(names.GetHit, AnimatorParameterType.Trigger);
        bool twoHands = names.HandSide is not null;
        if (twoHands && c.IndexOfParameter(names.HandSide!) < 0) c.AddParameter(names.HandSide!, AnimatorParameterType.Float, 1f);

        var layer = c.AddLayer(BaseLayer);
        layer.IKPass = true;
        var notAim = AnimatorCondition.IfNot(names.Aim);
        var loco = new List<(AnimatorState State, AnimatorCondition[] When, bool IsAim)>();
        var idle = layer.AddState("Idle", HumanoidClips.Create(HumanoidClip.Idle));
        loco.Add((idle, [notAim, AnimatorCondition.IfNot(names.Cover), AnimatorCondition.IfNot(names.Run)], false));
        loco.Add((layer.AddState("Run", HumanoidClips.Create(HumanoidClip.Run)),
            [notAim, AnimatorCondition.IfNot(names.Cover), AnimatorCondition.If(names.Run)], false));
        foreach (var (hand, suffix) in Hands(names.HandSide))
        {
            loco.Add((layer.AddState("CoverLow" + suffix, Handed(HumanoidClip.CoverLow, suffix)),
                [notAim, AnimatorCondition.If(names.Cover), AnimatorCondition.IfNot(names.Stand), .. hand], false));
            foreach (var (type, clip) in options.AimTypes)
                loco.Add((layer.AddState($"{clip}.{type}{suffix}", Handed(clip, suffix)),
                    [AnimatorCondition.If(names.Aim), AnimatorCondition.Equal(names.AimType, type), .. hand], true));
        }
        loco.Add((layer.AddState("CoverHighWallLeft", HumanoidClips.Create(HumanoidClip.CoverHighWallLeft)),
            [notAim, AnimatorCondition.If(names.Cover), AnimatorCondition.If(names.Stand), AnimatorCondition.Greater(names.WallSide, 0.5f)], false));
        loco.Add((layer.AddState("CoverHighWallRight", HumanoidClips.Create(HumanoidClip.CoverHighWallRight)),
            [notAim, AnimatorCondition.If(names.Cover), AnimatorCondition.If(names.Stand), AnimatorCondition.Less(names.WallSide, 0.5f)], false));
        layer.DefaultState = idle;

        foreach (var from in loco)
            foreach (var to in loco)
                if (!ReferenceEquals(from.State, to.State))
                    from.State.AddTransition(to.State, to.IsAim ? options.RiseFade : options.CrossFade, to.When);

        foreach (var (index, clip) in options.Tricks)
        {
            var trick = layer.AddState($"{clip}.{index}", HumanoidClips.Create(clip));
            layer.AddAnyStateTransition(trick, options.TrickFade, AnimatorCondition.If(names.Trick), AnimatorCondition.Equal(names.TrickIndex, index));
            foreach (var to in loco) trick.AddExitTransition(to.State, 0.92f, options.CrossFade, to.When);
        }
        foreach (var (index, clip) in options.Finishes)
        {
            var dance = layer.AddState($"{clip}.{index}", HumanoidClips.Create(clip));
            layer.AddAnyStateTransition(dance, 0.25f, AnimatorCondition.If(names.Finish), AnimatorCondition.Equal(names.FinishIndex, index));
        }

        var hit = c.AddLayer(HitLayer);
        hit.Additive = true;
        hit.Mask = BoneMask.UpperBody;
        var empty = hit.AddState("Empty", null);
        var react = hit.AddState("HitReaction", HumanoidClips.Create(HumanoidClip.HitReaction));
        empty.AddTransition(react, 0.04f, AnimatorCondition.If(names.GetHit));
        react.AddTransition(react, 0.04f, AnimatorCondition.If(names.GetHit));
        react.AddExitTransition(empty, 1f, 0.05f);
        return c;
    }

    /// <summary>Idle with the axe, run, and swings chosen by index that raise the impact event when the blade lands.</summary>
    public static AnimatorController Axe(AxeGraphNames names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var c = new AnimatorController("HumanoidAxe");
        c.AddParameter(names.Run, AnimatorParameterType.Bool)
            .AddParameter(names.AttackIndex, AnimatorParameterType.Int)
            .AddParameter(names.Attack, AnimatorParameterType.Trigger);
        var layer = c.AddLayer(BaseLayer);
        layer.IKPass = true;
        var idle = layer.AddState("Idle", HumanoidClips.Create(HumanoidClip.AxeIdle));
        var run = layer.AddState("Run", HumanoidClips.Create(HumanoidClip.AxeRun));
        idle.AddTransition(run, 0.15f, AnimatorCondition.If(names.Run));
        run.AddTransition(idle, 0.2f, AnimatorCondition.IfNot(names.Run));
        foreach (var (index, kind) in names.Swings)
        {
            var clip = HumanoidClips.Create(kind);
            if (HumanoidClips.ImpactTime(kind) is float at) clip.AddEvent(at, names.ImpactFunction, names.ImpactParameter);
            var swing = layer.AddState($"{kind}.{index}", clip);
            layer.AddAnyStateTransition(swing, 0.08f, AnimatorCondition.If(names.Attack), AnimatorCondition.Equal(names.AttackIndex, index));
            swing.AddExitTransition(run, 0.95f, 0.15f, AnimatorCondition.If(names.Run));
            swing.AddExitTransition(idle, 0.95f, 0.2f, AnimatorCondition.IfNot(names.Run));
        }
        return c;
    }

    /// <summary>A hostage: afraid until the trigger <paramref name="cheer"/> fires, then cheering.</summary>
    public static AnimatorController Hostage(string cheer)
    {
        ArgumentException.ThrowIfNullOrEmpty(cheer);
        var c = new AnimatorController("HumanoidHostage");
        c.AddParameter(cheer, AnimatorParameterType.Trigger);
        var layer = c.AddLayer(BaseLayer);
        layer.IKPass = true;
        var fear = layer.AddState("Fear", HumanoidClips.Create(HumanoidClip.HostageFear));
        var joy = layer.AddState("Cheer", HumanoidClips.Create(HumanoidClip.HostageCheer));
        fear.AddTransition(joy, 0.3f, AnimatorCondition.If(cheer));
        return c;
    }

    /// <summary>A store preview: idle until the bool <paramref name="dance"/> is on, then the dance the int <paramref name="danceIndex"/> picks.</summary>
    public static AnimatorController Preview(string dance, string danceIndex, IReadOnlyDictionary<int, HumanoidClip>? dances = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dance);
        ArgumentException.ThrowIfNullOrEmpty(danceIndex);
        dances ??= new Dictionary<int, HumanoidClip>
        {
            [0] = HumanoidClip.StoreDance, [1] = HumanoidClip.Dance1, [2] = HumanoidClip.Dance2,
            [3] = HumanoidClip.Dance3, [4] = HumanoidClip.Dance4, [5] = HumanoidClip.Dance5,
        };
        var c = new AnimatorController("HumanoidPreview");
        c.AddParameter(dance, AnimatorParameterType.Bool).AddParameter(danceIndex, AnimatorParameterType.Int);
        var layer = c.AddLayer(BaseLayer);
        var idle = layer.AddState("Idle", HumanoidClips.Create(HumanoidClip.Idle));
        var states = new List<(AnimatorState, int)>();
        foreach (var (index, clip) in dances) states.Add((layer.AddState($"{clip}.{index}", HumanoidClips.Create(clip)), index));
        foreach (var (s, index) in states)
        {
            idle.AddTransition(s, 0.3f, AnimatorCondition.If(dance), AnimatorCondition.Equal(danceIndex, index));
            s.AddTransition(idle, 0.3f, AnimatorCondition.IfNot(dance));
            foreach (var (other, otherIndex) in states)
                if (!ReferenceEquals(s, other)) s.AddTransition(other, 0.3f, AnimatorCondition.If(dance), AnimatorCondition.Equal(danceIndex, otherIndex));
        }
        return c;
    }

    /// <summary>One state that plays one clip: for previews, pose sheets and tests.</summary>
    public static AnimatorController Single(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var c = new AnimatorController("Single." + clip.Name);
        c.AddLayer(BaseLayer).AddState(clip.Name, clip);
        c.Layers[0].IKPass = true;
        return c;
    }

    private static IEnumerable<(AnimatorCondition[] When, string Suffix)> Hands(string? handSide)
    {
        if (handSide is null) { yield return ([], ""); yield break; }
        yield return ([AnimatorCondition.Greater(handSide, 0.5f)], "");
        yield return ([AnimatorCondition.Less(handSide, 0.50001f)], ".LeftHand"); // 0.5 counts as the left hand
    }

    private static AnimationClip Handed(HumanoidClip clip, string suffix) =>
        suffix.Length == 0 ? HumanoidClips.Create(clip) : HumanoidClips.Mirrored(HumanoidClips.Create(clip), clip + suffix);
}
