using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Characters;

/// <summary>
/// A hostage-taker: aims at its hostage (at the player when it has none) and fires when the countdown ring above it
/// fills, then pauses and counts down again, until it dies or the level is lost.
/// </summary>
public partial class CharacterShooterHostage : CharacterShooterEnemyBase
{
    /// <summary>Height above the victim's position it aims at.</summary>
    public const float k_OffsetAimTargetHostage = 1.0f;
    private const float k_LowerGunTime = 0.25f;

    public sealed class AimData
    {
        /// <summary>Aiming time before the shot; negative: the configuration decides when it wakes.</summary>
        public float DelayToShoot = -1f;
        public CharacterBase? Hostage;
        /// <summary>Pause after a shot before a new countdown.</summary>
        public float DelayToNextShoot;
        public float DelayToShootNow;
        public float DelayToNextShootNow;
    }

    /// <summary>The configured countdown of hostage-takers.</summary>
    public sealed class CharacterShooterHostageData
    {
        [JsonInclude, JsonPropertyName("delayToShoot")] public RangeValue DelayToShoot = new(3f, 4f);

        /// <summary>Reports a countdown range that is negative, empty or reversed.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (DelayToShoot is null) i_Fault(i_Path + ".delayToShoot", "is missing");
            else if (!(DelayToShoot.Min >= 0f && DelayToShoot.Max >= DelayToShoot.Min && float.IsFinite(DelayToShoot.Max)))
                i_Fault(i_Path + ".delayToShoot", "must be a range of seconds with 0 ≤ Min ≤ Max");
        }
    }

    public CharacterAimProgress? m_CharacterAimProgress;
    public AimData m_AimData = new();

    public CharacterBase? Hostage => m_AimData.Hostage;

    /// <summary>Hostage-takers fire the shooter enemies' bullets.</summary>
    private static float BulletVelocity => GameConfig.Instance?.CharactersData.ShooterEnemy.BulletVelocity ?? 10f;

    private static CharacterShooterHostageData Config => GameConfig.Instance?.CharactersData?.ShooterHostage ?? s_DefaultConfig;
    private static readonly CharacterShooterHostageData s_DefaultConfig = new();

    public override void startAI(CharacterBase? i_CharacterPlayer)
    {
        var victim = m_AimData.Hostage.IsAlive() ? m_AimData.Hostage : i_CharacterPlayer;
        base.startAI(victim);
        if (m_AimData.DelayToShoot < 0f) m_AimData.DelayToShoot = Config.DelayToShoot.Value;
        m_AimData.DelayToShootNow = 0f;
        m_AimData.DelayToNextShootNow = 0f;
        if (m_CharacterAimProgress.IsAlive())
        {
            m_CharacterAimProgress.SetProgress(0f);
            m_CharacterAimProgress.Show();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (m_StateBase != eStateBase.AI || !m_Victim.IsAlive() || m_Victim.IsDie) return;
        float dt = Time.DeltaTime;
        var aim = m_AimData;
        if (aim.DelayToShootNow > aim.DelayToShoot)
        {
            // the shot of this cycle is out: pause, then count down again
            aim.DelayToNextShootNow += dt;
            if (aim.DelayToNextShootNow > aim.DelayToNextShoot)
            {
                aim.DelayToShootNow = 0f;
                aim.DelayToNextShootNow = 0f;
            }
        }
        else
        {
            aim.DelayToShootNow += dt;
            if (aim.DelayToShootNow > aim.DelayToShoot)
            {
                if (m_Weapon.IsAlive()) m_Weapon.ShootByAim(this, BulletVelocity);
                aim.DelayToNextShootNow = 0f;
            }
            // a countdown of no length is full at once
            float progress = aim.DelayToShoot > 0f ? aim.DelayToShootNow / aim.DelayToShoot : 1f;
            m_CharacterAimProgress?.SetProgress(MathX.Clamp01(progress));
        }
        if (m_AimIKData.Target.IsAlive()) m_AimIKData.Target.Position = m_Victim.Transform.Position + new Vector3(0f, k_OffsetAimTargetHostage, 0f);
    }

    protected override void levelFailedCallback()
    {
        base.levelFailedCallback();
        m_AimIKData.Disable(k_LowerGunTime);
        m_Animator?.SetBool(nameof(eAnimatorShooterParameters.Aim), false);
        setAimRayActive(false);
        m_Victim = null;
    }

    protected override void levelContinueCallback()
    {
        base.levelContinueCallback();
        if (m_StateBase != eStateBase.AI) return;
        if (!m_AimData.Hostage.IsAlive() || m_AimData.Hostage.IsDie)
            m_AimData.Hostage = Scene.FindObjectOfType<CharacterPlayer>();
        if (m_AimData.Hostage.IsAlive()) startAI(m_AimData.Hostage);
    }
}
