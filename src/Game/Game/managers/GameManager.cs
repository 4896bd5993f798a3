using System.Collections;
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;

namespace OmbrixSDKSlim;

/// <summary>
/// The game's state machine: turns deaths into a won or lost level through a game-side state, opens the end screens
/// through its pre-events, and drives the reset that rebuilds the level.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.GameManager)]
public class GameManager : GameManagerBase
{
    public enum eExtraGameState
    {
        Idle = 0,
        Playing = 1,
        GameOver = 2,
        Finished = 3,
    }

    public enum eFailReason
    {
        PlayerDied = 0,
        HostageDied = 1,
    }

    /// <summary>The template a continue builds the fresh player from.</summary>
    public sealed class PlayerTemplateData
    {
        public Template? CharacterPlayer;
    }

    public delegate void PreCallbackListener();

    public static event PreCallbackListener PreLevelCompletedListeners = delegate { };
    public static event PreCallbackListener PreLevelFailedNoContinueListeners = delegate { };

    static GameManager() => StaticState.RegisterClassEvents(typeof(GameManager));

    /// <summary>The full-screen fade of a reset; optional (a reset without one happens at once).</summary>
    public IScreenFade? m_CanvasFade;

    /// <summary>Set by the scene.</summary>
    public PlayerTemplateData m_PlayerTemplate = new();

    protected eExtraGameState m_ExtraGameState = eExtraGameState.Idle;
    protected eFailReason m_FailReason = eFailReason.PlayerDied;
    public float m_DelayToFinished = 0.2f;

    public eExtraGameState ExtraGameState => m_ExtraGameState;
    public eFailReason FailReason => m_FailReason;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_ExtraGameState = eExtraGameState.Idle;
        GameConfig.Instance?.Init();
        m_CanvasFade ??= Scene.FindObjectsOfType<Component>(includeInactive: true).OfType<IScreenFade>().FirstOrDefault();
    }

    protected override void Start()
    {
        base.Start();
        TargetBase.DieListeners += targetDieCallback;
        CharacterBase.DieListeners += characterDieCallback;
        OnLevelCompleted += levelCompletedCallback;
        OnLevelFailedNoContinue += levelFailedCallback;
        OnLevelStarted += levelStartedCallback;
        OnGameReset += gameResetCallback;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TargetBase.DieListeners -= targetDieCallback;
        CharacterBase.DieListeners -= characterDieCallback;
        OnLevelCompleted -= levelCompletedCallback;
        OnLevelFailedNoContinue -= levelFailedCallback;
        OnLevelStarted -= levelStartedCallback;
        OnGameReset -= gameResetCallback;
    }

    public override void LevelFailed()
    {
        m_ExtraGameState = eExtraGameState.GameOver;
        base.LevelFailed();
    }

    public override void LevelContinue()
    {
        RevivePlayer();
        m_ExtraGameState = eExtraGameState.Playing;
        base.LevelContinue();
        // a fall in the moment between the last enemy's death and the win refused the win: nothing is left to die
        // and bring it back, so the revived player would stand in cover for ever
        if (EnemyCount == 0) startFinishRoutine();
    }

    /// <summary>
    /// A fresh player where the last one was, unturned, under the level root; the dead one stays until the level is
    /// rebuilt (its remains hide themselves when the level continues).
    /// </summary>
    protected virtual CharacterPlayer? RevivePlayer()
    {
        var template = m_PlayerTemplate.CharacterPlayer;
        if (template is null)
        {
            Log.Warning($"{Name} : RevivePlayer() no player template is set; the level continues without a new player");
            return null;
        }
        var built = template.Instantiate(Scene, LevelSpawner.Root, CharacterPlayer.Position, Quaternion.Identity);
        var player = built.GetComponent<CharacterPlayer>();
        if (player is null)
        {
            Log.Warning($"{Name} : RevivePlayer() player template '{template.Name}' builds no player");
            built.Destroy();
            return null;
        }
        player.Revive();
        return player;
    }

    public override void ResetGame()
    {
        if (m_CanvasFade is not null)
        {
            m_CanvasFade.Fade(1f, () =>
            {
                if (!SceneObject.ActiveInHierarchy) return;
                StopAllRoutines();
                StartRoutine(resetRoutine());
            });
            return;
        }
        StopAllRoutines();
        StartRoutine(resetRoutine());
    }

    private IEnumerator resetRoutine()
    {
        yield return null;
        Scene.Tweens.KillAll();
        m_ExtraGameState = eExtraGameState.Idle;
        Time.TimeScale = 1f;
        GameConfig.Instance?.InitNewGame();
        base.ResetGame();
    }

    private static int EnemyCount => LevelSpawner.IsInstanceNull ? 0 : LevelSpawner.Instance.LevelObject?.EnemyCount ?? 0;

    private void characterDieCallback(CharacterBase i_CharacterVictim, CharacterBase.DamageData i_DamageData)
    {
        if (EnemyCount == 0) startFinishRoutine();
        if (i_CharacterVictim.IsMainPlayer && m_ExtraGameState == eExtraGameState.Playing)
        {
            m_FailReason = eFailReason.PlayerDied;
            if (Managers.Instance.Ads is { IsRewardVideoLoaded: true } && CurrContinueAmount < MaxContinueAmount) LevelFailed();
            else SetExtraStateFail();
        }
        if (i_CharacterVictim.TypeCharacter == CharacterBase.eTypeCharacter.Neutral)
        {
            m_FailReason = eFailReason.HostageDied;
            SetExtraStateFail();
        }
    }

    private void targetDieCallback(TargetBase i_TargetBase, TargetBase.DamageData i_DamageData)
    {
        if (EnemyCount == 0) startFinishRoutine();
    }

    private void levelStartedCallback() => m_ExtraGameState = eExtraGameState.Playing;
    private void gameResetCallback() => m_ExtraGameState = eExtraGameState.Idle;
    private void levelFailedCallback() { }
    private void levelCompletedCallback() => SaveProgress();

    public void SetExtraStateFail()
    {
        if (m_ExtraGameState is not (eExtraGameState.Idle or eExtraGameState.Playing)) return;
        m_ExtraGameState = eExtraGameState.GameOver;
        PreLevelFailedNoContinueListeners();
    }

    public void SetExtraStateFinished()
    {
        if (m_ExtraGameState is not (eExtraGameState.Idle or eExtraGameState.Playing)) return;
        m_ExtraGameState = eExtraGameState.Finished;
        SaveProgress();
        PreLevelCompletedListeners();
    }

    // the win after the configured pause; each death of the last enemies asks for it, and a routine still waiting
    // for an earlier death is left to run beside the new one, so the kept routine is only re-armed once it has ended
    private void startFinishRoutine() =>
        m_FinishRoutine = Scene.Routines.RestartAfterSeconds(m_FinishRoutine, this, m_DelayToFinished,
            static c => ((GameManager)c).SetExtraStateFinished());

    private Routine m_FinishRoutine = new();

    /// <summary>At a win on the highest level reached, the next level becomes the highest reached.</summary>
    private static void SaveProgress()
    {
        var levelData = GameConfig.Instance?.LevelData;
        if (levelData is null) return;
        int current = levelData.Level;
        if (current != levelData.MaxLevel) return;
        levelData.Level = current + 1;
        levelData.Level = current;
    }
}

/// <summary>A full-screen fade the reset waits for.</summary>
public interface IScreenFade
{
    void Fade(float i_Alpha, Action i_OnComplete);
}
