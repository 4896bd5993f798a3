/*
 * Covers steering tweens from outside: killing by id, by target or all at once, with or without
 * completing, and choosing between game time and real time. Each test starts tweens through the
 * scene's manager, steps the host in 0.1 s frames and reads the log, where completion and kill
 * callbacks leave separate labels. Several tests call back into the manager or the tween from
 * inside a callback, which changes the set of tweens while it is being walked. Others destroy the
 * target or throw from a callback and check what goes on playing.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class TweenControlTests : TweenFixture
{
    /// <summary>
    /// Logs under the given name how the tween ended: a plain kill leaves only the kill label,
    /// while a completed tween logs "complete" first and "kill" after it.
    /// </summary>
    private ValueTween<float> Counted(string name, float seconds = 1f)
    {
        float value = 0f;
        return Tweens.Float(0f, 1f, seconds, v => value = v).OnComplete(Mark(name + " complete")).OnKill(Mark(name + " kill"));
    }

    [Fact]
    public void KillByIdStopsOnlyThatIdWithOrWithoutCompleting()
    {
        var a1 = Counted("a1").SetId(1);
        var a2 = Counted("a2").SetId(1);
        var b = Counted("b").SetId(2);
        var none = Counted("none");
        Host.Step(2);

        // The result is the number of tweens killed. Two remain active, the one with id 2 and the
        // one without an id.
        Assert.Equal(2, Tweens.Kill(1));
        Assert.False(a1.IsActive || a2.IsActive);
        Assert.False(Tweens.IsTweening(1));
        Assert.True(Tweens.IsTweening(2));
        Assert.Equal(2, Tweens.Count);

        Assert.Equal(1, Tweens.Kill(2, complete: true));
        Assert.Equal(1f, b.EndValue);
        Assert.True(b.IsCompleted);
        Assert.True(none.IsActive);
        Assert.Equal(["a1 kill@0.2", "a2 kill@0.2", "b complete@0.2", "b kill@0.2"], Log);
        // An id nobody uses gives 0 and raises nothing.
        Assert.Equal(0, Tweens.Kill(99));
    }

    [Fact]
    public void KillByTargetWithAndWithoutCompleting()
    {
        var rotator = NewObject("rotator");
        var hand = NewObject("hand");
        rotator.TweenLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(Mark("rot"));
        rotator.TweenScale(2f, 1f).OnComplete(Mark("scale"));
        hand.TweenLocalMove(new Vector3(0, 0, -5), 1f).OnComplete(Mark("hand"));
        Host.Step(3);

        Assert.True(Tweens.IsTweening(rotator));
        // No SetTarget call is needed: the transform a tween is made from is its target. Both of
        // its tweens stop where they are, while the hand keeps moving.
        Assert.Equal(2, Tweens.KillTarget(rotator));
        Assert.False(Tweens.IsTweening(rotator));
        Assert.NotEqual(new Vector3(2), rotator.LocalScale);

        Assert.Equal(1, Tweens.KillTarget(hand, complete: true));
        Near(new Vector3(0, 0, -5), hand.LocalPosition);
        Assert.Equal(["hand@0.3"], Log);
    }

    [Fact]
    public void KillAllExceptKeepsOnlyTheListedIds()
    {
        int[] keep = [-100, -90, 1];
        var rays = Counted("rays").SetId(-100);
        var kept = Counted("kept").SetId(-90);
        var sdkDefault = Counted("default").SetId(-80);
        var other = Counted("other").SetId(7);
        var unnamed = Counted("unnamed");
        // The nested tween carries a kept id, but its sequence does not. The owner decides, so the
        // nested one is killed along with it.
        var seq = Tweens.Sequence().Append(Counted("nested").SetId(-90)).SetId(-80);
        Host.Step();

        // Counts the default, other and unnamed tweens and the sequence. The nested tween is not
        // counted separately, and having no id does not protect a tween.
        Assert.Equal(4, Tweens.KillAllExcept(keep));
        Assert.True(rays.IsActive && kept.IsActive);
        Assert.False(sdkDefault.IsActive || other.IsActive || unnamed.IsActive || seq.IsActive);
        Assert.DoesNotContain(Log, l => l.Contains("complete", StringComparison.Ordinal));
        Host.Step(9);
        Assert.Equal(["default kill@0.1", "other kill@0.1", "unnamed kill@0.1", "nested kill@0.1", "rays complete@1.0", "rays kill@1.0", "kept complete@1.0", "kept kill@1.0"], Log);
    }

    [Fact]
    public void KillAllCompletingEndsEvenEndlessLoopsAtTheEndOfTheirPass()
    {
        var box = NewObject();
        box.TweenLocalMoveX(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(Mark("loop"));
        var call = Tweens.DelayedCall(5f, Mark("call"));
        // After 1.3 s the yoyo is in its second, backward pass, so completing it takes x to 0 and
        // not to 10.
        Host.Step(13);
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Near(0f, box.LocalPosition.X); // the backward pass ends at the start
        Assert.Equal(["loop@1.3", "call@1.3"], Log);
        Assert.False(call.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void GameTimeTweensHoldAtTimeScaleZeroAndRealTimeTweensGoOn()
    {
        var game = NewObject("game");
        var real = NewObject("real");
        game.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        real.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetRealTime();
        Tweens.DelayedCall(0.3f, Mark("game call"));
        Tweens.DelayedCall(0.3f, Mark("real call"), realTime: true);
        Host.Step(2);
        Scene.Time.TimeScale = 0f;
        // Five frames add 0.5 s of real time and no game time. Labels use scene time, so the
        // real-time call due at 0.3 s real time is logged as 0.2.
        Host.Step(5);
        Near(2f, game.LocalPosition.X);
        Near(7f, real.LocalPosition.X);
        Assert.Equal(["real call@0.2"], Log);

        Scene.Time.TimeScale = 0.5f;
        // At half speed two frames add 0.1 s of game time, which takes x from 2 to 3 and brings
        // the game call to its 0.3 s. The real-time tween gains the full 0.2 s.
        Host.Step(2);
        Near(3f, game.LocalPosition.X);
        Near(9f, real.LocalPosition.X);
        Assert.Equal(["real call@0.2", "game call@0.3"], Log);
    }

    [Fact]
    public void TweenOnADestroyedObjectIsKilledWithoutCompleting()
    {
        var icon = NewObject("icon");
        var tween = icon.TweenLocalMove(new Vector3(0, 9, 0), 1f).SetEase(Ease.Linear).OnComplete(Mark("complete")).OnKill(Mark("kill"));
        var holder = Scene.CreateObject("holder").AddComponent<Holder>();
        float weight = 0f;
        // SetTarget ties a plain float tween to the component's life, so destroying the component
        // must stop it too.
        var weightTween = Tweens.Float(0f, 1f, 1f, v => weight = v).SetTarget(holder).SetEase(Ease.Linear);
        Host.Step(2);
        icon.SceneObject.Destroy();
        Scene.Destroy(holder);
        Host.Step(3);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsCompleted);
        Assert.False(weightTween.IsActive);
        // The frame in which the destruction takes effect still plays: 9 · 0.3 = 2.7. The kill
        // comes one frame later, at 0.4.
        Near(2.7f, icon.LocalPosition.Y);
        Near(0.3f, weight);
        Assert.Equal(["kill@0.4"], Log);
    }

    [Fact]
    public void TweenMadeInACompletionCallbackRuns()
    {
        var box = NewObject();
        // Declared ahead of the lambda, which assigns it when the first tween completes.
        ValueTween<Vector3>? back = null;
        box.TweenLocalMoveX(5f, 0.5f).OnComplete(() =>
            back = box.TweenLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.Linear).OnComplete(Mark("back")));
        Host.Step(5);
        Assert.NotNull(back);
        Near(5f, box.LocalPosition.X);
        Host.Step(1); // it starts moving in the next tweens phase
        // One frame into the return: 5 · (1 − 0.1 / 0.5) = 4.
        Near(4f, box.LocalPosition.X);
        Host.Step(4);
        Near(Vector3.Zero, box.LocalPosition);
        Assert.Equal(["back@1.0"], Log);
    }

    [Fact]
    public void KillingAndMakingTweensFromCallbacksDuringThePassIsSafe()
    {
        var boxes = Enumerable.Range(0, 5).Select(i => NewObject($"b{i}")).ToArray();
        var tweens = boxes.Select(b => b.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear)).ToArray();
        int made = 0;
        // the first tween kills the rest on its first update and makes new ones, some killed at once
        tweens[0].OnUpdate(() =>
        {
            if (made > 0) return;
            // Also kills the tween whose callback is running, so the pass must cope with its
            // current entry and the ones after it ending under it.
            Tweens.KillAll();
            for (int i = 0; i < 3; i++)
            {
                var t = boxes[i].TweenLocalMoveY(1f, 0.2f).SetEase(Ease.Linear);
                made++;
                if (i == 1) t.Kill();
            }
        });
        Host.Step(1);
        Assert.All(tweens, t => Assert.False(t.IsActive));
        // The first box had its value set before the callback ran, so it shows one frame of
        // movement. The others were killed before their turn and stay at 0.
        Near(1f, boxes[0].LocalPosition.X);
        Assert.All(boxes.Skip(1), b => Near(0f, b.LocalPosition.X));
        // Three tweens were made and the middle one was killed at once. The remaining two last 0.2
        // s, so two more frames finish them.
        Assert.Equal(2, Tweens.Count);
        Host.Step(2);
        Near(1f, boxes[0].LocalPosition.Y);
        Near(0f, boxes[1].LocalPosition.Y);
        Near(1f, boxes[2].LocalPosition.Y);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void CompletingATweenFromItsOwnCallbacksCompletesItOnce()
    {
        var box = NewObject();
        // Three ways to re-enter completion: Complete from the completion callback, a completing
        // kill from the update callback, and a Goto past the end from the completion callback.
        // Each may count once, which gives 3.
        ValueTween<float>? fromComplete = null, fromUpdate = null, gotoFromComplete = null;
        int completions = 0;
        fromComplete = box.TweenLocalMoveX(5f, 0.2f).OnComplete(() => { completions++; fromComplete!.Complete(); });
        fromUpdate = box.TweenLocalMoveY(5f, 1f).OnUpdate(() => fromUpdate!.Kill(complete: true)).OnComplete(() => completions++);
        gotoFromComplete = box.TweenLocalMoveZ(5f, 0.1f).OnComplete(() => { completions++; gotoFromComplete!.Goto(1f); });
        Host.Step(3);
        Assert.Equal(3, completions);
        Assert.False(fromComplete.IsActive || fromUpdate.IsActive || gotoFromComplete.IsActive);
        Near(new Vector3(5, 5, 5), box.LocalPosition);
    }

    [Fact]
    public void KillAllExceptCalledFromAKillCallbackLeavesTheOuterCallItsOwnList()
    {
        var kept = Counted("kept").SetId(1);
        var second = Counted("second").SetId(2);
        // Killing this tween starts a second KillAllExcept while the first is still going through
        // its tweens, with a longer keep list.
        Counted("trigger").SetId(9).OnKill(() => Tweens.KillAllExcept([1, 2]));
        var later = Counted("later").SetId(2);
        Host.Step();

        // Counts the second, trigger and later tweens. If both calls shared one keep list, the
        // inner one would overwrite it and the later tween, which has id 2, would survive.
        Assert.Equal(3, Tweens.KillAllExcept([1]));
        Assert.True(kept.IsActive);
        Assert.False(second.IsActive);
        Assert.False(later.IsActive); // the inner call kept id 2, the outer one did not
    }

    [Fact]
    public void FailingCallbackIsReportedAndPlayGoesOn()
    {
        var holder = Scene.CreateObject("holder").AddComponent<Holder>();
        var failures = new List<string>();
        Scene.HookFailed += (c, hook, ex) => failures.Add($"{c.Name}:{hook}:{ex.Message}");
        var box = NewObject();
        // The target component is what the failure is reported against. The throwing update
        // callback must not stop the tween, which still completes at 0.2.
        box.TweenLocalMoveX(1f, 0.2f).SetTarget(holder).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(Mark("done"));
        float value = 0;
        var broken = Tweens.Float(0f, 1f, 1f, v => { value = v; if (v > 0.15f) throw new InvalidOperationException("setter"); });
        Host.Step(3);
        Assert.Equal(["done@0.2"], Log);
        // One entry only: the tween updates in more than one frame but is reported once, and the
        // failing setter below, which has no target component, adds nothing.
        Assert.Equal(["holder:tween:boom"], failures);
        Assert.False(broken.IsActive); // a setter that throws stops its tween
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelayOrAtOnceWhenCompleted()
    {
        Tweens.DelayedCall(0.5f, Mark("late"));
        Tweens.DelayedCall(5f, Mark("fade delay")).SetId(42);
        // Even a zero delay does not run inside this call, but in the next frame, logged at 0.1.
        Tweens.DelayedCall(0f, Mark("next frame"));
        Host.Step(3);
        // Completing by id runs the waiting action early, at 0.3 and not at 5 s, and it is not run
        // again later.
        Tweens.Kill(42, complete: true);
        Host.Step(3);
        Assert.Equal(["next frame@0.1", "fade delay@0.3", "late@0.5"], Log);
    }

    [Fact]
    public void StaticFacadeUsesTheActiveScene()
    {
        float value = 0f;
        // The full name is needed because the fixture's own Tweens property hides the static class
        // here.
        var t = QX.Engine.Tweens.Float(0f, 2f, 0.2f, v => value = v).SetId(5);
        Assert.True(QX.Engine.Tweens.IsTweening(5));
        Assert.Same(Scene.Tweens, QX.Engine.Tweens.Current);
        Host.Step(2);
        Near(2f, value);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// An empty component, used where a test needs a target that can be destroyed or named in a
    /// failure report.
    /// </summary>
    private sealed class Holder : Component;
}
