using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// Hold-to-fire of the finger held down: armed when its player reaches the aim pose, it fires the first shot after
/// the configured delay and then one shot per interval until the player leaves the aim pose.
/// </summary>
public class HoldFireDown : HoldFireBase
{
    /// <summary>Seconds still to wait before the first automatic shot.</summary>
    public float m_Delay;
    /// <summary>The player is in the aim pose.</summary>
    public bool m_IsCanFire;

    public override bool IsCanFire => base.IsCanFire && m_Delay < 0f && m_IsCanFire;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_IsCanFire = false;
    }

    protected override void characterPlayerStateUpdatedCallback(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew,
        CharacterPlayer.eState i_StateOld)
    {
        // another player's changes (a revived copy, a test double) never arm this one
        if (!ReferenceEquals(i_CharacterPlayer, m_Player) || m_Player is null) return;
        m_IsCanFire = false;
        if (i_StateNew != CharacterPlayer.eState.Aim) return;
        m_IsCanFire = true;
        m_Delay = HoldFire?.DelayAfterDown ?? 0f;
        clear();
    }

    protected override void Update()
    {
        base.Update();
        m_Delay -= Time.DeltaTime;
        if (!IsCanFire || !m_Player.IsAlive()) return;
        m_Player.Shoot();
        clear();
    }
}
