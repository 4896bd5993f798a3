using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.Managers;

/// <summary>
/// Turns combat (and slot-machine) events into haptics: every event offered in one frame competes, and only the
/// one with the highest priority in the configured table plays, once, at the end of the frame.
/// </summary>
public class HapticSpawnManager : Singleton<HapticSpawnManager>
{
    public enum eEvent
    {
        EnemyGetHit = 0,
        EnemyDie = 1,
        PlayerGetHit = 2,
        PlayerDie = 3,
        BarrelExplosion = 4,
        TutorialTargetDie = 5,
        PlayerShoot = 6,
        /// <summary>The slot machine raises these three itself, through <see cref="Haptic"/>.</summary>
        SlotMachineLever = 7,
        SlotMachineWon = 8,
        SlotMachineItemStop = 9,
    }

    /// <summary>One row of the table: which pattern an event plays and how much it matters.</summary>
    public sealed class HapticData
    {
        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork = true;
        [JsonInclude, JsonRequired, JsonPropertyName("event"), JsonConverter(typeof(NamedEnumConverter<eEvent>))] public eEvent Event;
        [JsonInclude, JsonRequired, JsonPropertyName("hapticType"), JsonConverter(typeof(NamedEnumConverter<eHapticType>))] public eHapticType HapticType = eHapticType.None;
        [JsonInclude, JsonPropertyName("priority")] public int Priority;
    }

    /// <summary>The haptic section of the game's settings.</summary>
    public sealed class HapticSpawnData
    {
        public const int k_MaxRows = 64;

        [JsonInclude, JsonPropertyName("haptics")] public List<HapticData> m_HapticDatas = [];

        /// <summary>The player's vibration switch, kept in storage.</summary>
        [JsonIgnore]
        public bool IsWork
        {
            get => StorageManager.Instance.IsVibrationOn;
            set => StorageManager.Instance.IsVibrationOn = value;
        }

        /// <summary>The first row for the event, or null.</summary>
        public HapticData? GetHapticData(eEvent i_Event)
        {
            for (int i = 0; i < m_HapticDatas.Count; i++)
                if (m_HapticDatas[i].Event == i_Event) return m_HapticDatas[i];
            return null;
        }

        /// <summary>Reports every row the spawner cannot use, under <paramref name="i_Path"/>.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (m_HapticDatas.Count > k_MaxRows)
                i_Fault(i_Path + ".haptics", FormattableString.Invariant($"at most {k_MaxRows} rows, not {m_HapticDatas.Count}"));
            var seen = new HashSet<eEvent>();
            for (int i = 0; i < m_HapticDatas.Count; i++)
            {
                var row = m_HapticDatas[i];
                string path = FormattableString.Invariant($"{i_Path}.haptics[{i}]");
                if (!Enum.IsDefined(row.Event)) i_Fault(path + ".event", "is not an event of the haptic table");
                else if (!seen.Add(row.Event)) i_Fault(path + ".event", $"'{row.Event}' has a row already; only the first is used");
                if (!Enum.IsDefined(row.HapticType)) i_Fault(path + ".hapticType", "is not a haptic pattern");
                if (row.Priority is < -1 or > 1000) i_Fault(path + ".priority", "must be between -1 (never plays) and 1000");
            }
        }
    }

    public int m_LastPriority = -1;
    public eHapticType m_HapticType;

    private bool m_IsSubscribed;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_LastPriority = -1;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_IsSubscribed) return;
        CharacterBase.DamageListeners += damageCallback;
        TargetBase.DieListeners += targetDieCallback;
        WeaponBase.ShootListeners += shootCallback;
        m_IsSubscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!m_IsSubscribed) return;
        CharacterBase.DamageListeners -= damageCallback;
        TargetBase.DieListeners -= targetDieCallback;
        WeaponBase.ShootListeners -= shootCallback;
        m_IsSubscribed = false;
    }

    /// <summary>Offers an event for this frame; it becomes the pending one when its row outranks what is pending.</summary>
    public void Haptic(eEvent i_Event)
    {
        var data = GameConfig.Instance?.SettingsData.Haptic;
        var row = data?.GetHapticData(i_Event);
        if (row is null || !row.IsWork || row.Priority <= m_LastPriority || !data!.IsWork) return;
        m_LastPriority = row.Priority;
        m_HapticType = row.HapticType;
    }

    // after every frame step, so an event offered anywhere in the frame (physics, updates, tweens) competes in it
    protected override void LateUpdate()
    {
        if (m_LastPriority < 0) return;
        m_LastPriority = -1;
        HapticManager.Instance.Haptic(m_HapticType, false, true);
    }

    private void damageCallback(CharacterBase.DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage)
    {
        if (!i_CharacterVictim.IsMainPlayer)
        {
            if (i_DamageData?.Character is not { IsMainPlayer: true } dealer || !dealer.IsAlive()) return;
            Haptic(eEvent.EnemyGetHit);
            if (i_CharacterVictim.IsDie) Haptic(eEvent.EnemyDie);
            return;
        }
        Haptic(eEvent.PlayerGetHit);
        if (i_CharacterVictim.IsDie) Haptic(eEvent.PlayerDie);
    }

    private void targetDieCallback(TargetBase i_TargetBase, TargetBase.DamageData i_DamageData)
    {
        switch (i_TargetBase.Type)
        {
            case TargetBase.eType.Tutorial: Haptic(eEvent.TutorialTargetDie); break;
            case TargetBase.eType.Barrel: Haptic(eEvent.BarrelExplosion); break;
        }
    }

    private void shootCallback(WeaponBase i_Weapon, CharacterBase? i_Character, BulletCharacter i_BulletCharacter)
    {
        if (i_Character is { IsMainPlayer: true }) Haptic(eEvent.PlayerShoot);
    }
}
