/*
 * Checks the animator frame by frame: parameters and triggers, fades, clip events, layers,
 * rebinding and inverse kinematics. A typical test builds a controller, gives it to a character,
 * launches the host and then steps it, with parameters changed between steps. Lean clips give each
 * state a known spine angle, so the pitch read from the rig shows what the graph did. The private
 * components at the end sit on the rig's object, where the engine calls them during a frame; they
 * record what they saw, and two of them also set IK goals.
 */
using System.Numerics;
using static QX.Engine.Tests.Animation.AnimationFixture;

namespace QX.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no scene or animator
    /// carries over from one to the next.
    /// </summary>
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A holds the spine at 0° and B at 40°, so the pitch alone tells the states apart. The
    /// conditions passed in guard A to B and must all hold; with none passed, the Go trigger alone
    /// is enough.
    /// </summary>
    private static AnimatorController TwoStates(float fade, params AnimatorCondition[] go)
    {
        var c = new AnimatorController("Test")
            .AddParameter("Go", AnimatorParameterType.Trigger)
            .AddParameter("Flag", AnimatorParameterType.Bool)
            .AddParameter("Count", AnimatorParameterType.Int, 3)
            .AddParameter("Speed", AnimatorParameterType.Float, 0.5f);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", Lean("A", 0f));
        var b = layer.AddState("B", Lean("B", 40f));
        a.AddTransition(b, fade, go.Length > 0 ? go : [AnimatorCondition.If("Go")]);
        // Count starts at 3 and no test here sets it to 99, so once B is reached the graph stays
        // there.
        b.AddTransition(a, fade, AnimatorCondition.IfNot("Flag"), AnimatorCondition.Equal("Count", 99));
        return c;
    }

    [Fact]
    public void TriggerStaysSetUntilTheTransitionThatTestsItFiresAndIsConsumedByIt()
    {
        var (_, animator) = Character(_host, TwoStates(0f, AnimatorCondition.If("Go"), AnimatorCondition.If("Flag")));
        _host.Launch();
        animator.SetTrigger("Go");
        _host.Step(5);
        Assert.True(animator.GetTrigger("Go")); // Flag is off: the transition cannot fire, the trigger waits
        Assert.Equal("A", animator.CurrentStateName());

        // The trigger set five frames earlier is still pending, so turning Flag on completes the
        // pair and the next frame fires the transition.
        animator.SetBool("Flag", true);
        _host.Step();
        Assert.Equal("B", animator.CurrentStateName());
        Assert.False(animator.GetTrigger("Go"));
    }

    [Fact]
    public void ResetTriggerCancelsAPendingTrigger()
    {
        var (_, animator) = Character(_host, TwoStates(0f, AnimatorCondition.If("Go"), AnimatorCondition.If("Flag")));
        _host.Launch();
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        // With Flag on, the trigger is the one condition left unmet, so staying in A can only come
        // from the reset.
        animator.SetBool("Flag", true);
        _host.Step(3);
        Assert.Equal("A", animator.CurrentStateName());
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndKeepTheirKind()
    {
        // No launch or step is needed here: parameters can be read and written as soon as the
        // controller is assigned.
        var (_, animator) = Character(_host, TwoStates(0f));
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Flag"));
        animator.SetInteger("Count", 7);
        animator.SetFloat("Speed", 2.25f);
        animator.SetBool("Flag", true);
        Assert.Equal(7, animator.GetInteger("Count"));
        Assert.Equal(2.25f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Flag"));
        animator.SetFloat("Count", 4.8f); // an int keeps whole numbers
        // 4.8 reads back as 4: the fraction is cut off, where rounding would give 5.
        Assert.Equal(4, animator.GetInteger("Count"));
    }

    [Fact]
    public void UnknownParameterReadsItsDefaultAndIsLoggedOnce()
    {
        var lines = new List<string>();
        void Sink(LogLevel _, string m) => lines.Add(m);
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails; otherwise it would go on collecting lines from later tests.
        Log.AddSink(Sink);
        try
        {
            var (_, animator) = Character(_host, TwoStates(0f));
            Assert.False(animator.GetBool("Missing"));
            Assert.Equal(0, animator.GetInteger("Missing"));
            Assert.Equal(0f, animator.GetFloat("Missing"));
            animator.SetBool("Missing", true);
            Assert.False(animator.GetBool("Missing"));
            // The five accesses above, four reads and one write, leave a single line that names
            // the parameter.
            Assert.Single(lines, l => l.Contains("'Missing'", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void CrossFadeBlendsLinearlyFromSourceToDestination()
    {
        // At 0.05 s a frame, the 0.4 s fade takes eight frames after the one that starts it.
        _host.FrameTime = 0.05f;
        var (rig, animator) = Character(_host, TwoStates(0.4f));
        _host.Launch();
        _host.Step();
        animator.SetTrigger("Go");
        _host.Step(); // the transition starts
        Assert.True(animator.IsInTransition());
        Assert.Equal("B", animator.NextStateName());
        _host.Step(4); // 0.2 s of a 0.4 s fade
        Assert.Equal(0.5f, animator.TransitionProgress(), 3);
        // Halfway between 0° and 40° is 20°. A linear blend gives exactly that, and the
        // one-decimal precision leaves little room for any other weight.
        Assert.Equal(20f, SpinePitch(rig), 1);
        _host.Step(4);
        Assert.False(animator.IsInTransition());
        Assert.Equal("B", animator.CurrentStateName());
        Assert.Equal(40f, SpinePitch(rig), 1);
    }

    [Fact]
    public void InterruptedFadeContinuesFromThePoseOnScreen()
    {
        _host.FrameTime = 0.05f;
        var c = new AnimatorController("Interrupt").AddParameter("ToB", AnimatorParameterType.Bool).AddParameter("ToC", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", Lean("A", 0f));
        var b = layer.AddState("B", Lean("B", 40f));
        var cc = layer.AddState("C", Lean("C", 10f));
        a.AddTransition(b, 0.4f, AnimatorCondition.If("ToB"));
        // This transition leaves B, yet it has to be taken while the fade from A into B is still
        // running.
        b.AddTransition(cc, 0.4f, AnimatorCondition.If("ToC"));
        var (rig, animator) = Character(_host, c);
        _host.Launch();
        animator.SetBool("ToB", true);
        // The first step starts the fade and the other four advance it by 0.2 s of 0.4 s.
        _host.Step(5); // halfway to B: 20°
        float before = SpinePitch(rig);
        animator.SetBool("ToC", true);
        _host.Step();
        // Snapping to either end of the broken-off fade would move the spine by about 20°, far
        // outside the 2° allowed.
        Assert.InRange(MathF.Abs(SpinePitch(rig) - before), 0f, 2f); // no jump
        // Ten more frames are 0.5 s, enough for the 0.4 s fade to C. Had the fade to B been
        // finished first, its four remaining frames plus eight for C would not fit.
        _host.Step(10);
        Assert.Equal(10f, SpinePitch(rig), 1);
    }

    [Fact]
    public void EventIsRaisedOncePerCycleAtItsTime()
    {
        _host.FrameTime = 1f / 60f;
        var clip = Lean("Loop", 0f, 1f).AddEvent(0.25f, "Step", "left");
        var c = new AnimatorController("Events");
        c.AddLayer("Base").AddState("Loop", clip);
        var (rig, animator) = Character(_host, c);
        // Events reach listeners by two routes, a receiver component on the animator's object and
        // the EventRaised event; this test listens on both.
        var receiver = rig.SceneObject.AddComponent<EventRecorder>();
        var times = new List<float>();
        animator.EventRaised += (_, _) => times.Add(_host.Scene.Time.TimeF);
        _host.Launch();
        // In 3.5 s the one-second loop passes its 0.25 s mark at 0.25, 1.25, 2.25 and 3.25, which
        // makes four calls.
        _host.RunFor(3.5f);
        Assert.Equal(["Step:left", "Step:left", "Step:left", "Step:left"], receiver.Calls);
        // The tolerance is just over one frame (about 0.017 s), since an event can only be raised
        // on a frame boundary.
        for (int i = 0; i < times.Count; i++) Assert.Equal(0.25f + i, times[i], 0.02f);
    }

    [Fact]
    public void AnEventAtTheEndOfALoopingClipIsRaisedAsEachCycleEndsNotWhenPlaybackStarts()
    {
        _host.FrameTime = 0.1f;
        // In a loop, the end at 1 s and the start at 0 s are the same point of the cycle. An event
        // placed there must count for the cycle that ends, so the first frame must not raise it.
        var clip = Lean("Loop", 0f, 1f).AddEvent(1f, "CycleDone");
        var c = new AnimatorController("EndEvent");
        c.AddLayer("Base").AddState("Loop", clip);
        var (_, animator) = Character(_host, c);
        var times = new List<float>();
        animator.EventRaised += (_, _) => times.Add(_host.Scene.Time.TimeF);
        _host.Launch();
        _host.Step(25); // 2.5 s: two cycles ended

        // Raising it at the start of playback as well would give three entries instead of two.
        Assert.Equal(2, times.Count);
        Assert.Equal(1f, times[0], 0.11f);
        Assert.Equal(2f, times[1], 0.11f);
    }

    [Fact]
    public void AThrowingEventListenerIsReportedAndTheFramesOtherEventsStillArrive()
    {
        // Both events have the same time, so they fall due in the same frame, and the failure on
        // First happens before Second is delivered.
        var clip = Lean("Once", 0f, 0.5f, loop: false).AddEvent(0.1f, "First").AddEvent(0.1f, "Second");
        var c = new AnimatorController("Throwing");
        c.AddLayer("Base").AddState("Once", clip);
        var (rig, animator) = Character(_host, c);
        var receiver = rig.SceneObject.AddComponent<EventRecorder>();
        animator.EventRaised += (_, _) => throw new InvalidOperationException("listener broke");
        var failures = new List<string>();
        // The scene catches what the listener throws and reports it here, with a hook name made of
        // the event's name and the function.
        _host.Scene.HookFailed += (_, hook, _) => failures.Add(hook);
        _host.Launch();
        _host.RunFor(1f);

        Assert.Equal(["First:", "Second:"], receiver.Calls);
        Assert.Equal(["EventRaised First", "EventRaised Second"], failures); // once per event the listener failed on
    }

    [Fact]
    public void RegisteredHandlerGetsTheEventString()
    {
        var clip = Lean("Once", 0f, 0.5f, loop: false).AddEvent(0.2f, "Strike", "Hit");
        var c = new AnimatorController("Handler");
        c.AddLayer("Base").AddState("Once", clip);
        var (_, animator) = Character(_host, c);
        var got = new List<string>();
        // The handler is bound to the function name Strike and receives only the event's string,
        // Hit.
        animator.SetEventHandler("Strike", got.Add);
        _host.Launch();
        // Two seconds is four times the clip's length, so a clip that wrongly looped would show up
        // as extra entries.
        _host.RunFor(2f);
        Assert.Equal(["Hit"], got); // a clip that does not loop raises it once
    }

    [Fact]
    public void AnimationRunsAfterUpdateAndBeforeLateUpdate()
    {
        var (rig, animator) = Character(_host, TwoStates(0f));
        var probe = rig.SceneObject.AddComponent<PhaseProbe>();
        _host.Launch();
        _host.Step();
        Assert.NotNull(_host.Scene.GetSystem<AnimationSystem>());
        // With a fade of zero the switch to B is complete within one frame, so that frame's Update
        // and LateUpdate see 0° and 40° with no blend between.
        animator.SetTrigger("Go");
        _host.Step();
        Assert.Equal(0f, probe.SeenInUpdate, 1);   // Update still saw the old pose
        Assert.Equal(40f, probe.SeenInLate, 1);    // LateUpdate sees this frame's pose
    }

    [Fact]
    public void LayerWeightScalesAnOverrideLayerOnItsMask()
    {
        var c = new AnimatorController("Layers");
        c.AddLayer("Base").AddState("Stand", Lean("Stand", 0f));
        var upper = c.AddLayer("Upper");
        // The mask limits the upper layer to the spine, the bone that SpinePitch measures.
        upper.Mask = new BoneMask(HumanBone.Spine);
        upper.AddState("Lean", Lean("Lean", 60f));
        var (rig, animator) = Character(_host, c);
        _host.Launch();
        // Layers are indexed in the order they were added, so 1 is Upper. Half its 60° over a base
        // of 0° gives 30°.
        animator.SetLayerWeight(1, 0.5f);
        _host.Step();
        Assert.Equal(30f, SpinePitch(rig), 1);
        animator.SetLayerWeight(1, 0f);
        _host.Step();
        Assert.Equal(0f, SpinePitch(rig), 1);
    }

    [Fact]
    public void RebindFindsTheNewSkinAndRestartsTheGraph()
    {
        var c = TwoStates(0f);
        // Unlike in Character, the animator sits on a parent object and the rig is a child below
        // it, so the skin can be destroyed and replaced while the animator lives on.
        var character = new SceneObject(_host.Scene, "Character");
        var animator = character.AddComponent<Animator>();
        animator.Controller = c;
        var first = HumanoidRig.Build(_host.Scene, null, character.Transform, "SkinA");
        _host.Launch();
        animator.SetTrigger("Go");
        animator.SetInteger("Count", 5);
        _host.Step();
        Assert.Same(first.GetBone(HumanBone.Spine), animator.GetBoneTransform(HumanBone.Spine));

        first.SceneObject.Destroy();
        // The longer thigh changes the hips height, which lets the last assertion show that the
        // pose is fitted to the second skin.
        var tall = new HumanoidLook { Name = "Tall", Proportions = new HumanoidProportions { ThighLength = 0.55f } };
        var second = HumanoidRig.Build(_host.Scene, tall, character.Transform, "SkinB");
        animator.Avatar = second.Avatar;
        _host.Step();
        animator.Rebind();
        // Checked right after Rebind with no step between: the bone lookup, the state and the
        // parameters must be reset by the call itself. Count was 5 and is back at its default of
        // 3.
        Assert.Same(second.GetBone(HumanBone.Spine), animator.GetBoneTransform(HumanBone.Spine));
        Assert.Equal("A", animator.CurrentStateName());
        Assert.Equal(3, animator.GetInteger("Count"));
        _host.Step();
        Assert.Equal(tall.Proportions.HipsHeight, second.GetBone(HumanBone.Hips).LocalPosition.Y, 2);
    }

    [Fact]
    public void IKPassPullsAFootToItsGoal()
    {
        var c = new AnimatorController("IK");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", HumanoidClips.Create(HumanoidClip.Idle));
        var (rig, animator) = Character(_host, c);
        var goal = new Vector3(-0.1f, 0.4f, 0.35f); // the left foot up on a step
        var ik = rig.SceneObject.AddComponent<FootOnStep>();
        ik.Goal = goal;
        _host.Launch();
        _host.Step(2);
        Assert.True(ik.Calls > 0);
        Assert.True(Vector3.Distance(rig.GetBone(HumanBone.LeftFoot).Position, goal) < 0.005f);
        Assert.True(rig.GetBone(HumanBone.LeftLowerLeg).Position.Z > 0.1f); // the knee bent forward, towards the hint
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void IKGoalsLeftUnsetAreTheAnimatedPoseOfTheirLimb(bool pull, bool turn)
    {
        // The four cases give the hand no goal, a position weight, a rotation weight, or both. A
        // goal never set must act as the animated pose, not as the world origin.
        var c = new AnimatorController("IK");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", HumanoidClips.Create(HumanoidClip.Idle));
        var (rig, animator) = Character(_host, c);
        var probe = rig.SceneObject.AddComponent<UnsetGoals>();
        probe.Pull = pull;
        probe.Turn = turn;
        _host.Launch();
        _host.Step(3);
        var hand = rig.GetBone(HumanBone.LeftHand);
        // Without this check, a pass that never ran would leave the probe's fields at zero and
        // make the comparisons below meaningless.
        Assert.True(probe.Calls > 0);
        // pulled or turned towards a goal never set, the hand stays where the animation put it
        Assert.True(Vector3.Distance(hand.Position, probe.SeenBone) < 1e-3f);
        Assert.True(Rotation.Angle(hand.WorldRotation, probe.SeenBoneRotation) < 0.1f);
        // the foot, pulled to a set goal in the same pass, still gets there
        Assert.True(Vector3.Distance(rig.GetBone(HumanBone.LeftFoot).Position, UnsetGoals.FootGoal) < 0.005f);
        // The probe reads the goals only when neither weight is set, so in the other cases
        // SeenGoal was never filled in.
        if (pull || turn) return;
        // read in the pass, the unset goal is the animated pose, and it reads the same after the pass
        Assert.True(Vector3.Distance(probe.SeenGoal, probe.SeenBone) < 1e-5f);
        Assert.True(Rotation.Angle(probe.SeenGoalRotation, probe.SeenBoneRotation) < 0.01f);
        Assert.Equal(probe.SeenGoal, animator.GetIKPosition(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void ControllerNamesTheUnknownParameterOfATransition()
    {
        var c = new AnimatorController("Broken");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", null);
        a.AddTransition(layer.AddState("B", null), 0f, AnimatorCondition.If("Nope"));
        var o = new SceneObject(_host.Scene, "o");
        var animator = o.AddComponent<Animator>();
        // Adding the transition accepts the unknown name; the controller is checked as a whole
        // when it is assigned to an animator.
        var ex = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("'Nope'", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins function and parameter with a colon, so an event without a parameter is recorded as
    /// "First:".
    /// </summary>
    private sealed class EventRecorder : Component, IAnimationEventReceiver
    {
        public List<string> Calls { get; } = [];
        public void OnAnimationEvent(string function, string parameter) => Calls.Add($"{function}:{parameter}");
    }

    /// <summary>
    /// Reads the spine angle in both phases of a frame; the animation must be applied between the
    /// two.
    /// </summary>
    private sealed class PhaseProbe : Component
    {
        public float SeenInUpdate, SeenInLate;
        protected internal override void Update() => SeenInUpdate = Rotation.Angle(Quaternion.Identity, SceneObject.GetComponent<HumanoidRig>()!.GetBone(HumanBone.Spine).LocalRotation);
        protected internal override void LateUpdate() => SeenInLate = Rotation.Angle(Quaternion.Identity, SceneObject.GetComponent<HumanoidRig>()!.GetBone(HumanBone.Spine).LocalRotation);
    }

    private sealed class UnsetGoals : Component, IAnimatorIKReceiver
    {
        public static readonly Vector3 FootGoal = new(-0.1f, 0.4f, 0.35f);
        public bool Pull, Turn;
        public int Calls;
        public Vector3 SeenGoal, SeenBone;
        public Quaternion SeenGoalRotation, SeenBoneRotation;

        public void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var a = SceneObject.GetComponent<Animator>()!;
            // The foot goal is set in every case, to show that an unset hand goal does not disturb
            // another limb solved in the same pass.
            a.SetIKPosition(AvatarIKGoal.LeftFoot, FootGoal);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            if (Pull) a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            if (Turn) a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
            var hand = a.GetBoneTransform(HumanBone.LeftHand)!;
            // Inside the callback the bones already hold this frame's animation but not yet the IK
            // result, so this is the pose the hand must keep.
            SeenBone = hand.Position;
            SeenBoneRotation = hand.WorldRotation;
            if (Pull || Turn) return; // the solve takes the unset goal itself
            SeenGoal = a.GetIKPosition(AvatarIKGoal.LeftHand);
            SeenGoalRotation = a.GetIKRotation(AvatarIKGoal.LeftHand);
        }
    }

    private sealed class FootOnStep : Component, IAnimatorIKReceiver
    {
        public Vector3 Goal;
        public int Calls;
        public void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            var a = SceneObject.GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftFoot, Goal);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            // The hint lies at Z 1, well in front of the foot goal at Z 0.35, so the knee has to
            // bend forward to point at it.
            a.SetIKHintPosition(AvatarIKHint.LeftKnee, new Vector3(-0.1f, 0.6f, 1f));
            a.SetIKHintPositionWeight(AvatarIKHint.LeftKnee, 1f);
        }
    }
}
