/*
 * Checks how ended tweens are parked and handed out again: one marked with SetRecyclable goes to
 * the manager's free pool after it has ended and left the frame, and a later start with the same
 * value type takes it instead of allocating. The tests end tweens in several ways, step the host
 * until they are parked, then compare references and FreeCount to tell reuse from a fresh object.
 * Tweens advance with Host.Step, a tenth of a second a step. Callbacks made with Mark write to the
 * shared Log, which shows whose callbacks ran.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class TweenRecyclingTests : TweenFixture
{
    /// <summary>
    /// However a tween leaves play, it must come back from the pool in the same state, so each
    /// ending is a case of the theory below.
    /// </summary>
    public enum Ending { Played, Killed, KilledCompleting, TargetDestroyed }

    /// <summary>A recyclable move with every callback and setting a caller can give, ended one way.</summary>
    private ValueTween<Vector3> EndedRecyclable(Ending ending)
    {
        var old = NewObject("old");
        // If a setting such as the delay, the loops or the id survived parking, the caller's
        // checks on the reused tween would catch it. The 0.1 s delay and two loops of 0.3 s make a
        // run of 0.7 s.
        var tween = old.TweenMove(new Vector3(1f, 0f, 0f), 0.3f)
            .SetEase(Ease.InQuad).SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetId(7).SetRealTime()
            .OnStart(Mark("old start")).OnUpdate(Mark("old update")).OnComplete(Mark("old complete")).OnKill(Mark("old kill"))
            .SetRecyclable();
        // At 0.2 s the delay is over and the first loop is running, so the tween is ended with its
        // start state already set, not while it still waits.
        Host.Step(2);
        switch (ending)
        {
            // Ten steps add a full second to the 0.2 s already played, past the end at 0.7 s.
            case Ending.Played: Host.Step(10); break;
            case Ending.Killed: tween.Kill(); break;
            case Ending.KilledCompleting: tween.Kill(complete: true); break;
            case Ending.TargetDestroyed: old.SceneObject.Destroy(); break;
        }
        Host.Step(ending == Ending.TargetDestroyed ? 2 : 1); // killed, and out of the frame's list: parked
        Assert.False(tween.IsActive);
        // Drops what the old callbacks wrote while the tween ended, so an old entry seen later can
        // only come from a call made after parking.
        Log.Clear();
        return tween;
    }

    [Theory]
    [InlineData(Ending.Played)]
    [InlineData(Ending.Killed)]
    [InlineData(Ending.KilledCompleting)]
    [InlineData(Ending.TargetDestroyed)]
    public void A_reused_tween_starts_as_a_new_one_and_never_calls_its_old_owner(Ending ending)
    {
        var parked = EndedRecyclable(ending);
        Assert.Equal(1, Tweens.FreeCount);

        var target = NewObject("new");
        target.Position = new Vector3(0f, 2f, 0f);
        // The measured stretch holds just the start of the tween: the object and its position are
        // made before it, and the second reading is taken while the argument is evaluated, before
        // Assert.Equal does any work of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var reused = target.TweenMove(new Vector3(0f, 4f, 0f), 0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(parked, reused);
        Assert.Equal(0, Tweens.FreeCount);

        // the state of a tween made fresh
        Assert.Equal(TweenManager.DefaultEase, reused.Ease);
        Assert.Equal(0f, reused.Delay);
        Assert.Equal(1, reused.Loops);
        Assert.Equal(LoopType.Restart, reused.LoopType);
        Assert.Null(reused.Id);
        Assert.Null(reused.TextId);
        Assert.False(reused.IsRealTime);
        Assert.Same(target, reused.Target);
        Assert.True(reused.IsActive && reused.IsPlaying);
        Assert.False(reused.IsStarted || reused.IsCompleted);
        Assert.Equal(0f, reused.Elapsed);
        Assert.Equal(new Vector3(0f, 4f, 0f), reused.EndValue);
        // 7 was the old owner's id. Were it still attached, a kill by that id would stop the new
        // owner's tween.
        Assert.False(Tweens.IsTweening(7));
        Assert.Equal(1, Tweens.Count);

        reused.OnComplete(Mark("new complete"));
        Host.Step(3);
        Near(new Vector3(0f, 4f, 0f), target.Position);
        // Log entries read name@time, so cutting at the '@' leaves the name. Demanding exactly one
        // entry also rules out the four old callbacks.
        Assert.Equal(["new complete"], Log.Select(l => l[..l.IndexOf('@')]));

        // ended again without the mark: a plain tween is left to the collector
        Host.Step();
        // The recyclable mark lasts for one use: SetRecyclable was called on the first run only,
        // so the pool stays empty after the second.
        Assert.Equal(0, Tweens.FreeCount);
        Assert.NotSame(reused, target.TweenMove(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Only_tweens_marked_recyclable_and_played_on_their_own_are_reused()
    {
        var o = NewObject();
        var plain = o.TweenScale(2f, 0.1f);
        // Marked, but its sequence is not, and a step is not parked on its own account: the pool
        // is still empty once both have ended.
        var nested = o.TweenLocalMove(Vector3.One, 0.1f).SetRecyclable();
        var sequence = Tweens.Sequence().Append(nested);
        Host.Step(4);
        Assert.False(plain.IsActive || sequence.IsActive);
        Assert.Equal(0, Tweens.FreeCount);
        Assert.NotSame(plain, o.TweenScale(1f, 0.1f));
        Assert.NotSame(nested, o.TweenLocalMove(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void A_tween_killed_during_the_frame_is_not_handed_out_before_it_leaves_the_frame()
    {
        var o = NewObject();
        // The X, Y and Z moves all tween a float, so the victim could serve any of them, and only
        // the moment of the kill keeps it from being taken in the callback.
        var victim = o.TweenLocalMoveX(5f, 1f).SetRecyclable();
        ValueTween<float>? madeInCallback = null;
        // Ends after 0.1 s, so its callback runs while the manager is working through the frame.
        // If the victim were reused there, one object could stand in that frame both as the killed
        // tween and as the new one.
        Tweens.Float(0f, 1f, 0.1f, _ => { }).OnComplete(() =>
        {
            victim.Kill();
            madeInCallback = o.TweenLocalMoveY(3f, 0.2f);
        });
        Host.Step(2);
        Assert.NotSame(victim, madeInCallback);
        Host.Step(3);
        // Also proves that the callback made its tween, since NotSame would pass with
        // madeInCallback still null.
        Near(3f, o.LocalPosition.Y);
        Assert.Same(victim, o.TweenLocalMoveZ(1f, 0.1f));
    }

    [Fact]
    public void A_bad_duration_leaves_a_parked_tween_in_the_pool()
    {
        EndedRecyclable(Ending.Killed);
        var o = NewObject();
        // The duration must be checked before a tween is taken from the pool. In the other order
        // the throw would lose the parked object and FreeCount would be 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.TweenMove(Vector3.One, float.NaN));
        Assert.Equal(1, Tweens.FreeCount);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// Each name needs an arm in both switches of the test below; one without an arm falls to the
    /// default and is run as a scale.
    /// </summary>
    public static TheoryData<string> TransformTweens => new()
    {
        "move", "localMove", "localX", "localY", "localZ", "rotate", "localRotate", "rotateBy", "localRotateBy", "scale",
    };

    [Theory]
    [MemberData(nameof(TransformTweens))]
    public void Each_transform_tween_moves_its_own_property_of_its_target(string which)
    {
        // The parent is moved and turned so that world and local values differ: a tween that wrote
        // the local position in place of the world one would end somewhere else and fail.
        var parent = NewObject("parent");
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.WorldRotation = Rotation.Euler(new Vector3(0f, 90f, 0f));
        var t = NewObject("child");
        t.SetParent(parent, false);
        var other = NewObject("other");
        // World angles, taken before the tween starts, because the rotateBy case ends at these
        // plus 90 degrees about Z.
        var startEuler = t.EulerAngles;
        Tween tween = which switch
        {
            "move" => t.TweenMove(new Vector3(1f, 2f, 3f), 0.2f),
            "localMove" => t.TweenLocalMove(new Vector3(1f, 2f, 3f), 0.2f),
            "localX" => t.TweenLocalMoveX(4f, 0.2f),
            "localY" => t.TweenLocalMoveY(4f, 0.2f),
            "localZ" => t.TweenLocalMoveZ(4f, 0.2f),
            "rotate" => t.TweenRotate(new Vector3(0f, 0f, 90f), 0.2f),
            "localRotate" => t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 0.2f),
            "rotateBy" => t.TweenRotateBy(new Vector3(0f, 0f, 90f), 0.2f),
            "localRotateBy" => t.TweenLocalRotateBy(new Vector3(0f, 0f, 90f), 0.2f),
            _ => t.TweenScale(new Vector3(2f, 3f, 4f), 0.2f),
        };
        Assert.Same(t, tween.Target);
        Host.Step(3);
        Assert.False(tween.IsActive);
        var rotated = Rotation.Euler(new Vector3(0f, 0f, 90f));
        switch (which)
        {
            case "move": Near(new Vector3(1f, 2f, 3f), t.Position); break;
            case "localMove": Near(new Vector3(1f, 2f, 3f), t.LocalPosition); break;
            case "localX": Near(new Vector3(4f, 0f, 0f), t.LocalPosition); break;
            case "localY": Near(new Vector3(0f, 4f, 0f), t.LocalPosition); break;
            case "localZ": Near(new Vector3(0f, 0f, 4f), t.LocalPosition); break;
            case "rotate": Assert.True(Rotation.Angle(rotated, t.WorldRotation) < 0.1f); break;
            // One expected value serves both, since the child starts without a local rotation and
            // turning by 90 degrees equals turning to 90.
            case "localRotate" or "localRotateBy": Assert.True(Rotation.Angle(rotated, t.LocalRotation) < 0.1f); break;
            case "rotateBy": Assert.True(Rotation.Angle(Rotation.Euler(startEuler + new Vector3(0f, 0f, 90f)), t.WorldRotation) < 0.1f); break;
            default: Near(new Vector3(2f, 3f, 4f), t.LocalScale); break;
        }
        Assert.Equal(Vector3.Zero, other.Position);
        Assert.Equal(Vector3.One, other.LocalScale);
    }

    [Fact]
    public void A_reused_sequence_starts_empty_and_its_marked_steps_are_reused_too()
    {
        var o = NewObject();
        // Reuse goes by the type of the value, not by the property: this scale tween comes back
        // below as a local move, both being Vector3.
        var step = o.TweenScale(2f, 0.2f).SetRecyclable();
        var plainStep = o.TweenLocalMove(Vector3.One, 0.1f);
        var old = Tweens.Sequence().Append(step).Append(plainStep).AppendCallback(Mark("old callback"))
            .SetEase(Ease.InQuad).OnComplete(Mark("old complete")).SetRecyclable();
        // The steps take 0.2 s and 0.1 s one after the other, so six steps run well past the end.
        Host.Step(6);
        Assert.False(old.IsActive);
        Assert.Equal(["old callback", "old complete"], Log.Select(l => l[..l.IndexOf('@')]));
        Log.Clear();
        Assert.Equal(2, Tweens.FreeCount); // the sequence and its marked step; the plain step is left

        var sequence = Tweens.Sequence();
        Assert.Same(old, sequence);
        Assert.Equal(0, sequence.ItemCount);
        Assert.Equal(0f, sequence.Duration);
        Assert.Equal(Ease.Linear, sequence.Ease);
        Assert.False(sequence.IsStarted || sequence.IsCompleted);
        var reusedStep = o.TweenLocalMove(new Vector3(0f, 5f, 0f), 0.2f);
        Assert.Same(step, reusedStep);
        sequence.Append(reusedStep).AppendCallback(Mark("new callback"));
        Host.Step(4);
        Near(5f, o.LocalPosition.Y);
        Assert.Equal(["new callback"], Log.Select(l => l[..l.IndexOf('@')]));
    }

    [Fact]
    public void A_sequence_killed_before_its_first_frame_parks_each_tween_once()
    {
        var o = NewObject();
        var step = o.TweenScale(2f, 0.2f).SetRecyclable();
        // Killed before any Host.Step, so neither the sequence nor its step has been through a
        // frame, yet both have to reach the pool.
        Tweens.Sequence().Append(step).SetRecyclable().Kill();
        Host.Step();
        Assert.Equal(2, Tweens.FreeCount);
        var a = o.TweenLocalMove(Vector3.One, 0.1f);
        // Had the step been parked twice, two starts in a row would receive the same object and
        // drive each other's values.
        var b = o.TweenLocalMove(Vector3.Zero, 0.1f);
        Assert.Same(step, a);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// A plain object outside the scene, so a tween on it has no scene object to end with until
    /// SetTarget names one.
    /// </summary>
    private sealed class Weighted
    {
        public float Weight;
    }

    [Fact]
    public void A_tween_of_a_targets_property_writes_through_the_target_and_a_recycled_one_starts_without_allocating()
    {
        var solver = new Weighted { Weight = 1f };
        var owner = NewObject("owner");
        // The static lambdas capture nothing and are cached after their first use, so the first
        // Fade call pays for the delegates and the second, measured one does not.
        ValueTween<float> Fade(float to) =>
            Tweens.To(solver, static s => s.Weight, static (s, v) => s.Weight = v, to, 0.2f).SetEase(Ease.Linear).SetRecyclable();
        var tween = Fade(0f);
        Assert.Same(solver, tween.Target);
        Host.Step(3);
        Assert.Equal(0f, solver.Weight);

        // the second start takes the parked tween: with static readers and writers nothing is made
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Fade(0.5f).SetTarget(owner);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Same(tween, again);
        // One step is half of the 0.2 s. The linear fade runs from 0, where the first one ended,
        // to 0.5, which gives 0.25.
        Host.Step();
        Near(0.25f, solver.Weight); // read and written on the solver, though the owner is the target
        Assert.True(Tweens.IsTweening(owner));

        // the owner's end stops it, as for any target
        owner.SceneObject.Destroy();
        Host.Step(2);
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(0, Tweens.Count);
        Assert.InRange(solver.Weight, 0.25f, 0.5f);
    }

    [Fact]
    public void A_tween_of_a_targets_property_refuses_what_is_missing()
    {
        var solver = new Weighted();
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Throws<ArgumentNullException>(() => Tweens.To<Weighted>(null!, static s => s.Weight, static (s, v) => s.Weight = v, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(solver, null!, static (s, v) => s.Weight = v, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(solver, static s => s.Weight, null!, 1f, 1f));
        Assert.Equal(0, Tweens.Count);
    }
}
