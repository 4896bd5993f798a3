/*
 * Checks the built-in humanoid clips for poses that are physically plausible. The pose tests put a
 * character on a stage at a chosen clip time, measure bone heights in metres and destroy the stage
 * before the next sample. The loop test samples the clip directly into poses and compares joint
 * angles, with no rig involved. The remaining tests cover rigs of unusual proportions, rejected
 * proportions and the gallery that shows all clips side by side.
 */
using System.Numerics;

namespace QX.Engine.Tests.Animation;

public sealed class ClipSanityTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fed from the full clip list, so a clip added there is picked up by both theories that use
    /// this data.
    /// </summary>
    public static TheoryData<HumanoidClip> AllClips()
    {
        var d = new TheoryData<HumanoidClip>();
        foreach (var c in HumanoidClips.All) d.Add(c);
        return d;
    }

    /// <summary>
    /// EveryClipGivesAFiniteUprightPose holds these clips to an extra rule: at each sampled time at
    /// least one foot is on the ground. A clip that leaves the ground or rests on a knee does not
    /// belong here.
    /// </summary>
    private static readonly HumanoidClip[] s_standing =
    [
        HumanoidClip.Idle, HumanoidClip.Run, HumanoidClip.AimPistol, HumanoidClip.AimRifle, HumanoidClip.CoverHighWallLeft,
        HumanoidClip.CoverHighWallRight, HumanoidClip.Dance2, HumanoidClip.Dance3, HumanoidClip.Dance4, HumanoidClip.Dance5,
        HumanoidClip.StoreDance, HumanoidClip.AxeIdle, HumanoidClip.AxeRun, HumanoidClip.AxeSwingOverhead, HumanoidClip.AxeSwingSide,
    ];

    /// <summary>Crouching and kneeling clips rest on a foot or a knee: nothing floats.</summary>
    [Theory]
    [InlineData(HumanoidClip.CoverLow)]
    [InlineData(HumanoidClip.HostageFear)]
    [InlineData(HumanoidClip.TrickKneeSlide)]
    public void CrouchingClipsRestOnTheGround(HumanoidClip clip)
    {
        // The foot bone sits at the ankle, so a foot flat on the ground has this height, not zero.
        // Subtracting it gives the gap under the sole.
        float ankle = HumanoidLook.Default.Proportions.AnkleHeight;
        // The knee slide is tested only at its middle and its end; the other two clips are tested
        // at eight times spread by PoseSheet.
        float[] times = clip == HumanoidClip.TrickKneeSlide ? [0.5f * HumanoidClips.Create(clip).Length, HumanoidClips.Create(clip).Length] : PoseSheet.SampleTimes(clip, 8);
        foreach (float t in times)
        {
            var stage = PoseSheet.Stage(_host.Scene, clip, t, withGround: false);
            var rig = stage.Rig;
            float lowest = float.MaxValue;
            foreach (var b in (HumanBone[])[HumanBone.LeftFoot, HumanBone.RightFoot])
                lowest = MathF.Min(lowest, rig.GetBone(b).Position.Y - ankle);
            // a knee is the lower leg's root; it rests on the ground at about half the leg's thickness
            foreach (var b in (HumanBone[])[HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg])
                lowest = MathF.Min(lowest, rig.GetBone(b).Position.Y - HumanoidLook.Default.Proportions.LegThickness * 0.5f);
            // The lowest of the four contact points decides, so one foot or one knee within 5 cm
            // of the ground is enough.
            Assert.True(lowest < 0.05f, $"{clip} at {t:F2}: floats {lowest:F3} m above the ground");
            stage.Root.Destroy();
        }
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipGivesAFiniteUprightPose(HumanoidClip clip)
    {
        float ankle = HumanoidLook.Default.Proportions.AnkleHeight;
        foreach (float t in PoseSheet.SampleTimes(clip, 12))
        {
            var stage = PoseSheet.Stage(_host.Scene, clip, t, withGround: false);
            Assert.True(stage.Animator.LastPose.IsFinite(), $"{clip} at {t}");
            var rig = stage.Rig;
            for (int i = 0; i < HumanBones.Count; i++)
                Assert.True(float.IsFinite(rig.GetBone((HumanBone)i).Position.Y), $"{clip} at {t}: {(HumanBone)i}");
            // During the roll the head passes below the hips, so only the upright check is dropped
            // between 0.1 s and 0.8 s; the finite and ground checks still apply.
            bool rolling = clip == HumanoidClip.TrickDiveRoll && t is > 0.1f and < 0.8f;
            if (!rolling)
                Assert.True(rig.GetBone(HumanBone.Head).Position.Y > rig.GetBone(HumanBone.Hips).Position.Y + 0.2f, $"{clip} at {t}: head above hips");
            // Up to 4 cm of sinking is tolerated for either foot.
            foreach (var foot in (HumanBone[])[HumanBone.LeftFoot, HumanBone.RightFoot])
                Assert.True(rig.GetBone(foot).Position.Y > ankle - 0.04f, $"{clip} at {t}: {foot} below the ground");
            if (Array.IndexOf(s_standing, clip) >= 0)
            {
                // Taking the lower foot lets a running or dancing clip lift the other one.
                float lowest = MathF.Min(rig.GetBone(HumanBone.LeftFoot).Position.Y, rig.GetBone(HumanBone.RightFoot).Position.Y);
                Assert.True(lowest < ankle + 0.05f, $"{clip} at {t}: no foot on the ground ({lowest:F3})");
            }
            stage.Root.Destroy();
        }
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void LoopsJoinUpAndEveryClipMoves(HumanoidClip clip)
    {
        var c = HumanoidClips.Create(clip);
        var first = new HumanPose();
        var last = new HumanPose();
        var sample = new HumanPose();
        c.Sample(0f, first);
        // Sampled just short of the end, because in a loop the time Length is the same moment as
        // zero and could return the first pose again, hiding a jump.
        c.Sample(c.Length - 1e-4f, last);
        if (c.Loop)
            for (int i = 0; i < HumanBones.Count; i++)
                Assert.True(Rotation.Angle(first[(HumanBone)i], last[(HumanBone)i]) < 1.5f, $"{clip}: {(HumanBone)i} jumps at the loop");
        // The largest angle that any bone reaches from the first frame, over sixteen evenly spaced
        // samples. Comparing with the start, not with the previous sample, lets slow movement add
        // up.
        float most = 0f;
        for (int k = 1; k <= 16; k++)
        {
            c.Sample(c.Length * k / 16f, sample);
            for (int i = 0; i < HumanBones.Count; i++) most = MathF.Max(most, Rotation.Angle(first[(HumanBone)i], sample[(HumanBone)i]));
        }
        // holding poses only breathe; everything else visibly moves
        bool holds = clip is HumanoidClip.AimPistol or HumanoidClip.AimRifle or HumanoidClip.AxeIdle or HumanoidClip.HostageFear;
        Assert.True(most > (holds ? 0.5f : 3f), $"{clip} hardly moves ({most:F1}°)");
    }

    [Theory]
    [InlineData(HumanoidClip.AimPistol)]
    [InlineData(HumanoidClip.AimRifle)]
    public void AimClipsPointTheGunAhead(HumanoidClip clip)
    {
        var stage = PoseSheet.Stage(_host.Scene, clip, 0.4f);
        var barrel = stage.Rig.RightGunSocket.Forward;
        // Ahead is +Z; the barrel may stray up to 15° from it.
        Assert.InRange(Rotation.Angle(barrel, Vector3.UnitZ), 0f, 15f);
        var mirrored = new HumanPose();
        HumanoidClips.Mirrored(HumanoidClips.Create(clip)).Sample(0.4f, mirrored);
        var reference = new HumanPose();
        HumanoidClips.Create(clip).Sample(0.4f, reference);
        // Mirroring swaps left and right and flips the direction of a turn but not its size, so
        // the angles from identity must match across the two arms.
        Assert.Equal(Rotation.Angle(Quaternion.Identity, reference[HumanBone.RightUpperArm]), Rotation.Angle(Quaternion.Identity, mirrored[HumanBone.LeftUpperArm]), 2);
    }

    [Fact]
    public void PosesFitRigsOfOtherProportions()
    {
        var big = new HumanoidLook
        {
            Name = "Big",
            Proportions = new HumanoidProportions { ShinLength = 0.55f, ThighLength = 0.56f, TorsoWidth = 0.6f, HeadSize = 0.4f },
            Accessories = [new HumanoidAccessory(AccessoryKind.Helmet, Color.Green), new HumanoidAccessory(AccessoryKind.Backpack, Color.Gray)],
        };
        var stage = PoseSheet.Stage(_host.Scene, HumanoidClip.Idle, 0f, look: big);
        // Longer legs must raise the hips, not push the feet down: the lower foot still has to sit
        // at ankle height.
        Assert.Equal(big.Proportions.AnkleHeight, MathF.Min(stage.Rig.GetBone(HumanBone.LeftFoot).Position.Y, stage.Rig.GetBone(HumanBone.RightFoot).Position.Y), 1);
        Assert.Contains(stage.Rig.Renderers, r => r.SceneObject.Name == "Head.Helmet");
        Assert.Contains(stage.Rig.Renderers, r => r.SceneObject.Name == "Chest.Backpack");
    }

    [Fact]
    public void BadProportionsAreRefusedByName()
    {
        var look = new HumanoidLook { Proportions = new HumanoidProportions { ShinLength = -1f } };
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidRig.Build(_host.Scene, look));
        // The exception names the offending property, not the look argument that carried it.
        Assert.Equal("ShinLength", ex.ParamName);
    }

    [Fact]
    public void GalleryLeavesEveryClipOnItsOwnStage()
    {
        var stages = PoseSheet.Gallery(_host.Scene, 0.3f);
        Assert.Equal(HumanoidClips.All.Count, stages.Count);
        _host.Launch();
        // Read after launch and compared exactly after ten frames, so any playback on the stage
        // would fail the test.
        var head = stages[1].Rig.GetBone(HumanBone.Head).Position;
        _host.Step(10);
        Assert.Equal(head, stages[1].Rig.GetBone(HumanBone.Head).Position); // frozen
        // Neighbouring stages are laid out along X, so the second character stands further along
        // than the first.
        Assert.True(stages[1].Rig.HeadMarker.Position.X > stages[0].Rig.HeadMarker.Position.X);
    }
}
