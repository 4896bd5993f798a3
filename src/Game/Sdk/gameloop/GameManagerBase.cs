using OmbrixSDKSlim.Debugging;
using QX.Engine;

namespace OmbrixSDKSlim.GameManagerV1
{
    /// <summary>Marker namespace of the first-generation state machine; the classes live in OmbrixSDKSlim.</summary>
    internal static class NamespaceDoc;
}

namespace OmbrixSDKSlim
{
    /// <summary>
    /// The game state machine: one level at a time, idle, playing, paused, failed with a revive possible, over or
    /// finished. Raises the level lifecycle events, counts wins and losses, and tells ads and analytics.
    /// </summary>
    [ExecutionOrder(eExecutionOrderBase.GameManager)]
    public class GameManagerBase : Singleton<GameManager>
    {
        public delegate void GameEvent();
        public delegate void LevelEvent();

        public static event GameEvent OnGameReset = delegate { };
        public static event GameEvent OnGamePause = delegate { };
        public static event GameEvent OnGameUnPause = delegate { };
        public static event GameEvent OnLevelReset = delegate { };
        public static event LevelEvent OnLevelContinue = delegate { };
        public static event LevelEvent OnLevelStarted = delegate { };
        public static event LevelEvent OnLevelCompleted = delegate { };
        public static event LevelEvent OnLevelLoaded = delegate { };
        public static event LevelEvent OnLevelFailed = delegate { };
        public static event LevelEvent OnLevelFailedNoContinue = delegate { };

        static GameManagerBase() => StaticState.RegisterClassEvents(typeof(GameManagerBase));

        public eGameState GameState;
        public int CurrContinueAmount;

        public int MaxContinueAmount
        {
            get => RemoteSettingsManager.Instance.FirebaseRemoteConfig.MaxContinueAmount.Value;
            set => RemoteSettingsManager.Instance.FirebaseRemoteConfig.MaxContinueAmount.Value = value;
        }

        protected override void OnAwakeEvent()
        {
            base.OnAwakeEvent();
            SetDefaultFPS();
            DeveloperSettings.OnGameManagerAwake(Scene);
            if (!StorageManager.IsInstanceNull)
            {
                StorageManager.Instance.GameOverSessionAttempts = 0;
                StorageManager.Instance.GameWonSessionAttempts = 0;
            }
            GameState = eGameState.Idle;
            CurrContinueAmount = 0;
            KillAllTweensWithExclusionsList();
            Time.TimeScale = 1f;
        }

        protected override void Start()
        {
            base.Start();
            LevelLoaded();
        }

        protected override void OnEnable() =>
            RemoteSettingsManager.OnFirebaseRemotConfigUpdated += OnFirebaseRemotConfigUpdated;

        protected override void OnDisable()
        {
            base.OnDisable();
            RemoteSettingsManager.OnFirebaseRemotConfigUpdated -= OnFirebaseRemotConfigUpdated;
            // a pause never outlives the manager that holds it
            if (IsPauseHeld) Time.Suspended = false;
        }

        protected virtual void OnFirebaseRemotConfigUpdated(bool i_IsUpdated) { }

        public void SetDefaultFPS() => Time.TargetFrameRate = 60;

        public virtual void GameOver(bool i_ForceNoContinue)
        {
            if (CurrContinueAmount >= MaxContinueAmount || i_ForceNoContinue) LevelFailedNoContinue();
            else LevelFailed();
        }

        public virtual void ResetGame()
        {
            ResetState();
            OnGameReset();
            LevelLoaded();
        }

        public virtual void ResetLevel()
        {
            ResetState();
            OnLevelReset();
            LevelLoaded();
        }

        private void ResetState()
        {
            GameState = eGameState.Idle;
            CurrContinueAmount = 0;
            KillAllTweensWithExclusionsList();
            Time.TimeScale = 1f;
        }

        /// <summary>Stops every running tween, without completing it, except those whose id is on the exclusion list.</summary>
        public virtual void KillAllTweensWithExclusionsList() => Scene.Tweens.KillAllExcept(TweenIDsBase.ExclusionList);

        public virtual void PauseGame()
        {
            if (GameState == eGameState.Playing) GameState = eGameState.Paused;
            OnGamePause();
        }

        public virtual void UnPauseGame()
        {
            if (GameState == eGameState.Paused) GameState = eGameState.Playing;
            OnGameUnPause();
        }

        // ---- the application's pause and the player's ----

        /// <summary>True while the application is away (focus lost, minimised, in the background).</summary>
        public bool IsPausedByApplication { get; private set; }

        /// <summary>True while the player asked for a pause (Esc).</summary>
        public bool IsPausedByPlayer { get; private set; }

        /// <summary>True while the game stands still for either reason; the pause screen shows then.</summary>
        public bool IsPauseHeld => IsPausedByApplication || IsPausedByPlayer;

        /// <summary>
        /// The application going away pauses the game and coming back resumes it, unless the player had paused it
        /// first: a pause the player asked for waits for the player.
        /// </summary>
        protected override void OnApplicationPause(bool pauseStatus)
        {
            base.OnApplicationPause(pauseStatus);
            bool held = IsPauseHeld;
            IsPausedByApplication = pauseStatus;
            applyPauseHold(held);
        }

        /// <summary>The player's pause key: pauses a running game, resumes a paused one whatever paused it.</summary>
        public void TogglePlayerPause()
        {
            if (IsPauseHeld) ResumeFromPause();
            else
            {
                IsPausedByPlayer = true;
                applyPauseHold(false);
            }
        }

        /// <summary>Ends the pause, whichever reasons hold it (the pause screen's click, Esc).</summary>
        public void ResumeFromPause()
        {
            bool held = IsPauseHeld;
            IsPausedByPlayer = false;
            IsPausedByApplication = false;
            applyPauseHold(held);
        }

        // one pause however many reasons hold it: the state machine hears of it once each way
        private void applyPauseHold(bool i_WasHeld)
        {
            bool held = IsPauseHeld;
            if (held == i_WasHeld) return;
            Time.Suspended = held;
            if (held) PauseGame();
            else UnPauseGame();
        }

        public virtual void LevelLoaded()
        {
            Managers.Instance.Ads?.LevelLoaded();
            Managers.Instance.Analytics?.LevelLoaded();
            OnLevelLoaded();
        }

        public virtual void StartGame() => LevelStarted();

        public virtual void LevelStarted()
        {
            GameState = eGameState.Playing;
            CurrContinueAmount = 0;
            Managers.Instance.Analytics?.LevelStarted();
            OnLevelStarted();
        }

        public virtual void LevelCompleted()
        {
            GameState = eGameState.Finished;
            StorageManager.Instance.GameWonSessionAttempts += 1;
            Managers.Instance.Analytics?.LevelCompleted();
            Managers.Instance.Ads?.LevelCompleted();
            OnLevelCompleted();
        }

        public virtual void LevelContinue()
        {
            GameState = eGameState.Playing;
            CurrContinueAmount += 1;
            Managers.Instance.Analytics?.LevelContinued();
            OnLevelContinue();
        }

        public virtual void LevelFailed()
        {
            GameState = eGameState.GamePreOver;
            OnLevelFailed();
        }

        public virtual void LevelFailedNoContinue()
        {
            GameState = eGameState.GameOver;
            StorageManager.Instance.GameOverSessionAttempts += 1;
            Managers.Instance.Analytics?.LevelFailed();
            Managers.Instance.Ads?.LevelFailed();
            OnLevelFailedNoContinue();
        }

        public void RaiseOnLevelCompleted() => OnLevelCompleted();
        public void RaiseOnLevelContinue() => OnLevelContinue();

        // ---- developer operations ----

        public void SimulateGameLoop(eGameLoopDebugType i_Type)
        {
            if (!DeveloperSettings.DebugMode) return;
            switch (i_Type)
            {
                case eGameLoopDebugType.Complete: LevelCompleted(); break;
                case eGameLoopDebugType.FailedWithRevive: SimulateLevelFailedWithRevive(); break;
                case eGameLoopDebugType.Failed: GameOver(true); break;
                case eGameLoopDebugType.PrevLevel: SimulatePrevLevel(); break;
                case eGameLoopDebugType.NextLevel: SimulateNextLevel(); break;
                case eGameLoopDebugType.ResetLevel: ResetLevel(); break;
                case eGameLoopDebugType.ResetGame: ResetGame(); break;
                case eGameLoopDebugType.ToggleGDPR: break;
            }
        }

        private void EnsurePlaying()
        {
            if (GameState == eGameState.Playing) return;
            ResetGame();
            StartGame();
        }

        public void SimulateLevelCompleted()
        {
            EnsurePlaying();
            LevelCompleted();
        }

        public void SimulateLevelFailedWithRevive()
        {
            EnsurePlaying();
            if (MaxContinueAmount == 0) MaxContinueAmount = 1;
            CurrContinueAmount = 0;
            GameOver(false);
        }

        public void SimulateLevelFailed()
        {
            EnsurePlaying();
            GameOver(true);
        }

        public void SimulatePrevLevel()
        {
            Managers.Instance.Ads?.DeveloperShortcutUsed();
            var storage = StorageManager.Instance;
            storage.CurrentLevel = Math.Max(storage.CurrentLevel - 1, storage.DefaultStartlevel);
            GameManager.Instance.ResetGame();
        }

        public void SimulateNextLevel()
        {
            Managers.Instance.Ads?.DeveloperShortcutUsed();
            StorageManager.Instance.CurrentLevel += 1;
            GameManager.Instance.ResetGame();
        }

        public void SimulateResetLevel()
        {
            Managers.Instance.Ads?.DeveloperShortcutUsed();
            EnsurePlaying();
            ResetLevel();
        }

        public void SimulateResetGame()
        {
            Managers.Instance.Ads?.DeveloperShortcutUsed();
            ResetGame();
        }
    }
}
