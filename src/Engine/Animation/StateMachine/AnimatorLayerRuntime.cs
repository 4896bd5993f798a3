namespace QX.Engine;

/// <summary>The playing state of one layer: current state, an optional cross-fade to the next, and the layer's pose.</summary>
internal sealed class AnimatorLayerRuntime
{
    private readonly HumanPose _source = new();
    private readonly HumanPose _destination = new();
    private readonly HumanPose _snapshot = new();
    private float _snapshotCoverage;

    public AnimatorLayerRuntime(AnimatorLayer definition)
    {
        Definition = definition;
        Weight = definition.DefaultWeight;
        Reset();
    }

    public AnimatorLayer Definition { get; }
    public float Weight { get; set; }
    public AnimatorState Current { get; private set; } = null!;
    public float CurrentTime { get; private set; }
    public AnimatorState? Next { get; private set; }
    public float NextTime { get; private set; }
    public float FadeElapsed { get; private set; }
    public float FadeDuration { get; private set; }
    /// <summary>The fade starts from a frozen pose because it interrupted another fade.</summary>
    public bool FromSnapshot { get; private set; }

    /// <summary>The layer's pose after the last sample, and how much of it shows (0 for an empty state).</summary>
    public HumanPose Pose { get; } = new();
    public float Coverage { get; private set; }

    public float FadeProgress => Next is null ? 0f : FadeDuration <= 0f ? 1f : MathX.Clamp01(FadeElapsed / FadeDuration);

    public void Reset()
    {
        Current = Definition.DefaultState ?? Definition.States[0];
        CurrentTime = 0f;
        Next = null;
        NextTime = 0f;
        FadeElapsed = FadeDuration = 0f;
        FromSnapshot = false;
        Coverage = Current.Clip is null ? 0f : 1f;
        Pose.Reset();
    }

    /// <summary>Advances playback by <paramref name="dt"/> and collects the events passed on the way.</summary>
    public void Advance(float dt, List<AnimationEvent> events)
    {
        if (Next is null || !FromSnapshot)
        {
            float before = CurrentTime;
            CurrentTime += dt * Current.Speed;
            CollectEvents(Current, before, CurrentTime, events);
        }
        if (Next is not null)
        {
            float before = NextTime;
            NextTime += dt * Next.Speed;
            FadeElapsed += dt;
            CollectEvents(Next, before, NextTime, events);
            if (FadeElapsed >= FadeDuration) FinishFade();
        }
    }

    /// <summary>The state whose transitions are tested: the destination of a running fade, else the current one.</summary>
    public AnimatorState Active => Next ?? Current;
    public float ActiveTime => Next is null ? CurrentTime : NextTime;

    public float NormalizedTime(AnimatorState state, float time) => time / (state.Clip?.Length ?? 1f);

    public void StartTransition(AnimatorState destination, float duration, float startTime = 0f)
    {
        if (duration <= 0f)
        {
            Current = destination;
            CurrentTime = startTime;
            Next = null;
            FromSnapshot = false;
            return;
        }
        if (Next is not null)
        {
            // interrupting a fade: continue from what was on screen
            _snapshot.CopyFrom(Pose);
            _snapshotCoverage = Coverage;
            Current = Next;
            CurrentTime = NextTime;
            FromSnapshot = true;
        }
        else FromSnapshot = false;
        Next = destination;
        NextTime = startTime;
        FadeElapsed = 0f;
        FadeDuration = duration;
    }

    private void FinishFade()
    {
        Current = Next!;
        CurrentTime = NextTime;
        Next = null;
        FromSnapshot = false;
        FadeElapsed = FadeDuration = 0f;
    }

    /// <summary>Writes the layer's pose and coverage for the current playback.</summary>
    public void Sample()
    {
        if (Next is null)
        {
            Coverage = SampleState(Current, CurrentTime, Pose);
            return;
        }
        float t = FadeProgress;
        float fromCoverage;
        HumanPose from;
        if (FromSnapshot) { from = _snapshot; fromCoverage = _snapshotCoverage; }
        else { fromCoverage = SampleState(Current, CurrentTime, _source); from = _source; }
        float toCoverage = SampleState(Next, NextTime, _destination);
        Coverage = fromCoverage + (toCoverage - fromCoverage) * t;
        if (fromCoverage <= 0f) Pose.CopyFrom(_destination);
        else if (toCoverage <= 0f) Pose.CopyFrom(from);
        else Pose.SetBlend(from, _destination, t);
    }

    private static float SampleState(AnimatorState state, float time, HumanPose into)
    {
        if (state.Clip is null) { into.Reset(); return 0f; }
        state.Clip.Sample(time, into);
        return 1f;
    }

    private static void CollectEvents(AnimatorState state, float from, float to, List<AnimationEvent> events)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || !(to > from)) return;
        float len = clip.Length;
        var list = clip.Events;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!clip.Loop)
            {
                if (from <= e.Time && e.Time < to) events.Add(e);
                continue;
            }
            // every cycle k >= 0 with from <= e.Time + k·len < to (an event at the clip's end belongs to the
            // end of each cycle, not to the moment playback starts)
            float k = MathF.Max(MathF.Ceiling((from - e.Time) / len), 0f);
            for (float at = e.Time + k * len; at < to; at += len)
                if (at >= from) events.Add(e);
        }
    }
}
