/*
 * Follows single tweens from start to end: what value they show at a given time, when they start
 * and complete, and how loops, jumps, delays and ranges change that. Tests set up an object, step
 * the host in 0.1 s frames and compare its value with one worked out from the ease and the elapsed
 * share of the duration. Most choose a linear ease so that the expected number is plain
 * arithmetic. The second class builds its own hosts, because it changes the static default ease
 * and jumps to extreme times.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class TweenPlaybackTests : TweenFixture
{
    [Fact]
    public void MoveTweenFollowsItsEaseAndCompletesOnTime()
    {
        var box = NewObject();
        box.Position = new Vector3(0, 1, 0);
        int completed = 0;
        var tween = box.TweenMove(new Vector3(10, 1, 0), 1f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutSine, tween.Ease); // the default ease

        Host.Step(5);
        // Out-sine at half time is sin(0.5 · π / 2) = sin(π / 4), so x is about 7.07 and not 5.
        Near(new Vector3(10 * MathF.Sin(MathF.PI / 4), 1, 0), box.Position);
        Near(0.5f, tween.Elapsed);

        // At 0.9 s the tween must still be active. The tenth frame has to finish it, so rounding
        // in the summed frame times may not cost an extra frame.
        Host.Step(4);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);

        Host.Step(1);
        Near(new Vector3(10, 1, 0), box.Position);
        Assert.Equal(1, completed);
        Assert.True(tween.IsCompleted);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.Count);

        // Frames after the end must not raise the completion again.
        Host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void WorldMoveUnderAMovedParentEndsAtTheWorldPoint()
    {
        var parent = NewObject("parent");
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2);
        var child = Scene.CreateObject("child", parent).Transform;
        // World and local values differ here: with the parent at x = 5 and scaled by 2, the child
        // has to reach local (−2, 1, 1.5) to stand at world (1, 2, 3).
        child.TweenMove(new Vector3(1, 2, 3), 0.5f);
        var local = NewObject("local");
        local.TweenLocalMove(new Vector3(0, 0, 4), 0.5f).SetEase(Ease.Linear);

        Host.Step(5);
        Near(new Vector3(1, 2, 3), child.Position);
        Near(new Vector3(0, 0, 4), local.LocalPosition);
    }

    [Fact]
    public void DelayedTweenCapturesItsStartValueWhenTheDelayEnds()
    {
        var box = NewObject();
        int started = 0;
        var tween = box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        Host.Step(3);
        Assert.False(tween.IsStarted);
        Assert.Equal(Vector3.Zero, box.LocalPosition);
        box.LocalPosition = new Vector3(2, 0, 0); // moved by someone else during the delay

        Host.Step(2); // the delay is over; this frame's time went to the delay
        Assert.True(tween.IsStarted);
        Assert.Equal(1, started);
        // The start value is read when the delay ends. Reading it when the tween was made would
        // give 0 and ignore the move in between.
        Near(new Vector3(2, 0, 0), tween.StartValue);

        Host.Step(5);
        // Half of the way from 2 to 10 is 6.
        Near(new Vector3(6, 0, 0), box.LocalPosition);
        Host.Step(5);
        Near(new Vector3(10, 0, 0), box.LocalPosition);
        Assert.True(tween.IsCompleted);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// At 1.3 s a restarting tween is 0.3 into its second pass and shows 3, while a yoyo is 0.3
    /// into its way back and shows 10 − 3 = 7. At 2.6 s both run forward in the third pass.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopPositions => new()
    {
        // 0 → 10 over 1 s, linear, three passes
        { LoopType.Restart, 0.3f, 3f },
        { LoopType.Restart, 1.3f, 3f },
        { LoopType.Restart, 2.6f, 6f },
        { LoopType.Yoyo, 0.3f, 3f },
        { LoopType.Yoyo, 1.3f, 7f },
        { LoopType.Yoyo, 2.6f, 6f },
    };

    [Theory]
    [MemberData(nameof(LoopPositions))]
    public void LoopsRestartOrGoBackAndForth(LoopType type, float seconds, float expectedX)
    {
        var box = NewObject();
        int completed = 0;
        var tween = box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed++);
        Host.RunFor(seconds);
        Near(expectedX, box.LocalPosition.X);
        // A pass lasts one second, so cutting off the fraction gives the finished passes: 2.6 s
        // makes 2.
        Assert.Equal((int)seconds, tween.CompletedLoops);
        Assert.Equal(0, completed);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void FiniteLoopsEndOnTheLastPass(LoopType type, float expectedEnd)
    {
        var box = NewObject();
        int completed = 0;
        // An even number of yoyo passes ends at the start value and an odd number at the end
        // value, so an expected end of 0 calls for two passes.
        int passes = type == LoopType.Yoyo && expectedEnd == 0f ? 2 : 3;
        box.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(passes, type).OnComplete(() => completed++);
        Host.RunFor(passes);
        Near(expectedEnd, box.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingAndEasesBothWays()
    {
        var box = NewObject();
        var tween = box.TweenLocalMoveX(10f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Ten finished passes are an even number, so the eleventh runs forward and is 0.3 s in.
        // One second later the twelfth runs backward and is at the mirrored time 0.7.
        Host.RunFor(10.3f);
        Near(10f * Easing.Evaluate(Ease.InOutSine, 0.3f), box.LocalPosition.X);
        Host.RunFor(1f);
        Near(10f * Easing.Evaluate(Ease.InOutSine, 0.7f), box.LocalPosition.X);
        Assert.True(tween.IsPlaying);
        Assert.Equal(11, tween.CompletedLoops);
        Assert.True(float.IsPositiveInfinity(tween.FullDuration));
    }

    [Fact]
    public void LongFrameCrossesSeveralPassesAtOnce()
    {
        var box = NewObject();
        var tween = box.TweenLocalMoveX(10f, 0.01f).SetEase(Ease.Linear).SetLoops(-1);
        // StepOnce takes its own frame length in place of the fixed 0.1 s. 0.255 s holds 25 passes
        // of 0.01 s and half of another, so no pass may be lost and x is 5.
        Host.StepOnce(0.255f);
        Assert.Equal(25, tween.CompletedLoops);
        Near(5f, box.LocalPosition.X);
    }

    [Fact]
    public void GotoJumpsPausesAndResumes()
    {
        var box = NewObject();
        var tween = box.TweenLocalMoveX(10f, 2f).SetEase(Ease.Linear).SetDelay(5f);

        // The time counts from the end of the delay: 0.5 of 2 s gives 2.5, although the 5 s delay
        // has not run at all.
        tween.Goto(0.5f); // during the delay: starts at once, paused
        Near(2.5f, box.LocalPosition.X);
        Assert.True(tween.IsStarted);
        Assert.False(tween.IsPlaying);
        // A jump without andPlay leaves the tween paused, so these frames change nothing.
        Host.Step(5);
        Near(2.5f, box.LocalPosition.X);

        tween.Goto(1f, andPlay: true);
        Near(5f, box.LocalPosition.X);
        Host.Step(5);
        Near(7.5f, box.LocalPosition.X);

        tween.Goto(0.2f, andPlay: true); // backwards
        Near(1f, box.LocalPosition.X);

        tween.Pause();
        Host.Step(3);
        Near(1f, box.LocalPosition.X);
        tween.Play();
        // Play goes on from the paused time: 0.2 + 0.3 = 0.5 s of 2 gives 2.5.
        Host.Step(3);
        Near(2.5f, box.LocalPosition.X);
    }

    [Fact]
    public void GotoPastTheEndCompletes()
    {
        var box = NewObject();
        int completed = 0;
        var tween = box.TweenLocalMoveX(10f, 1f).OnComplete(() => completed++);
        // A time beyond the end is cut to the end, and completion is raised inside this call,
        // without a frame.
        tween.Goto(7f);
        Near(10f, box.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void GotoARandomMomentOfAnEndlessBackAndForthSweep()
    {
        var aim = NewObject();
        var tween = aim.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        tween.Goto(1.25f, andPlay: true); // in the backward pass
        Near(7.5f, aim.LocalPosition.X);
        // The time reaches 1.75 s and x is 10 · (1 − 0.75) = 2.5. Another 0.5 s passes the turn at
        // 0 and leaves x at 2.5 again, this time rising.
        Host.Step(5);
        Near(2.5f, aim.LocalPosition.X);
        Host.Step(5);
        Near(2.5f, aim.LocalPosition.X);
    }

    [Fact]
    public void RotateTweensTurnTheShortWayOrByTheAskedAngles()
    {
        var light = NewObject("light");
        light.EulerAngles = new Vector3(0, 180, 0);
        // Turns by the given angle, in the given direction. A half turn has no shorter way, so a
        // target orientation alone could not tell which side to take.
        light.TweenRotateBy(new Vector3(0, -180, 0), 1f).SetEase(Ease.Linear);
        var head = NewObject("head");
        head.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        var arm = NewObject("arm");
        arm.TweenRotate(Rotation.Euler(0, -60, 0), 1f).SetEase(Ease.Linear);

        Host.Step(5);
        Near(90f, light.EulerAngles.Y);
        Near(45f, head.LocalEulerAngles.Y);
        // Euler angles read from 0 to 360, so halfway to −60 is −30, shown as 330.
        Near(330f, arm.EulerAngles.Y);
        Host.Step(5);
        // Compared as an angle between rotations, since a yaw just beside zero may read as nearly
        // 0 or nearly 360.
        Assert.True(Rotation.Angle(Quaternion.Identity, light.WorldRotation) < 0.01f);
        Near(90f, head.LocalEulerAngles.Y);
        Near(300f, arm.EulerAngles.Y);
    }

    [Fact]
    public void ScaleSizeAnchorColourFadeAndMaterialTweensReachTheirValues()
    {
        var box = NewObject();
        box.TweenScale(0f, 0.5f);
        var panel = new SceneObject(Scene, "panel", rectTransform: true).RectTransform!;
        panel.SizeDelta = new Vector2(100, 100);
        panel.TweenSize(new Vector2(200, 50), 0.5f).SetEase(Ease.Linear);
        panel.TweenAnchorPos(new Vector2(0, -300), 0.5f).SetEase(Ease.Linear);
        var renderer = Scene.CreateObject("ring").AddComponent<MeshRenderer>();
        renderer.Color = new Color(1, 0, 0, 1);
        renderer.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        var material = new Material(Color.Black);
        material.TweenFloat("_Progress", 1f, 0.5f).SetEase(Ease.Linear);
        material.TweenColor(Color.White, 0.5f).SetEase(Ease.Linear);
        var group = new FadableGroup { Alpha = 1f };
        group.TweenFade(0.2f, 0.5f).SetEase(Ease.Linear);

        // After 0.2 of 0.5 s the linear share is 0.4: width 100 + 40, height 100 − 20, anchor −300
        // · 0.4 = −120, alpha 1 − 0.4 = 0.6, and the group 1 − 0.8 · 0.4 = 0.68. The box uses the
        // default ease, so only its end value is checked.
        Host.Step(2);
        Near(new Vector3(140, 80, 0), new Vector3(panel.SizeDelta, 0));
        Near(new Vector3(0, -120, 0), new Vector3(panel.AnchoredPosition, 0));
        Assert.Equal(new Color(1, 0, 0, 0.6f).ToHex(), renderer.Color.ToHex());
        Near(0.4f, material.GetFloat("_Progress"));
        Near(0.4f, material.Color.G);
        Near(0.68f, group.Alpha);

        Host.Step(3);
        Near(Vector3.Zero, box.LocalScale);
        Assert.Equal(new Color(1, 0, 0, 0), renderer.Color);
        Near(1f, material.GetFloat("_Progress"));
        Near(0.2f, group.Alpha);
    }

    [Fact]
    public void FillAmountTweenEasesAndIsKilledWithItsImage()
    {
        var bar = new SceneObject(Scene, "bar", rectTransform: true).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        var health = new SceneObject(Scene, "health", rectTransform: true).AddComponent<Image>();
        health.TweenFillAmount(0.25f, 1f).SetEase(Ease.Linear);
        var tween = bar.TweenFillAmount(0f, 0.4f);
        Assert.Same(bar, tween.Target);

        Host.Step(2); // half way, out-sine from 1 to 0
        Near(1f - MathF.Sin(MathF.PI / 4), bar.FillAmount);
        // The second bar goes linearly from 1 to 0.25: 1 − 0.75 · 0.2 = 0.85.
        Near(0.85f, health.FillAmount);

        // The tween's target is the image itself, so only this bar stops and keeps its amount. The
        // image is not destroyed here, and the other bar plays on to 1 − 0.75 · 0.5 = 0.625.
        Assert.Equal(1, Tweens.KillTarget(bar));
        Host.Step(3);
        Near(1f - MathF.Sin(MathF.PI / 4), bar.FillAmount);
        Near(0.625f, health.FillAmount);
    }

    [Fact]
    public void FromAndRelativeSetTheRange()
    {
        var box = NewObject();
        box.LocalPosition = new Vector3(1, 0, 0);
        // SetRelative adds the given value to the start: (1, 0, 0) plus (0, 2, 0) ends at (1, 2,
        // 0). Without it x would go to 0.
        box.TweenLocalMove(new Vector3(0, 2, 0), 1f).SetEase(Ease.Linear).SetRelative();
        float value = -1f;
        Tweens.Float(4f, 8f, 1f, v => value = v).SetEase(Ease.Linear);
        var other = NewObject("other");
        // From replaces the current z of 0 as the start, so the range is 20 to 10 and its middle
        // 15.
        other.TweenLocalMoveZ(10f, 1f).From(20f).SetEase(Ease.Linear);

        Host.Step(5);
        Near(new Vector3(1, 1, 0), box.LocalPosition);
        Near(6f, value);
        Near(15f, other.LocalPosition.Z);
        Host.Step(5);
        Near(new Vector3(1, 2, 0), box.LocalPosition);
    }

    [Fact]
    public void OverShootingEaseGoesPastTheEndAndSettles()
    {
        var box = NewObject();
        box.TweenLocalMoveX(10f, 1f).SetEase(Ease.OutBack);
        Host.Step(5);
        // OutBack is 1.0876975 at half time, so the blend between start and end must accept a
        // share above 1.
        Near(10.876975f, box.LocalPosition.X);
        Host.Step(5);
        Near(10f, box.LocalPosition.X);
    }

    [Fact]
    public void ZeroLengthTweenSetsItsEndValueInTheNextTweensPhase()
    {
        var box = NewObject();
        int completed = 0;
        // Endless passes of no length could not use up any time, so the tween must set its end
        // value, complete once and stop.
        box.TweenScale(3f, 0f).SetLoops(-1).OnComplete(() => completed++);
        Assert.Equal(Vector3.One, box.LocalScale);
        Host.Step();
        Near(new Vector3(3), box.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void BadSettingsAreRejectedWithTheArgumentNamed()
    {
        var box = NewObject();
        // Checking ParamName ties the tests to the public parameter names, so renaming a parameter
        // breaks them.
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenScale(1f, -1f)).ParamName);
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenScale(1f, float.NaN)).ParamName);
        var tween = box.TweenScale(2f, 1f);
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f)).ParamName);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2)).ParamName);
        Assert.Equal("ease", Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)77)).ParamName);
        Assert.Equal("time", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Goto(float.NaN)).ParamName);
        // One step starts the tween. After that its delay and start value are settled, and
        // changing either is an error of state, not of argument.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.From(Vector3.One));
    }

    /// <summary>
    /// A bare IFadable that is no scene object, showing that TweenFade needs only the Alpha
    /// property.
    /// </summary>
    private sealed class FadableGroup : IFadable
    {
        public float Alpha { get; set; }
    }
}

public sealed class TweenDefaultsTests
{
    [Fact]
    public void DefaultEaseAppliesToNewValueTweensAndIsResetWithTheHost()
    {
        using (var host = new GameHost())
        {
            host.Launch();
            // The default is static and is taken over when a tween is made. Every host and test in
            // the process shares it, so disposing the host has to put it back.
            TweenManager.DefaultEase = Ease.OutQuad;
            var box = host.Scene.CreateObject("box").Transform;
            Assert.Equal(Ease.OutQuad, box.TweenScale(2f, 1f).Ease);
            Assert.Equal(Ease.Linear, host.Scene.Tweens.Sequence().Ease); // a timeline plays linearly unless told
        }
        Assert.Equal(Ease.OutSine, TweenManager.DefaultEase);
    }

    [Fact]
    public void JumpFarIntoAnEndlessShortLoopFinishes()
    {
        using var host = new GameHost();
        host.Launch();
        var box = host.Scene.CreateObject("box").Transform;
        var tween = box.TweenLocalMoveX(10f, 0.01f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 1e7 s of 0.01 s passes is about a billion of them, so the position must come from
        // arithmetic and not from playing pass after pass.
        tween.Goto(1e7f, andPlay: true);
        Assert.InRange(box.LocalPosition.X, 0f, 10f);
        Assert.True(tween.CompletedLoops > 1_000_000);
        host.Step(3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void JumpBeyondWhatThePassCounterHoldsKeepsAnEndlessLoopPlaying()
    {
        using var host = new GameHost();
        host.Launch();
        var box = host.Scene.CreateObject("box").Transform;
        var tween = box.TweenLocalMoveX(10f, 0.01f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Dividing this time by 0.01 overflows a float to infinity. The pass count must stop at
        // its limit and the position must stay a real number, as NaN fails the range check too.
        tween.Goto(float.MaxValue, andPlay: true);
        Assert.InRange(box.LocalPosition.X, 0f, 10f);
        Assert.True(tween.CompletedLoops > 1_000_000);
        for (int i = 0; i < 4; i++)
        {
            // Floats of this size lie about 2e31 apart, so taking off multiples of 1e32 really
            // changes the time. Each jump is followed by a long frame that would push a full
            // counter over its limit.
            tween.Goto(float.MaxValue - i * 1e32f, andPlay: true); // the counter is full now: it stays full
            host.StepOnce(0.255f);
        }
        // Goes back from the largest times to one that still means about 1e11 passes, after which
        // ordinary frames must keep playing.
        tween.Goto(1e9f, andPlay: true);
        Assert.True(tween.CompletedLoops > 1_000_000);
        host.Step(3);
        Assert.True(tween.IsPlaying);
        Assert.InRange(box.LocalPosition.X, 0f, 10f);
        // The largest finite float is accepted, but infinity is refused with the argument named.
        Assert.Equal("time", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Goto(float.PositiveInfinity)).ParamName);
    }
}
