using System.Numerics;
using System.Reflection;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// One animated character without the game: a plain rig in a scene of nothing else, standing where the animator's
/// character stands, playing the clips the animator's layers play now, sampled per layer, blended as the animator
/// blends its layers and written to the rig's bones. No state machine, transitions or events; optionally the
/// character's aim chain copied onto the rig and solved after the pose is written.
/// </summary>
internal sealed class RawRig
{
    private static readonly FieldInfo s_Layers = typeof(Animator).GetField("_layers", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private readonly QX.Engine.Avatar _avatar;
    private readonly Layer[] _layers;
    private readonly HumanPose _output = new();
    private AimSolver? _aim;
    private Vector3 _aimTarget, _sideways;

    public RawRig(Scene scene, Animator animator, string name)
    {
        var layers = (AnimatorLayerRuntime[])s_Layers.GetValue(animator)!;
        // the rig stands where its character stands, so its gun points across the raw world as the character's does
        var place = new SceneObject(scene, $"Place {name}");
        place.Transform.SetPositionAndRotation(animator.Transform.Position, animator.Transform.WorldRotation);
        var rig = HumanoidRig.Build(scene, null, place.Transform, name);
        Bones = new Transform?[HumanBones.Count];
        for (int i = 0; i < Bones.Length; i++) Bones[i] = rig.GetBone((HumanBone)i);
        _avatar = rig.Avatar;
        _layers = [.. layers.Select(l => new Layer(l.Current.Clip, l.Definition, MathX.Clamp01(l.Weight), l.CurrentTime))];
    }

    /// <summary>The rig's bones by human bone.</summary>
    public Transform?[] Bones { get; }

    /// <summary>The muzzle of the aim chain, if one was copied.</summary>
    public Transform? Muzzle => _aim?.AimTransform;

    /// <summary>The pose at <paramref name="time"/> seconds into the play, written to the bones.</summary>
    public void Sample(float time)
    {
        _output.Reset();
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.Clip is null) continue;
            l.Clip.Sample(l.Start + time, l.Pose);
            float w = i == 0 ? 1f : l.Weight;
            if (i > 0 && l.Definition.Additive) _output.Add(l.Pose, w, l.Definition.Mask);
            else _output.BlendTowards(l.Pose, w, i == 0 ? null : l.Definition.Mask);
        }
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            if (bone is null) continue;
            var b = (HumanBone)i;
            bone.LocalRotation = _avatar.RestRotation(b) * _output[b];
            if (i == 0) bone.LocalPosition = _avatar.RestPosition(b) + _output.HipsOffset * _avatar.LegLength;
        }
    }

    /// <summary>
    /// The character's aim chain copied onto the rig: the same bones and weights, a muzzle held by the chain's last
    /// bone as the character's aim point is held by its hand, aimed at the character's aim target.
    /// </summary>
    public void CopyAim(AimSolver source, Animator animator, Vector3 sideways)
    {
        var chain = new List<(Transform, float)>();
        for (int k = 0; k < source.BoneCount; k++)
        {
            var bone = source.GetBone(k);
            int match = Enumerable.Range(0, HumanBones.Count).First(b => animator.GetBoneTransform((HumanBone)b) == bone);
            chain.Add((Bones[match]!, source.GetBoneWeight(k)));
        }
        var hand = source.GetBone(source.BoneCount - 1);
        var aim = source.AimTransform!;
        var muzzle = new SceneObject(chain[^1].Item1.SceneObject.Scene, "Muzzle", chain[^1].Item1);
        muzzle.Transform.LocalPosition = hand.InverseTransformPoint(aim.Position);
        muzzle.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Conjugate(hand.WorldRotation) * aim.WorldRotation);
        _aim = new AimSolver
        {
            AimTransform = muzzle.Transform,
            Axis = source.Axis,
            Iterations = source.Iterations,
            Tolerance = source.Tolerance,
            IKPositionWeight = source.IKPositionWeight,
        };
        _aim.SetBones(chain);
        _aimTarget = source.Target is { Exists: true } t ? t.Position : source.TargetPosition;
        _sideways = sideways;
    }

    /// <summary>Solves the aim chain from the written pose, the target moved sideways by <paramref name="sway"/> (a sweeping aim).</summary>
    public void SolveAim(float sway)
    {
        if (_aim is null) return;
        _aim.TargetPosition = _aimTarget + _sideways * sway;
        _aim.Update();
    }

    private sealed record Layer(AnimationClip? Clip, AnimatorLayer Definition, float Weight, float Start)
    {
        public HumanPose Pose { get; } = new();
    }
}
