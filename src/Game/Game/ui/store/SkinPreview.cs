using System.Numerics;
using QX.Engine;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.UI;

/// <summary>
/// The store's character preview: hidden (scale 0) while the model builds, then shown at its own scale, dancing one
/// of its dances when asked to.
/// </summary>
public sealed class SkinPreview : SkinPreviewBase
{
    public int[] m_DanceIndexes = [];
    public bool m_Dance;
    public float m_ScaleDefault = -1f;

    public void UpdateSkin(string i_SkinName, bool i_Dance)
    {
        m_Dance = i_Dance;
        init(i_SkinName, true);
    }

    protected override void onInitStart()
    {
        if (m_ScaleDefault < 0f) m_ScaleDefault = Transform.LocalScale.X;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void onInitComplete()
    {
        Transform.LocalScale = new Vector3(m_ScaleDefault);
        if (m_Animator is null) return;
        m_Animator.SetBool(nameof(eAnimatorPlayerPreviewParametters.Dance), m_Dance);
        if (m_DanceIndexes.Length > 0)
            m_Animator.SetInteger(nameof(eAnimatorPlayerPreviewParametters.DanceIndex),
                m_DanceIndexes[RandomSource.Shared.Range(0, m_DanceIndexes.Length)]);
    }
}
