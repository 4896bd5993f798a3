/*
 * Moves the lever's knob down by m_PullDistance when SlotMachineV2 starts a spin, then back to its
 * resting place; any other trigger name or a missing knob does nothing.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>The lever at the machine's side: its "Action" trigger pulls the knob down and lets it spring back.</summary>
public class SlotLeverHand : Component
{
    public RectTransform? m_Knob;
    public float m_PullDistance = 220f;
    public float m_PullTime = 0.16f;
    public float m_ReturnTime = 0.5f;
    public int m_Pulls;

    private Vector2 m_Rest;
    private bool m_HasRest;
    private Tween? m_Tween;

    public void SetTrigger(string i_Name)
    {
        if (i_Name != SlotMachineV2.k_HandTrigger || !m_Knob.IsAlive()) return;
        m_Pulls++;
        // The rest is taken on the first pull only: a later pull can begin while the knob is still
        // moving, and would record a displaced position.
        if (!m_HasRest)
        {
            m_Rest = m_Knob.AnchoredPosition;
            m_HasRest = true;
        }
        m_Tween?.Kill();
        var knob = m_Knob;
        var rest = m_Rest;
        m_Tween = knob.TweenAnchorPos(rest - new Vector2(0f, m_PullDistance), m_PullTime).SetEase(Ease.InQuad)
            .OnComplete(() => m_Tween = knob.TweenAnchorPos(rest, m_ReturnTime).SetEase(Ease.OutBack));
    }
}
