namespace QX.Game.Characters;

/// <summary>A hostage-taker: aims at its hostage and fires when its countdown runs out.</summary>
public class CharacterShooterHostage : CharacterShooterEnemyBase
{
    public sealed class AimData
    {
        /// <summary>Aiming time before the shot; negative: the configuration decides.</summary>
        public float DelayToShoot = -1f;
        public CharacterBase? Hostage;
        public float DelayToNextShoot;
        public float DelayToShootNow;
        public float DelayToNextShootNow;
    }

    public AimData m_AimData = new();

    public CharacterBase? Hostage => m_AimData.Hostage;
}
