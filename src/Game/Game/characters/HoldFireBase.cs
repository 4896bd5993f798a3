using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Characters;

/// <summary>
/// Fires the player's gun on its own while the finger stays down in aim. The player switches the component of the
/// configured type on (<see cref="CharacterPlayer.UpdateHoldFire"/>); it fires through <see cref="CharacterPlayer.Shoot"/>.
/// </summary>
public class HoldFireBase : Component
{
    /// <summary>The player this component fires for (set in the scene); without one it never arms.</summary>
    public CharacterPlayer? m_Player;
    /// <summary>Seconds since the last shot or the last clear.</summary>
    public float m_TimeNow;

    protected static InputData.HoldFireData? HoldFire => GameConfig.Instance?.InputData.HoldFire;

    /// <summary>Enough time has passed since the last shot: more than 1 / rate seconds (never with a rate of 0).</summary>
    public virtual bool IsCanFire => HoldFire is { } hold && m_TimeNow > 1f / hold.FireRate;

    public virtual InputData.HoldFireData.eType HoldFireType => InputData.HoldFireData.eType.Down;

    protected override void Start() { }

    protected override void OnEnable()
    {
        clear();
        CharacterPlayer.StateUpdatedListeners += characterPlayerStateUpdatedCallback;
    }

    protected override void OnDisable() => CharacterPlayer.StateUpdatedListeners -= characterPlayerStateUpdatedCallback;

    protected override void Update() => m_TimeNow += Time.DeltaTime;

    protected virtual void characterPlayerStateUpdatedCallback(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew,
        CharacterPlayer.eState i_StateOld) { }

    protected virtual void clear() => m_TimeNow = 0f;
}
