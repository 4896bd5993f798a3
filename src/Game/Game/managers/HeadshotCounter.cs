using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Managers;

/// <summary>
/// Counts the player's headshot kills of the current game in the storage manager; the count goes back to 0 when
/// the game is reset. A dead character takes no further damage, so each kill is counted once.
/// </summary>
public class HeadshotCounter : Component
{
    public delegate void UpdateListener(int i_Count);

    public static event UpdateListener UpdateListeners = delegate { };

    static HeadshotCounter() => StaticState.RegisterClassEvents(typeof(HeadshotCounter));

    private bool m_IsSubscribed;

    /// <summary>An enemy killed by a hit of the main player above its head marker.</summary>
    public static bool IsHeadshotKill(CharacterBase.DamageData? i_DamageData, CharacterBase? i_CharacterVictim) =>
        i_DamageData is { IsHeadshot: true, Character.IsMainPlayer: true }
        && i_CharacterVictim is not null
        && i_CharacterVictim.TypeCharacter == CharacterBase.eTypeCharacter.Enemy
        && i_CharacterVictim.IsDie;

    protected override void Start()
    {
        CharacterBase.DamageListeners += damageCallback;
        GameManagerBase.OnGameReset += gameResetCallback;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!m_IsSubscribed) return;
        CharacterBase.DamageListeners -= damageCallback;
        GameManagerBase.OnGameReset -= gameResetCallback;
        m_IsSubscribed = false;
    }

    private void damageCallback(CharacterBase.DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage)
    {
        if (!IsHeadshotKill(i_DamageData, i_CharacterVictim)) return;
        var storage = StorageManager.Instance;
        storage.HeadshotCount += 1;
        UpdateListeners(storage.HeadshotCount);
    }

    private void gameResetCallback() => StorageManager.Instance.HeadshotCount = 0;
}
