using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.UI;

/// <summary>The player's health in the level screen: a filled image that follows every hit the player takes.</summary>
public class HealtBar : Component
{
    private const float k_TweenTime = 0.2f;

    public Image? m_Progression;
    public Tween? m_SetProgressionTween;
    private readonly Action m_TweenKilled;
    private bool m_IsListening;

    // made with the object, so its first use in play makes nothing
    public HealtBar() => m_TweenKilled = tweenKilled;

    protected override void OnEnable()
    {
        base.OnEnable();
        StopTween();
        if (m_Progression.IsAlive()) m_Progression.FillAmount = 1f;
        // listening from the first showing to the end, and deaf while hidden: the level screen hides and shows the bar
        // with every level, and taking a listener off an event with many makes a new list each time
        if (m_IsListening) return;
        m_IsListening = true;
        CharacterBase.DamageListeners += damageCallback;
        OmbrixSDKSlim.GameManagerBase.OnLevelContinue += levelContinueCallback;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_IsListening) return;
        m_IsListening = false;
        CharacterBase.DamageListeners -= damageCallback;
        OmbrixSDKSlim.GameManagerBase.OnLevelContinue -= levelContinueCallback;
    }

    // the level screen stays open through the revive offer, so a continue's fresh player is shown full from here
    private void levelContinueCallback()
    {
        if (!IsActiveAndEnabled) return;
        StopTween();
        if (m_Progression.IsAlive()) m_Progression.FillAmount = 1f;
    }

    private void damageCallback(CharacterBase.DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage)
    {
        if (!IsActiveAndEnabled || !i_CharacterVictim.IsAlive() || i_CharacterVictim.TypeCharacter != CharacterBase.eTypeCharacter.Player) return;
        if (!m_Progression.IsAlive()) return;
        StopTween();
        m_SetProgressionTween = m_Progression.TweenFillAmount(i_CharacterVictim.HealthProgress, k_TweenTime).SetEase(Ease.OutSine)
            .SetRecyclable().OnKill(m_TweenKilled);
    }

    // the fill is reused once killed: its handle is dropped by its kill
    private void tweenKilled()
    {
        if (m_SetProgressionTween is { IsActive: false }) m_SetProgressionTween = null;
    }

    private void StopTween()
    {
        m_SetProgressionTween?.Kill();
        m_SetProgressionTween = null;
    }
}
