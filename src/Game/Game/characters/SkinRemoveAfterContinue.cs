using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// On the parts of a skin that outlive its character (the ragdoll): when the level continues after the player's
/// death, the old body is switched off as the new player arrives. Dead enemies' remains stay.
/// </summary>
public class SkinRemoveAfterContinue : Component
{
    public CharacterBase? m_Character;

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManagerBase.OnLevelContinue += levelContinue;
    }

    protected override void OnDisable()
    {
        GameManagerBase.OnLevelContinue -= levelContinue;
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        m_Character ??= GetComponentInParent<CharacterBase>(true);
    }

    private void levelContinue()
    {
        if (m_Character.IsAlive() && m_Character.IsDie && m_Character.TypeCharacter == CharacterBase.eTypeCharacter.Player)
            SceneObject.SetActive(false);
    }
}
