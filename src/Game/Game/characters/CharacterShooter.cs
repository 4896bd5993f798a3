using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>
/// Base of every gun-carrying character: keeps the gun in the skin's hand across skin changes, drops it at death and
/// holds the aim solver that bends the upper body towards the aim target.
/// </summary>
public class CharacterShooter : CharacterBase
{
    private const float k_DefaultEnableTime = 0.25f;

    /// <summary>The aim solver, the transform it aims at, and the running fade of its weight.</summary>
    public sealed class AimIKData
    {
        public AimIK? AimIK;
        public Transform? Target;
        public Tween? m_EnableDisable;
        private readonly Action m_FadeKilled;

        public AimIKData() => m_FadeKilled = fadeKilled;

        /// <summary>Fades the aim in over <paramref name="i_Time"/> seconds (0.25 s when not positive).</summary>
        public void Enable(float i_Time)
        {
            Stop();
            if (!AimIK.IsAlive()) return;
            m_EnableDisable = FadeWeight(AimIK, 1f, i_Time > 0f ? i_Time : k_DefaultEnableTime).OnKill(m_FadeKilled);
        }

        /// <summary>Fades the aim out over <paramref name="i_Time"/> seconds; at once when not positive.</summary>
        public void Disable(float i_Time)
        {
            Stop();
            if (!AimIK.IsAlive()) return;
            if (i_Time <= 0f)
            {
                AimIK.Solver.IKPositionWeight = 0f;
                return;
            }
            m_EnableDisable = FadeWeight(AimIK, 0f, i_Time).OnKill(m_FadeKilled);
        }

        /// <summary>Replaces the bent chain (spine first, hand last).</summary>
        public void SetBones(IReadOnlyList<(Transform Bone, float Weight)> i_Bones)
        {
            ArgumentNullException.ThrowIfNull(i_Bones);
            if (AimIK.IsAlive()) AimIK.Solver.SetBones(i_Bones);
        }

        private void Stop()
        {
            m_EnableDisable?.Kill();
            m_EnableDisable = null;
        }

        // the fade is reused once killed: its handle is dropped by its kill
        private void fadeKilled()
        {
            if (m_EnableDisable is { IsActive: false }) m_EnableDisable = null;
        }

        // static reader and writer: no closure per fade
        private static Tween FadeWeight(AimIK i_AimIK, float i_To, float i_Time) =>
            i_AimIK.Scene.Tweens.To(i_AimIK.Solver, static s => s.IKPositionWeight, static (s, v) => s.IKPositionWeight = v, i_To, i_Time)
                .SetEase(Ease.OutSine).SetTarget(i_AimIK).SetRecyclable();
    }

    public WeaponBase? m_Weapon;
    public AimIKData m_AimIKData = new();

    /// <summary>The bone the gun sits in: the skin's right-hand gun bone (the skin itself without one).</summary>
    public virtual Transform? PistolParent => m_Skin.IsAlive() ? m_Skin.Pistol : null;

    public WeaponBase? Weapon => m_Weapon;

    protected override void Start()
    {
        // the gun goes into the hand at once, and again after the animator has been bound to the skin
        skinUpdatedFinish();
        base.Start();
    }

    protected override void skinUpdatedFinish()
    {
        base.skinUpdatedFinish();
        if (!m_Skin.IsAlive() || !m_Weapon.IsAlive()) return;
        var parent = PistolParent;
        if (parent is null) return;
        m_Weapon.Transform.SetParent(parent, false);
        m_Weapon.Transform.LocalPosition = Vector3.Zero;
        m_Weapon.Transform.LocalRotation = Quaternion.Identity;
    }

    public override void UpdateSkin(string i_SkinName)
    {
        // the gun waits on the character while the old skin, and the hand it sat in, go away
        if (m_Weapon.IsAlive()) m_Weapon.Transform.SetParent(Transform, true);
        base.UpdateSkin(i_SkinName);
    }

    protected override void killed(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData)
    {
        if (m_Weapon.IsAlive()) m_Weapon.StartRagdoll();
        base.killed(i_HitPosition, i_Direction, i_DamagerData);
    }
}
