using OmbrixSDKSlim;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>Skips to the next level and builds it.</summary>
public class ButtonNextLevel : ButtonBase
{
    public override void Down()
    {
        base.Down();
        if (GameConfig.Instance?.LevelData is { } levelData) levelData.Level += 1;
        GameManager.Instance.ResetGame();
    }
}
