/*
 * Drives the humanoid animation controllers through a GameHost and checks which state they reach,
 * how far bones jump between frames and when an axe swing raises its event. The tests build their
 * characters before Launch, set animator parameters, step the host and read the current state
 * name. PoseJumpTracker samples bone rotations between steps, and Fighter sits on the rig's scene
 * object to record animation events. A number after the dot in a state name matches the index
 * parameter set before it, as in Dance4.3 after FinishIndex 3.
 */
using System.Numerics;
using static QX.Engine.Tests.Animation.AnimationFixture;

namespace QX.Engine.Tests.Animation;

public sealed class HumanoidGraphTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void ShooterGraphFollowsRunCoverAimTrickAndVictoryWithoutPops()
    {
        var (rig, a) = Character(_host, HumanoidControllers.Shooter(ShooterNames(handSide: "Right")));
        var tracker = new PoseJumpTracker(rig);
        _host.Launch();
        // Steps one frame per sample so that the tracker compares neighbouring frames; sampling
        // after a batch of frames would report ordinary motion as a jump.
        void Run(int frames) { for (int i = 0; i < frames; i++) { _host.Step(); tracker.Sample(); } }

        Run(10);
        Assert.Equal("Idle", a.CurrentStateName());
        a.SetBool("Run", true);
        Run(30);
        Assert.Equal("Run", a.CurrentStateName());
        a.SetInteger("TrickIndex", 1);
        a.SetTrigger("Trick");
        // Two frames are enough to enter the trick and use up its trigger, yet few enough that the
        // slide is still playing when the next parameters change.
        Run(2);
        Assert.True(a.IsPlaying("TrickKneeSlide.1"));
        Assert.False(a.GetTrigger("Trick"));
        a.SetBool("Run", false);
        a.SetFloat("Right", 1f);
        a.SetBool("Cover", true);
        // The run is longer here because the slide has to finish before the graph can settle in
        // cover.
        Run(70);
        Assert.Equal("CoverLow", a.CurrentStateName());
        a.SetBool("Aim", true);
        a.SetInteger("AimType", 1);
        Run(30);
        Assert.Equal("AimRifle.1", a.CurrentStateName());
        // No state is asserted for the hit; it is here so that its blends on top of the aim count
        // towards the largest jump.
        a.SetTrigger("GetHit");
        Run(30);
        a.SetBool("Aim", false);
        a.SetBool("Stand", true);
        a.SetFloat("Right", 0f);
        Run(30);
        Assert.Equal("CoverHighWallRight", a.CurrentStateName());
        a.SetInteger("FinishIndex", 3);
        a.SetTrigger("Finish");
        Run(40);
        Assert.Equal("Dance4.3", a.CurrentStateName());
        // The limit covers the whole sequence, and the message names the bone and sample where the
        // worst jump occurred.
        Assert.True(tracker.Largest < 20f, $"{tracker.Largest:F1}° at {tracker.Where}");
    }

    [Fact]
    public void HandSideMirrorsTheArmedPoses()
    {
        var (rig, a) = Character(_host, HumanoidControllers.Shooter(ShooterNames(handSide: "Right")));
        _host.Launch();
        a.SetBool("Cover", true);
        a.SetBool("Aim", true);
        a.SetInteger("AimType", 0);
        _host.Step(30);
        Assert.Equal("AimPistol.0.LeftHand", a.CurrentStateName()); // Right = 0: gun in the left hand
        // The state name alone would not prove the mirroring, so the barrel of the hand in use
        // must also lie within 15 degrees of straight ahead.
        Assert.InRange(Rotation.Angle(rig.LeftGunSocket.Forward, Vector3.UnitZ), 0f, 15f);
        a.SetFloat("Right", 1f);
        _host.Step(30);
        Assert.Equal("AimPistol.0", a.CurrentStateName());
        Assert.InRange(Rotation.Angle(rig.RightGunSocket.Forward, Vector3.UnitZ), 0f, 15f);
    }

    [Fact]
    public void AxeSwingRaisesTheImpactEventOncePerSwingAtTheBladesLanding()
    {
        // ImpactFunction and ImpactParameter come back as the two arguments of OnAnimationEvent,
        // so Fighter's filter has to match the function name given here.
        var names = new AxeGraphNames { Run = "Run", AttackIndex = "AttackIndex", Attack = "Attack", ImpactFunction = "AnimationEvent", ImpactParameter = "HitCreated" };
        var (rig, a) = Character(_host, HumanoidControllers.Axe(names));
        var fighter = rig.SceneObject.AddComponent<Fighter>();
        _host.Launch();
        a.SetBool("Run", true);
        _host.Step(20);
        a.SetInteger("AttackIndex", 0);
        a.SetTrigger("Attack");
        // Taken before the first step after the trigger, so the delay below runs from the request.
        // The 0.05 s tolerance is three frames of 1/60 s.
        float start = _host.Scene.Time.TimeF;
        // Long enough for the swing to end and the graph to return to Run, so a second event from
        // the same swing would be caught.
        _host.RunFor(1.5f);
        Assert.Single(fighter.Hits);
        Assert.Equal("HitCreated", fighter.Hits[0].Name);
        Assert.Equal(HumanoidClips.ImpactTime(HumanoidClip.AxeSwingOverhead)!.Value, fighter.Hits[0].At - start, 0.05f);
        Assert.Equal("Run", a.CurrentStateName());
        // at the impact the axe hand is low in front of the body
        a.SetInteger("AttackIndex", 1);
        a.SetTrigger("Attack");
        _host.RunFor(1.5f);
        Assert.Equal(2, fighter.Hits.Count);
        // Each event overwrites HandAtImpact, so this value belongs to the second swing.
        Assert.True(fighter.HandAtImpact.Z > 0.2f);
    }

    [Fact]
    public void HostageCheersOnItsTriggerAndPreviewDancesOnItsBool()
    {
        var (_, hostage) = Character(_host, HumanoidControllers.Hostage("Happy"));
        var (_, preview) = Character(_host, HumanoidControllers.Preview("Dance", "DanceIndex"));
        _host.Launch();
        _host.Step(5);
        Assert.Equal("Fear", hostage.CurrentStateName());
        hostage.SetTrigger("Happy");
        preview.SetInteger("DanceIndex", 2);
        preview.SetBool("Dance", true);
        _host.Step(30);
        Assert.Equal("Cheer", hostage.CurrentStateName());
        Assert.Equal("Dance2.2", preview.CurrentStateName());
        // The dance lasts only while its bool is set, so clearing it must bring the preview back
        // to Idle.
        preview.SetBool("Dance", false);
        _host.Step(30);
        Assert.Equal("Idle", preview.CurrentStateName());
    }

    private sealed class Fighter : Component, IAnimationEventReceiver
    {
        public List<(string Name, float At)> Hits { get; } = [];
        public Vector3 HandAtImpact;
        public void OnAnimationEvent(string function, string parameter)
        {
            if (function != "AnimationEvent") return;
            Hits.Add((parameter, Time.TimeF));
            var rig = SceneObject.GetComponent<HumanoidRig>()!;
            // Read inside the callback to catch the pose at the impact, and converted to the rig's
            // space so that positive Z means in front of the body wherever the character stands.
            HandAtImpact = rig.Transform.InverseTransformPoint(rig.GetBone(HumanBone.RightHand).Position);
        }
    }

    /// <summary>The largest change of any bone's world rotation between two frames, in degrees.</summary>
    private sealed class PoseJumpTracker(HumanoidRig rig)
    {
        private readonly Quaternion[] _last = new Quaternion[HumanBones.Count];
        /// <summary>
        /// False until one full sample is stored. Before that _last holds zeroed quaternions, which
        /// are not rotations to measure from.
        /// </summary>
        private bool _primed;
        public float Largest { get; private set; }
        public string Where { get; private set; } = "";
        private int _frames;

        public void Sample()
        {
            for (int i = 0; i < HumanBones.Count; i++)
            {
                var q = rig.GetBone((HumanBone)i).WorldRotation;
                // The strict comparison keeps the first of equal peaks. The frame in Where counts
                // samples from 0, so the earliest jump that can be reported is at frame 1.
                if (_primed && Rotation.Angle(_last[i], q) > Largest) { Largest = Rotation.Angle(_last[i], q); Where = $"{(HumanBone)i} frame {_frames}"; }
                _last[i] = q;
            }
            _primed = true;
            _frames++;
        }
    }
}
