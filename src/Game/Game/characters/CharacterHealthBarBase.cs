using QX.Engine;

namespace QX.Game.Characters;

/// <summary>Shows one character's health; each kind of bar draws the progress its own way.</summary>
public class CharacterHealthBarBase : Component
{
    public enum eType
    {
        Off = 0,
        Top = 1,
        CircleRadial = 2,
    }

    /// <summary>The character whose health is shown.</summary>
    public CharacterBase? m_Character;

    public virtual eType Type => eType.Off;

    private bool m_IsListening;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_IsListening) return;
        CharacterBase.HealthUpdatedListeners += healthUpdatedCallback;
        m_IsListening = true;
    }

    // the bar of a dead character keeps listening, ignoring the calls while off, as the character does
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!IsCharacterDead) stopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        stopListening();
    }

    private bool IsCharacterDead => m_Character.IsAlive() && m_Character.Health <= 0;

    private void stopListening()
    {
        if (!m_IsListening) return;
        CharacterBase.HealthUpdatedListeners -= healthUpdatedCallback;
        m_IsListening = false;
    }

    private void healthUpdatedCallback(CharacterBase i_Character, int i_Health, float i_Progress)
    {
        if (!IsActiveAndEnabled && IsCharacterDead) return;
        if (!m_Character.IsAlive() || !ReferenceEquals(i_Character, m_Character)) return;
        updateProgress(m_Character.HealthProgress);
    }

    /// <param name="i_Progress">Health left, 0..1.</param>
    protected virtual void updateProgress(float i_Progress) { }
}
