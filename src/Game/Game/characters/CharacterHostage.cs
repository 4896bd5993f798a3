namespace QX.Game.Characters;

/// <summary>An unarmed hostage; its death fails the level.</summary>
public class CharacterHostage : CharacterBase
{
    public sealed class SkinsData
    {
        /// <summary>Character skin names the hostage may wear.</summary>
        public string[] m_Skins = [];
    }

    public override eTypeCharacter TypeCharacter => eTypeCharacter.Neutral;

    public List<CharacterShooterHostage> m_Enemies = [];
    public SkinsData m_SkinsData = new();
}
