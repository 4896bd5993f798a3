using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// Hands the animator's events to the character: a clip that calls <see cref="k_Function"/> reaches
/// <see cref="CharacterBase.AnimationEvent"/> with the event's string. Sits on the animator's object.
/// </summary>
public sealed class CharacterAnimationEventReceiver : Component, IAnimationEventReceiver
{
    /// <summary>The operation name the character clips call.</summary>
    public const string k_Function = "AnimationEvent";

    public CharacterBase? m_Character;

    protected override void Awake()
    {
        base.Awake();
        m_Character ??= GetComponent<CharacterBase>() ?? GetComponentInParent<CharacterBase>(true);
    }

    public void OnAnimationEvent(string function, string parameter)
    {
        if (function != k_Function || !m_Character.IsAlive()) return;
        m_Character.AnimationEvent(parameter);
    }
}
