/*
 * Names the states GameManagerBase moves through and the developer actions its SimulateGameLoop
 * switches on.
 */
namespace OmbrixSDKSlim
{
    public enum eGameState
    {
        Idle = 0,
        Playing = 1,
        Paused = 2,
        /// <summary>
        /// Failed, but LevelContinue can still return to Playing.
        /// </summary>
        GamePreOver = 3,
        GameOver = 4,
        Finished = 5,
    }
}

namespace OmbrixSDKSlim.Debugging
{
    public enum eGameLoopDebugType
    {
        Complete = 0,
        FailedWithRevive = 1,
        Failed = 2,
        PrevLevel = 3,
        NextLevel = 4,
        ResetLevel = 5,
        ResetGame = 6,
        ToggleGDPR = 7,
    }
}
