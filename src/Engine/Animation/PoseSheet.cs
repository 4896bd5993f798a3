using System.Numerics;

namespace QX.Engine;

/// <summary>A character on a stage playing one clip, as <see cref="PoseSheet"/> leaves it in the scene.</summary>
public sealed class PoseStage
{
    internal PoseStage(SceneObject root, HumanoidRig rig, Animator animator, AnimationClip clip)
    {
        Root = root;
        Rig = rig;
        Animator = animator;
        Clip = clip;
    }

    public SceneObject Root { get; }
    public HumanoidRig Rig { get; }
    public Animator Animator { get; }
    public AnimationClip Clip { get; }

    /// <summary>A camera position that shows the whole character from the front-right, looking at <see cref="CameraTarget"/>.</summary>
    public Vector3 CameraPosition => Root.Transform.TransformPoint(new Vector3(1.6f, 1.5f, 3.2f));
    public Vector3 CameraTarget => Root.Transform.TransformPoint(new Vector3(0f, 0.9f, 0f));

    /// <summary>Shows the clip at <paramref name="seconds"/> at once (bones, IK and sockets updated).</summary>
    public void ShowAt(float seconds)
    {
        Animator.Play(Clip.Name, 0, seconds / Clip.Length);
        Animator.Evaluate(0f, 0f);
    }
}

/// <summary>
/// Puts characters on a stage playing the engine's clips, for screenshot series and visual checks. Stages are ordinary
/// scene objects: the renderer draws them, and with <c>freeze</c> the pose holds while frames run.
/// </summary>
public static class PoseSheet
{
    /// <summary>A character under a new stage object at <paramref name="position"/>, showing <paramref name="clip"/> at <paramref name="seconds"/>.</summary>
    public static PoseStage Stage(Scene scene, HumanoidClip clip, float seconds, Vector3 position = default, HumanoidLook? look = null,
        bool freeze = true, bool withGround = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "pose time must be ≥ 0 s");
        var animationClip = HumanoidClips.Create(clip);
        SceneObject root;
        HumanoidRig rig;
        Animator animator;
        using (scene.BeginBuild())
        {
            root = new SceneObject(scene, $"PoseStage.{clip}");
            root.Transform.Position = position;
            if (withGround)
            {
                var ground = root.CreateChild("Ground", new Vector3(0, -0.05f, 0));
                ground.Transform.LocalScale = new Vector3(1.4f, 0.1f, 1.4f);
                ground.AddComponent<MeshRenderer>().Material = new Material(new Color(0.55f, 0.6f, 0.55f)) { Name = "Ground" };
            }
            rig = HumanoidRig.Build(scene, look, root.Transform, "Character");
            AddProp(scene, rig, clip);
            animator = rig.SceneObject.AddComponent<Animator>();
            animator.Controller = HumanoidControllers.Single(animationClip);
        }
        var stage = new PoseStage(root, rig, animator, animationClip);
        stage.ShowAt(seconds);
        if (freeze) animator.Speed = 0f;
        return stage;
    }

    /// <summary>Every clip (or those given) side by side along +X, each at <paramref name="seconds"/>.</summary>
    public static IReadOnlyList<PoseStage> Gallery(Scene scene, float seconds, IReadOnlyList<HumanoidClip>? clips = null, float spacing = 1.6f, bool freeze = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        clips ??= HumanoidClips.All;
        var stages = new List<PoseStage>(clips.Count);
        for (int i = 0; i < clips.Count; i++)
            stages.Add(Stage(scene, clips[i], seconds, new Vector3(i * spacing, 0, 0), freeze: freeze));
        return stages;
    }

    /// <summary>Times that show a clip through one cycle (or its whole length): <paramref name="count"/> evenly spaced samples.</summary>
    public static float[] SampleTimes(HumanoidClip clip, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        float len = HumanoidClips.Create(clip).Length;
        var times = new float[count];
        for (int i = 0; i < count; i++) times[i] = count == 1 ? 0f : len * i / count;
        return times;
    }

    private static void AddProp(Scene scene, HumanoidRig rig, HumanoidClip clip)
    {
        bool axe = clip is HumanoidClip.AxeIdle or HumanoidClip.AxeRun or HumanoidClip.AxeSwingOverhead or HumanoidClip.AxeSwingSide or HumanoidClip.AxeSwingRising;
        bool unarmed = clip is HumanoidClip.HostageFear or HumanoidClip.HostageCheer or HumanoidClip.StoreDance;
        if (unarmed) return;
        var metal = new Color(0.25f, 0.25f, 0.28f);
        if (axe)
        {
            var handle = new SceneObject(scene, "Prop.AxeHandle", rig.AxeSocket);
            handle.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            handle.Transform.LocalScale = new Vector3(0.04f, 0.7f, 0.04f);
            handle.AddComponent<MeshRenderer>().Material = new Material(new Color(0.5f, 0.33f, 0.18f));
            var blade = new SceneObject(scene, "Prop.AxeBlade", rig.AxeSocket);
            blade.Transform.LocalPosition = new Vector3(0, 0.48f, 0.08f);
            blade.Transform.LocalScale = new Vector3(0.03f, 0.18f, 0.16f);
            blade.AddComponent<MeshRenderer>().Material = new Material(metal);
            return;
        }
        var gun = new SceneObject(scene, "Prop.Gun", rig.RightGunSocket);
        gun.Transform.LocalPosition = new Vector3(0, 0.03f, 0.08f);
        gun.Transform.LocalScale = new Vector3(0.05f, 0.08f, 0.24f);
        gun.AddComponent<MeshRenderer>().Material = new Material(metal);
    }
}
