using QX.Engine;

namespace QX.Game.Animators;

/// <summary>
/// Fades the animator's humanoid IK goals and hints in and out. Each entry follows a target transform on one layer's
/// IK pass with its own weight; the component joins the animator's IK pass while it is enabled.
/// </summary>
public class AnimatorIK : Component
{
    public enum eTypeIK
    {
        Basic = 0,
        Hint = 1,
    }

    public enum eTypeTransform
    {
        Position = 0,
        Rotation = 1,
    }

    /// <summary>One goal (position or rotation) or hint, its target and its current weight.</summary>
    public sealed class IkData
    {
        public int LayerIndex;
        public AvatarIKGoal AvatarIKGoal;
        public AvatarIKHint AvatarIKHint = AvatarIKHint.LeftElbow;
        public Transform? Transform;
        public eTypeIK TypeIK;
        public eTypeTransform TypeTransform;
        public float Value;

        private Tween? m_SetValueTween;
        private readonly Func<float> m_GetValue;
        private readonly Action<float> m_SetValue;
        private readonly Action m_FadeKilled;

        // the fade's reader, writer and kill are made with the data, so a first fade in play makes nothing
        public IkData()
        {
            m_GetValue = () => Value;
            m_SetValue = v => Value = v;
            m_FadeKilled = fadeKilled;
        }

        /// <summary>The component whose scene runs the weight tween and whose destruction ends it.</summary>
        internal Component? Owner;

        /// <summary>Hands the target and weight to the animator; call it during the animator's IK pass.</summary>
        public void Apply(Animator i_Animator)
        {
            if (i_Animator is null || Transform is null || !Transform.Exists) return;
            if (TypeIK == eTypeIK.Hint)
            {
                if ((uint)AvatarIKHint > 3u) return;
                i_Animator.SetIKHintPosition(AvatarIKHint, Transform.Position);
                i_Animator.SetIKHintPositionWeight(AvatarIKHint, Value);
                return;
            }
            if ((uint)AvatarIKGoal > 3u) return;
            if (TypeTransform == eTypeTransform.Rotation)
            {
                i_Animator.SetIKRotation(AvatarIKGoal, Transform.WorldRotation);
                i_Animator.SetIKRotationWeight(AvatarIKGoal, Value);
            }
            else
            {
                i_Animator.SetIKPosition(AvatarIKGoal, Transform.Position);
                i_Animator.SetIKPositionWeight(AvatarIKGoal, Value);
            }
        }

        /// <summary>Fades the weight to 1.</summary>
        public void Enable(float i_Time, Ease i_Ease) => FadeTo(1f, i_Time, i_Ease);

        /// <summary>Fades the weight to 0.</summary>
        public void Disable(float i_Time, Ease i_Ease) => FadeTo(0f, i_Time, i_Ease);

        /// <summary>Hints match on layer and hint; goals on layer, goal and what they follow. The kinds must agree.</summary>
        public bool IsEquals(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, AvatarIKHint i_AvatarIKHint, eTypeIK i_TypeIK, eTypeTransform i_TypeTransform)
        {
            if (TypeIK != i_TypeIK || LayerIndex != i_LayerIndex) return false;
            return i_TypeIK == eTypeIK.Hint
                ? AvatarIKHint == i_AvatarIKHint
                : AvatarIKGoal == i_AvatarIKGoal && TypeTransform == i_TypeTransform;
        }

        /// <summary>Stops the running fade and leaves the weight where it is.</summary>
        public void StopFade()
        {
            m_SetValueTween?.Kill();
            m_SetValueTween = null;
        }

        private void FadeTo(float i_End, float i_Time, Ease i_Ease)
        {
            StopFade();
            var scene = Owner is { } owner && owner.Exists ? owner.Scene : Scene.Active;
            // no time to fade in (or nothing to run a tween): the weight lands at once
            if (!(i_Time > 0f) || !float.IsFinite(i_Time) || scene is null)
            {
                Value = i_End;
                return;
            }
            // reused once killed: the handle is dropped by its kill
            m_SetValueTween = scene.Tweens.To(m_GetValue, m_SetValue, i_End, i_Time).SetEase(i_Ease).SetTarget(Owner)
                .SetRecyclable().OnKill(m_FadeKilled);
        }

        private void fadeKilled()
        {
            if (m_SetValueTween is { IsActive: false }) m_SetValueTween = null;
        }
    }

    /// <summary>The animator whose IK pass applies the entries; the one on this object when not set.</summary>
    public Animator? m_Animator;
    public List<IkData> m_IKDatas = new();

    private Animator? m_HookedAnimator;
    private Action<Animator, int>? m_IKPassCallback;
    private bool m_IsStarted;

    protected override void Start()
    {
        m_Animator ??= GetComponent<Animator>();
        m_IsStarted = true;
        Hook();
    }

    protected override void OnEnable()
    {
        if (m_IsStarted) Hook();
    }

    protected override void OnDisable() => Unhook();

    protected override void OnDestroy()
    {
        Unhook();
        foreach (var data in m_IKDatas) data?.StopFade();
    }

    /// <summary>Fades a goal's position and rotation towards <paramref name="i_Transform"/> in, position first.</summary>
    public void EnableIK(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, Transform? i_Transform, float i_Time, Ease i_Ease = Ease.OutSine)
    {
        EnableIK(i_LayerIndex, i_AvatarIKGoal, i_Transform, eTypeTransform.Position, i_Time, i_Ease);
        EnableIK(i_LayerIndex, i_AvatarIKGoal, i_Transform, eTypeTransform.Rotation, i_Time, i_Ease);
    }

    /// <summary>
    /// Fades one kind of a goal in. An existing entry takes the new target when one is given; without an entry a
    /// target is needed to make one.
    /// </summary>
    public void EnableIK(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, Transform? i_Transform, eTypeTransform i_TypeTransform, float i_Time, Ease i_Ease = Ease.OutSine)
    {
        var data = Find(i_LayerIndex, i_AvatarIKGoal, i_TypeTransform);
        if (data is null)
        {
            if (i_Transform is null) return;
            if ((uint)i_AvatarIKGoal > 3u)
            {
                Log.Error($"{Name} : EnableIK() goal {(int)i_AvatarIKGoal} is not one of 0..3");
                return;
            }
            data = new IkData
            {
                LayerIndex = i_LayerIndex,
                AvatarIKGoal = i_AvatarIKGoal,
                AvatarIKHint = AvatarIKHint.LeftElbow,
                Transform = i_Transform,
                TypeIK = eTypeIK.Basic,
                TypeTransform = i_TypeTransform,
            };
            m_IKDatas.Add(data);
        }
        else if (i_Transform is not null) data.Transform = i_Transform;
        data.Owner = this;
        data.Enable(i_Time, i_Ease);
        if (m_IsStarted && IsActiveAndEnabled) Hook();
    }

    /// <summary>Fades a goal's position and rotation out, position first.</summary>
    public void DisableIK(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, float i_Time, Ease i_Ease = Ease.OutSine)
    {
        DisableIK(i_LayerIndex, i_AvatarIKGoal, eTypeTransform.Position, i_Time, i_Ease);
        DisableIK(i_LayerIndex, i_AvatarIKGoal, eTypeTransform.Rotation, i_Time, i_Ease);
    }

    /// <summary>Fades one kind of a goal out; without an entry nothing happens.</summary>
    public void DisableIK(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, eTypeTransform i_TypeTransform, float i_Time, Ease i_Ease = Ease.OutSine)
    {
        var data = Find(i_LayerIndex, i_AvatarIKGoal, i_TypeTransform);
        if (data is null) return;
        data.Owner = this;
        data.Disable(i_Time, i_Ease);
    }

    private IkData? Find(int i_LayerIndex, AvatarIKGoal i_AvatarIKGoal, eTypeTransform i_TypeTransform)
    {
        for (int i = 0; i < m_IKDatas.Count; i++)
        {
            var data = m_IKDatas[i];
            if (data is not null && data.IsEquals(i_LayerIndex, i_AvatarIKGoal, AvatarIKHint.LeftElbow, eTypeIK.Basic, i_TypeTransform)) return data;
        }
        return null;
    }

    // the animator may sit on another object (a skin below the character), so the component joins its IK pass by event
    private void Hook()
    {
        if (ReferenceEquals(m_HookedAnimator, m_Animator)) return;
        Unhook();
        if (m_Animator is null) return;
        m_IKPassCallback ??= ikPassCallback;
        m_Animator.IKPass += m_IKPassCallback;
        m_HookedAnimator = m_Animator;
    }

    private void Unhook()
    {
        if (m_HookedAnimator is not null) m_HookedAnimator.IKPass -= m_IKPassCallback;
        m_HookedAnimator = null;
    }

    private void ikPassCallback(Animator i_Animator, int i_LayerIndex)
    {
        for (int i = 0; i < m_IKDatas.Count; i++)
        {
            var data = m_IKDatas[i];
            if (data is not null && data.LayerIndex == i_LayerIndex) data.Apply(i_Animator);
        }
    }
}
