/*
 * Builds timelines out of tweens, intervals, callbacks and other sequences, then steps the
 * headless host in 0.1 s frames and compares object values and the log with hand-worked times.
 * Mark writes the scene time beside each label, so a log entry shows the frame in which a callback
 * ran as well as its order. Items are added before the first step in most tests, because a
 * sequence takes its place values as it is built and starts playing with the next frame. The
 * second class compares an eased sequence with a plain tween and covers a paused tween whose
 * object is destroyed.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    [Fact]
    public void AppendJoinIntervalInsertAndCallbacksRunInTimelineOrder()
    {
        var box = NewObject();
        // Resulting timeline: move from 0 to 1 s with the scale joined from 0 to 0.5, rest until
        // 1.5, second move until 2.5. The inserted callback sits at 0.25 without lengthening
        // anything.
        var seq = Tweens.Sequence()
            .AppendCallback(Mark("begin"))
            .Append(box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(Mark("moved")))
            .Join(box.TweenScale(2f, 0.5f).SetEase(Ease.Linear).OnComplete(Mark("scaled")))
            .AppendInterval(0.5f)
            .AppendCallback(Mark("rested"))
            .Append(box.TweenLocalMove(new Vector3(10, 5, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, Mark("inserted"));
        seq.OnComplete(Mark("done"));
        Assert.Equal(2.5f, seq.Duration, 1e-5f);
        Assert.Equal(1, Tweens.Count); // the nested tweens belong to the sequence

        // At 0.2 s the move is at 10 · 0.2 = 2 and the scale at 1 + 0.2 / 0.5 = 1.4.
        Host.Step(2);
        Near(new Vector3(2, 0, 0), box.LocalPosition);
        Near(new Vector3(1.4f), box.LocalScale);

        Host.Step(17); // 1.9 s: the last move started from where the first one ended
        // The second move is 0.4 s in, so y is 5 · 0.4 = 2.
        Near(new Vector3(10, 2, 0), box.LocalPosition);
        Near(new Vector3(2), box.LocalScale);

        Host.Step(6);
        Near(new Vector3(10, 5, 0), box.LocalPosition);
        // Callbacks run in the first frame that reaches them: the one at 0.25 is logged at 0.3,
        // and the one at 0 in the first frame, at 0.1.
        Assert.Equal(["begin@0.1", "inserted@0.3", "scaled@0.5", "moved@1.0", "rested@1.5", "done@2.5"], Log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void StepsOnTheSameValueChainFromEachOthersEnds()
    {
        // a pop: up to 1.5 and back to 1, both read their start value when reached
        var counter = NewObject();
        var pop = Tweens.Sequence()
            .Append(counter.TweenScale(1.5f, 0.2f).SetEase(Ease.Linear))
            .Append(counter.TweenScale(1f, 0.2f).SetEase(Ease.Linear));
        // At 0.3 s the second step is halfway from 1.5 to 1, which is 1.25. Had it read its start
        // value when it was built, it would go from 1 to 1 and show no movement.
        Host.Step(3);
        Near(new Vector3(1.25f), counter.LocalScale);
        Host.Step(1);
        Near(Vector3.One, counter.LocalScale);
        Assert.False(pop.IsActive);
    }

    [Fact]
    public void DelaysOfNestedTweensAddToTheTimeline()
    {
        var box = NewObject();
        var seq = Tweens.Sequence()
            .Append(box.TweenScale(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.3f))
            .Append(box.TweenScale(0f, 0.5f).SetEase(Ease.Linear).SetDelay(0.2f));
        // Both delays count: 0.3 + 0.5 + 0.2 + 0.5 = 1.5.
        Assert.Equal(1.5f, seq.Duration, 1e-5f);
        // These 0.3 s are all delay, so the scale has not moved yet.
        Host.Step(3);
        Near(Vector3.One, box.LocalScale);
        Host.Step(5);
        Near(new Vector3(2), box.LocalScale);
        Host.Step(4); // 1.2 s: 0.2 s into the second step
        // The second step starts at 1.0 s, after its own delay, and falls from 2 to 0: 2 · (1 −
        // 0.2 / 0.5) = 1.2.
        Near(new Vector3(1.2f), box.LocalScale);
    }

    [Fact]
    public void PrependAndPrependIntervalMoveTheRestLater()
    {
        // "b" starts at 0, moves to 0.3 when the tween goes in front, and to 0.5 after the
        // interval. Both labels then fall at 0.5, where the tween's completion must come before
        // the callback that follows it.
        var seq = Tweens.Sequence()
            .AppendCallback(Mark("b"))
            .Prepend(Tweens.Float(0, 1, 0.3f, _ => { }).OnComplete(Mark("a")))
            .PrependInterval(0.2f);
        Assert.Equal(0.5f, seq.Duration, 1e-5f);
        Host.Step(6);
        Assert.Equal(["a@0.5", "b@0.5"], Log);
    }

    [Fact]
    public void RestartLoopsReplayCallbacksAndRewindValues()
    {
        var box = NewObject();
        var seq = Tweens.Sequence()
            .AppendCallback(Mark("start"))
            .Append(box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(box.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);
        seq.OnComplete(Mark("done"));

        // Half a second into the second pass x is 5, and y must be back at 0 although the first
        // pass left it at 4.
        Host.RunFor(2.5f);
        Near(new Vector3(5, 0, 0), box.LocalPosition); // the second pass began again from the start values
        Host.RunFor(1.5f);
        Near(new Vector3(10, 4, 0), box.LocalPosition);
        // The second "start" comes in the frame that ends the first pass, while the completion
        // callback waits for the last pass.
        Assert.Equal(["start@0.1", "start@2.0", "done@4.0"], Log);
    }

    [Fact]
    public void ZeroLengthStepOfARestartingSequencePlaysInEveryPass()
    {
        var box = NewObject();
        int completions = 0;
        // One pass lasts 0.15 + 0 + 0.1 + 0.05 = 0.3 s, so the zero-length step falls at 0.15,
        // 0.45 and 0.75 s. Two of these lie before 0.5 s, and the eleven frames in total run past
        // the end at 0.9 s.
        var seq = Tweens.Sequence()
            .AppendInterval(0.15f)
            .Append(box.TweenScale(3f, 0f).OnComplete(() => completions++))
            .Append(box.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.05f)
            .SetLoops(3);
        Host.Step(5); // 0.5 s: the second pass is past its snap
        Assert.Equal(2, completions);
        Host.Step(6);
        Assert.False(seq.IsActive);
        Assert.Equal(3, completions);
        Near(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void YoyoSequencePlaysBackwards()
    {
        var box = NewObject();
        Tweens.Sequence()
            .Append(box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(box.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // A pass is 2 s long, so 2.5 s mirrors to 1.5 on the timeline, where x is finished and y
        // is at half of 4. One second later it mirrors to 0.5, with y back at 0 and x at 5.
        Host.RunFor(2.5f);
        Near(new Vector3(10, 2, 0), box.LocalPosition);
        Host.RunFor(1f);
        Near(new Vector3(5, 0, 0), box.LocalPosition);
        Host.RunFor(0.5f);
        Near(Vector3.Zero, box.LocalPosition);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        var box = NewObject();
        var inner = Tweens.Sequence()
            .Append(box.TweenLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Mark("inner"));
        inner.OnComplete(Mark("inner done"));
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .AppendCallback(Mark("outer"));
        // The inner sequence begins at 0.5 s, so at 0.7 s it is 0.2 s in: 2 · 0.2 / 0.5 = 0.8.
        Host.Step(7);
        Near(new Vector3(0.8f, 0, 0), box.LocalPosition);
        Host.Step(5);
        // All three fall on the same moment, so the order is the rule under test: the inner items,
        // then the inner completion, then the parent's next item.
        Assert.Equal(["inner@1.0", "inner done@1.0", "outer@1.0"], Log);
    }

    [Fact]
    public void GameTimeSequenceWaitsForItsDelayAndRealTimeSequenceIgnoresPause()
    {
        Scene.Time.TimeScale = 0f;
        var box = NewObject();
        // Real time is set on the sequence only, and its nested tween must follow that clock. The
        // held sequence runs on game time, which stands still, so its delay does not run down.
        Tweens.Sequence().Append(box.TweenScale(2f, 1f).SetEase(Ease.Linear)).SetRealTime();
        var held = NewObject("held");
        Tweens.Sequence().Append(held.TweenScale(2f, 1f)).SetDelay(0.2f);
        Host.Step(5);
        Near(new Vector3(1.5f), box.LocalScale);
        Near(Vector3.One, held.LocalScale);
    }

    [Fact]
    public void KillingASequenceStopsItsStepsAndRaisesOnlyItsKill()
    {
        var box = NewObject();
        var step = box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(Mark("step"));
        var seq = Tweens.Sequence().Append(step).AppendCallback(Mark("end"));
        seq.OnComplete(Mark("complete")).OnKill(Mark("kill"));
        Host.Step(3);
        // Stopped at 0.3 s, x stays at 3. The step is deactivated with its sequence, and neither
        // its completion callback nor the later items run.
        seq.Kill();
        Host.Step(10);
        Near(3f, box.LocalPosition.X);
        Assert.False(step.IsActive);
        Assert.Equal(["kill@0.3"], Log);
    }

    [Fact]
    public void CompletingASequenceRunsTheRestInOrderAndSetsEndValues()
    {
        var box = NewObject();
        var seq = Tweens.Sequence()
            .Append(box.TweenLocalMoveX(10f, 1f).OnComplete(Mark("x")))
            .AppendCallback(Mark("between"))
            .Append(box.TweenLocalMoveY(3f, 1f).OnComplete(Mark("y")));
        seq.OnComplete(Mark("complete")).OnKill(Mark("kill"));
        Host.Step(2);
        // Completing plays the remaining items in timeline order within this call, so every label
        // carries 0.2. The sequence's own completion follows them, and its kill callback comes
        // last.
        seq.Kill(complete: true);
        Near(new Vector3(10, 3, 0), box.LocalPosition);
        Assert.Equal(["x@0.2", "between@0.2", "y@0.2", "complete@0.2", "kill@0.2"], Log);
    }

    [Fact]
    public void GotoInASequenceRunsPassedCallbacksForwardAndNoneBackward()
    {
        var box = NewObject();
        var seq = Tweens.Sequence()
            .Append(box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Mark("half"))
            .Append(box.TweenLocalMoveX(0f, 1f).SetEase(Ease.Linear));
        // Acts at once, before any frame, which is why the label reads 0.0. At 1.5 s x is halfway
        // back from 10 to 0.
        seq.Goto(1.5f);
        Near(5f, box.LocalPosition.X);
        Assert.Equal(["half@0.0"], Log);
        // Going back over 1.0 logs nothing, but it makes the callback due again: playing on from
        // 0.8 passes it two frames later and logs it a second time.
        seq.Goto(0.5f);
        Near(5f, box.LocalPosition.X);
        seq.Goto(0.8f, andPlay: true);
        Near(8f, box.LocalPosition.X);
        Host.Step(4);
        Near(8f, box.LocalPosition.X); // 1.2 s: back down from 10
        Assert.Equal(["half@0.0", "half@0.2"], Log);
    }

    [Fact]
    public void TweensAddedToARunningSequenceFromItsCallbackPlayAfterIt()
    {
        var box = NewObject();
        Sequence? seq = null;
        // The callback sits at the very end of the timeline, so the sequence must look for new
        // items after running it and before completing. The added step runs from 0.5 to 1.0 s, and
        // at 0.8 s x is 1 + 2 · 0.3 / 0.5 = 2.2.
        seq = Tweens.Sequence()
            .Append(box.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => seq!.Append(box.TweenLocalMoveX(3f, 0.5f).SetEase(Ease.Linear)));
        Host.Step(8);
        Near(2.2f, box.LocalPosition.X);
        Host.Step(2);
        Near(3f, box.LocalPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void StepOfADestroyedObjectIsSkippedWhileTheSequenceGoesOn()
    {
        var icon = NewObject("icon");
        var other = NewObject("other");
        Tweens.Sequence()
            .Append(icon.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(other.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Mark("end"));
        Host.Step(3);
        icon.SceneObject.Destroy(); // gone at the end of the next frame, which still moves it
        Host.Step(7);
        // Three frames plus the one in which the destruction takes effect give 4. The other
        // object's joined step still runs to 10, and the timeline keeps its length.
        Near(4f, icon.LocalPosition.X);
        Near(10f, other.LocalPosition.X);
        Assert.Equal(["end@1.0"], Log);
    }

    [Fact]
    public void InvalidItemsAreRefused()
    {
        var box = NewObject();
        var running = box.TweenScale(2f, 1f);
        // The step starts the tween, and a tween already playing cannot be placed on a timeline.
        Host.Step();
        var seq = Tweens.Sequence().AppendInterval(5f);
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        // Endless loops have no length, so nothing could be placed after such an item.
        Assert.Throws<ArgumentException>(() => seq.Append(box.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var placed = box.TweenScale(3f, 1f);
        // From here on the sequence owns the tween: a second sequence must refuse it, and its
        // delay is locked because the timeline has been laid out with it.
        seq.Append(placed);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.AppendInterval(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.InsertCallback(float.NaN, () => { }));
        Host.Step();
        // Once playing, a sequence cannot have items pushed in front, as that would shift what has
        // already run. Appending to a running one stays allowed.
        Assert.Throws<InvalidOperationException>(() => seq.PrependInterval(1f));
    }
}

public sealed class SequenceEaseTests : TweenFixture
{
    [Fact]
    public void EasedYoyoSequenceMirrorsLikeAValueTween()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        // The sequence's ease bends the time of the whole timeline, so a linear step under InQuad
        // must match a plain InQuad tween.
        Tweens.Sequence().Append(a.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        b.TweenLocalMoveX(10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        foreach (float seconds in new[] { 0.3f, 0.5f, 0.5f })
        {
            Host.RunFor(seconds);
            Near(b.LocalPosition.X, a.LocalPosition.X);
        }
        // After 1.3 s the backward pass is 0.3 s in, and the ease is taken at the mirrored time:
        // 10 · 0.7² = 4.9. Easing the backward progress instead would give 10 · (1 − 0.3²) = 9.1.
        Near(10f * Easing.Evaluate(Ease.InQuad, 0.7f), a.LocalPosition.X);
    }

    [Fact]
    public void PausedTweenOnADestroyedObjectIsStillKilled()
    {
        var box = NewObject();
        var tween = box.TweenScale(2f, 1f).OnKill(Mark("kill"));
        tween.Pause();
        box.SceneObject.Destroy();
        // The object goes at the end of the first frame and the tween is killed in the second,
        // even though it is paused and has no value to update.
        Host.Step(2);
        Assert.False(tween.IsActive);
        Assert.Equal(["kill@0.2"], Log);
    }
}
