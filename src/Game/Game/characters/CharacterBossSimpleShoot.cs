using System.Numerics;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;

namespace QX.Game.Characters;

/// <summary>
/// The boss: takes many hits and fires on its own timer straight at its victim, whether or not its laser sees it.
/// It wakes like every opponent, and also when it is shot while asleep.
/// </summary>
public class CharacterBossSimpleShoot : CharacterShooterEnemyBase
{
    private const int k_MaxSkinDraws = 5;
    private const float k_LowerGunTime = 0.25f;
    private static readonly CharacterBossSimpleShootData s_DefaultData = new();

    /// <summary>The looks a boss may wear, and the last choice, shared by all bosses so a replayed level keeps its boss.</summary>
    public sealed class SkinsData
    {
        public static int s_LastRandomText = -1;
        public static int s_LastLevel = -1;

        static SkinsData() => StaticState.Register(static () =>
        {
            s_LastRandomText = -1;
            s_LastLevel = -1;
        });

        /// <summary>Character skin names the boss may wear.</summary>
        public string[] m_Skins = [];

        /// <summary>The look for this level: the last one again on the same level, else a new one.</summary>
        public string GetNewSkinName() => GetNewSkinName(CurrentLevel);

        public string GetNewSkinName(int i_Level)
        {
            string name;
            if (s_LastLevel == i_Level && (uint)s_LastRandomText < (uint)m_Skins.Length) name = m_Skins[s_LastRandomText];
            else if (m_Skins.Length > 0)
            {
                int index = RandomSource.Shared.Range(0, m_Skins.Length);
                for (int draw = 1; draw < k_MaxSkinDraws && index == s_LastRandomText; draw++) index = RandomSource.Shared.Range(0, m_Skins.Length);
                s_LastRandomText = index;
                name = m_Skins[index];
            }
            else name = "";
            s_LastLevel = i_Level;
            return name ?? "";
        }

        private static int CurrentLevel => GameConfig.Instance is { } config && !StorageManager.IsInstanceNull ? config.LevelData.Level : -1;
    }

    /// <summary>The boss's configured timer and health (the record "simpleBoss" of the characters section).</summary>
    public sealed class CharacterBossSimpleShootData
    {
        /// <summary>Seconds between shots.</summary>
        [JsonInclude, JsonPropertyName("delayToShoot")] public RangeValue DelayToShoot = new(1.2f, 1.8f);
        /// <summary>Start health, both bounds included.</summary>
        [JsonInclude, JsonPropertyName("health")] public RangeIntValue Health = new(8, 12);

        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            CharacterShooterEnemy.CharacterShooterEnemyData.CheckRange(DelayToShoot, i_Path + ".delayToShoot", 0.05f, i_Fault);
            if (Health is null) i_Fault(i_Path + ".health", "missing");
            else if (!(Health.Min >= 1 && Health.Max <= 999)) i_Fault(i_Path + ".health", "must lie between 1 and 999");
            else if (Health.Min > Health.Max) i_Fault(i_Path + ".health", "Min must not be above Max");
        }
    }

    /// <summary>The time left before the next shot.</summary>
    public sealed class AimData
    {
        public float DelayToShoot;
    }

    public SkinsData m_SkinsData = new();

    /// <summary>≤ 0: the configuration decides.</summary>
    public int m_StartHealth = -1;

    public AimData m_AimData = new();

    /// <summary>The ring that fills up towards the next shot (optional).</summary>
    public CharacterAimProgress? m_CharacterAimProgress;

    private float m_DelayToShootFull;

    /// <summary>The configured timer and health (the defaults when no configuration is loaded).</summary>
    public static CharacterBossSimpleShootData Data => GameConfig.Instance?.CharactersData.SimpleBoss ?? s_DefaultData;

    protected override void Start()
    {
        base.Start();
        UpdateSkin(m_SkinsData.GetNewSkinName());
        StartHealth = m_StartHealth > 0 ? m_StartHealth : Math.Max(Data.Health.Value, 1);
    }

    public override void startAI(CharacterBase? i_CharacterPlayer)
    {
        base.startAI(i_CharacterPlayer);
        drawDelayToShoot();
        m_CharacterAimProgress?.Show();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!IsAI || !m_Victim.IsAlive() || m_Victim.IsDie) return;
        m_AimData.DelayToShoot -= Time.DeltaTime;
        if (m_AimData.DelayToShoot < 0f)
        {
            drawDelayToShoot();
            // on the timer, whatever the laser sees: a player in cover lets the bullets pass
            if (m_Weapon.IsAlive()) m_Weapon.ShootByAim(this, CharacterShooterEnemy.Data.BulletVelocity);
        }
        setAimTarget(AimPointOf(m_Victim));
        m_CharacterAimProgress?.SetProgress(m_DelayToShootFull > 0f ? 1f - m_AimData.DelayToShoot / m_DelayToShootFull : 1f);
    }

    public override void Damage(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData, int i_Damage)
    {
        base.Damage(i_HitPosition, i_Direction, i_DamagerData, i_Damage);
        if (IsDie) return;
        if (IsAI) m_Animator?.SetTrigger(k_AnimatorGetHit);
        else if (i_DamagerData?.Character is { } dealer) startAI(dealer);
    }

    protected override void levelFailedCallback()
    {
        base.levelFailedCallback();
        m_AimIKData.Disable(k_LowerGunTime);
        m_Animator?.SetBool(k_AnimatorAim, false);
        setAimRayActive(false);
        m_CharacterAimProgress?.Hide();
    }

    protected override void levelContinueCallback()
    {
        base.levelContinueCallback();
        if (!IsAI) return;
        var player = findPlayer();
        if (player is not null) startAI(player);
    }

    /// <summary>The living main player in the scene (the new one after a continue).</summary>
    private CharacterPlayer? findPlayer()
    {
        foreach (var p in Scene.FindObjectsOfType<CharacterPlayer>())
            if (p.IsMainPlayer && !p.IsDie) return p;
        return null;
    }

    private void drawDelayToShoot()
    {
        m_AimData.DelayToShoot = Data.DelayToShoot.Value;
        m_DelayToShootFull = m_AimData.DelayToShoot;
    }
}
