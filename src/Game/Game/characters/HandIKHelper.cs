using QX.Engine;

namespace QX.Game.Characters;

/// <summary>Fades a three-bone limb solver (a hand on a gun's grip) in and out and steps it on request.</summary>
public class HandIKHelper : Component
{
    private const float k_EnableTime = 0.25f;
    // the fade-out is kept this short whatever time the caller asks for, so a released hand never trails its grip
    private const float k_DisableTime = 0.025f;

    public LimbIK? m_LimbIK;
    private Tween? m_EnableDisable;
    private readonly Action m_FadeKilled;

    // made with the object, so its first use in play makes nothing
    public HandIKHelper() => m_FadeKilled = fadeKilled;

    /// <summary>Fades the solver's position weight to 1.</summary>
    public void Enable()
    {
        StopTween();
        if (m_LimbIK is null) return;
        m_EnableDisable = FadeWeight(m_LimbIK.Solver, 1f, k_EnableTime);
    }

    /// <summary>Fades the solver's position weight to 0; at once when <paramref name="i_Time"/> is not positive.</summary>
    public void Disable(float i_Time)
    {
        StopTween();
        if (m_LimbIK is null) return;
        if (i_Time <= 0f)
        {
            m_LimbIK.Solver.IKPositionWeight = 0f;
            return;
        }
        m_EnableDisable = FadeWeight(m_LimbIK.Solver, 0f, k_DisableTime);
    }

    public void SetBones(Transform i_Bone01, Transform i_Bone02, Transform i_Bone03) =>
        m_LimbIK?.Solver.SetBones(i_Bone01, i_Bone02, i_Bone03);

    /// <summary>Steps the solver once (for a solver that is not stepped on its own).</summary>
    public void UpdateIK() => m_LimbIK?.Solver.Update();

    // static reader and writer, reused once killed: the handle is dropped by the fade's kill
    private Tween FadeWeight(LimbSolver i_Solver, float i_To, float i_Time) =>
        Scene.Tweens.To(i_Solver, static s => s.IKPositionWeight, static (s, v) => s.IKPositionWeight = v, i_To, i_Time)
            .SetEase(Ease.OutSine).SetTarget(this).SetRecyclable().OnKill(m_FadeKilled);

    private void fadeKilled()
    {
        if (m_EnableDisable is { IsActive: false }) m_EnableDisable = null;
    }

    private void StopTween()
    {
        m_EnableDisable?.Kill();
        m_EnableDisable = null;
    }
}
