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

    protected override void OnEnable()
    {
        base.OnEnable();
        CharacterBase.HealthUpdatedListeners += healthUpdatedCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CharacterBase.HealthUpdatedListeners -= healthUpdatedCallback;
    }

    private void healthUpdatedCallback(CharacterBase i_Character, int i_Health, float i_Progress)
    {
        if (!m_Character.IsAlive() || !ReferenceEquals(i_Character, m_Character)) return;
        updateProgress(m_Character.HealthProgress);
    }

    /// <param name="i_Progress">Health left, 0..1.</param>
    protected virtual void updateProgress(float i_Progress) { }
}
