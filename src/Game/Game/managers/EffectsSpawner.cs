/*
 * Listens to character damage from Start to OnDestroy, and for each hit that HeadshotCounter
 * judges a headshot kill takes a RewardEffectV4 from the template pool, placed at the UI parent,
 * and sets it up from the headshot data.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.UI;

namespace QX.Game.Managers;

/// <summary>Pops a headshot badge on screen for every headshot kill of the player.</summary>
public class EffectsSpawner : Component
{
    /// <summary>The badge templates.</summary>
    public sealed class TemplatesData
    {
        /// <summary>Builds a <see cref="UI.RewardEffectV4"/> on its root.</summary>
        public Template? RewardEffectV4;
    }

    public sealed class HeadshotData
    {
        public Sprite? Sprite;
        public float Scale = 1f;
    }

    public TemplatesData m_Templates = new();
    public HeadshotData m_HeadshotData = new();
    public Transform? m_ParentUI;

    private bool m_IsSubscribed;

    protected override void Start()
    {
        // The event is static, so a handler left on it would keep this component referenced and
        // called after its destruction.
        CharacterBase.DamageListeners += damageCallback;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        // Undoes only what Start did; a second call returns here.
        if (!m_IsSubscribed) return;
        CharacterBase.DamageListeners -= damageCallback;
        m_IsSubscribed = false;
    }

    private void damageCallback(CharacterBase.DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage)
    {
        if (!HeadshotCounter.IsHeadshotKill(i_DamageData, i_CharacterVictim)) return;
        // Without a template or a live parent the kill simply shows no badge.
        if (m_Templates.RewardEffectV4 is not { } template || !m_ParentUI.IsAlive()) return;
        var badge = TemplatePool.Spawn(template, Scene, null, m_ParentUI, m_ParentUI.Position, m_ParentUI.WorldRotation).GetComponent<RewardEffectV4>();
        if (badge is null) return;
        badge.Scale = m_HeadshotData.Scale;
        // With no sprite configured, the badge keeps the one it has.
        if (m_HeadshotData.Sprite is { } sprite) badge.Sprite = sprite;
        badge.IsSprite = true;
        badge.IsText = false;
    }
}
