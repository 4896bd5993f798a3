/*
 * Checks that a level label writes the stored current level plus an offset through its format
 * string. Each label is built switched off, configured, then switched on, which is when it writes
 * its text.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class LevelTextTests
{
    /// <summary>
    /// An empty format falls back to the text already in the label, so "LVL {0}" with level 7 gives
    /// "LVL 7". Otherwise that text is ignored, as in the last row, where 12 - 1 gives "Level 11".
    /// </summary>
    [Theory]
    [InlineData("Level {0}", "", 0, 3, "Level 3")]
    [InlineData("Level {0}", "", 1, 3, "Level 4")]
    [InlineData("", "LVL {0}", 0, 7, "LVL 7")]
    [InlineData("{0:D2}", "", 0, 4, "04")]
    [InlineData("Level {0}", "ignored {0}", -1, 12, "Level 11")]
    public void TheTextShowsTheLevelPlayedPlusTheAddedLevelsInItsFormat(string i_Format, string i_Initial, int i_Add, int i_Level, string i_Expected)
    {
        using var w = new HudWorld(new QX.Game.Data.GameConfig());
        StorageManager.Instance.CurrentLevel = i_Level;
        var o = new SceneObject(w.Scene, "LevelText", w.Canvas, rectTransform: true);
        o.SetActive(false);
        o.AddComponent<Text>().Content = i_Initial;
        var text = o.AddComponent<LevelText>();
        text.m_TextFormat = i_Format;
        text.m_AddLevel = i_Add;
        o.SetActive(true);
        Assert.Equal(i_Expected, o.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void AFormatWithAStrayBraceShowsTheNumberInsteadOfThrowing()
    {
        using var w = new HudWorld(new QX.Game.Data.GameConfig());
        StorageManager.Instance.CurrentLevel = 5;
        var o = new SceneObject(w.Scene, "LevelText", w.Canvas, rectTransform: true);
        o.SetActive(false);
        var label = o.AddComponent<Text>();
        o.AddComponent<LevelText>().m_TextFormat = "Level {0";
        o.SetActive(true);
        Assert.Equal("5", label.Content);
    }
}
