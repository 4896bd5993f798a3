using OmbrixSDKSlim;

namespace QX.Game.UI;

/// <summary>Rebuilds the level; with <see cref="m_SetLevelFail"/> the level first ends as lost for good.</summary>
public class ButtonRestart : ButtonBase
{
    public bool m_SetLevelFail;

    public override void Down()
    {
        base.Down();
        var game = GameManager.Instance;
        if (m_SetLevelFail) game.GameOver(true);
        game.ResetGame();
    }
}
