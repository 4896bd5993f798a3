using System.Collections;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;

namespace QX.Game.Objects;

/// <summary>
/// Slows the game for a moment when the level's last enemy dies, then eases back to full speed. The time scale is
/// given back only while it is still the one this effect set, so a pause or another effect keeps its own.
/// </summary>
public class FinalKillSlowMotion : Component
{
    public float m_TimeScale = 0.3f;
    /// <summary>Real seconds at the slowed rate.</summary>
    public float m_HoldTime = 0.6f;
    /// <summary>Real seconds easing back to full speed.</summary>
    public float m_ReturnTime = 0.35f;

    private Routine? m_Routine;
    private float m_SetScale = -1f;

    public bool IsSlowed => m_Routine is { IsRunning: true };

    protected override void OnEnable()
    {
        CharacterBase.DieListeners += characterDieCallback;
        GameManagerBase.OnGameReset += restore;
    }

    protected override void OnDisable()
    {
        CharacterBase.DieListeners -= characterDieCallback;
        GameManagerBase.OnGameReset -= restore;
        restore();
    }

    private void characterDieCallback(CharacterBase i_CharacterVictim, CharacterBase.DamageData i_DamageData)
    {
        if (i_CharacterVictim is null || i_CharacterVictim.TypeCharacter != CharacterBase.eTypeCharacter.Enemy) return;
        if (LevelSpawner.IsInstanceNull || LevelSpawner.Instance.LevelObject is not { } level || level.EnemyCount != 0) return;
        m_Routine?.Stop();
        m_Routine = StartRoutine(slowRoutine());
    }

    private IEnumerator slowRoutine()
    {
        setScale(m_TimeScale);
        float t = 0f;
        while (t < m_HoldTime)
        {
            yield return null;
            t += Time.FrameUnscaledDeltaTime;
        }
        t = 0f;
        while (t < m_ReturnTime && m_SetScale >= 0f)
        {
            yield return null;
            t += Time.FrameUnscaledDeltaTime;
            setScale(MathX.Lerp(m_TimeScale, 1f, t / m_ReturnTime));
        }
        restore();
    }

    private void setScale(float i_Scale)
    {
        // someone else changed it meanwhile: theirs wins
        if (m_SetScale >= 0f && Time.TimeScale != m_SetScale) { m_SetScale = -1f; return; }
        Time.TimeScale = i_Scale;
        m_SetScale = i_Scale;
    }

    private void restore()
    {
        m_Routine?.Stop();
        m_Routine = null;
        if (m_SetScale >= 0f && Time.TimeScale == m_SetScale) Time.TimeScale = 1f;
        m_SetScale = -1f;
    }
}
