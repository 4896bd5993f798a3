using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Prompts;

/// <summary>The feedback rule says yes once per listed level, on the level as the storage keeps it.</summary>
public sealed class FeedbackRuleTests
{
    [Fact]
    public void YesOnceOnEachListedLevel()
    {
        var store = new MemoryPreferenceStore();
        int level = 0;
        var rule = new FeedbackPopupOpenBasicLogic { OpenOnLevels = [3, 7], StoreProvider = () => store, CurrentLevelProvider = () => level };
        var answers = new List<(int, bool)>();
        foreach (int l in (int[])[1, 3, 3, 4, 7, 7, 3])
        {
            level = l;
            answers.Add((l, rule.ShouldOpen()));
        }
        // back on 3 after 7: the last level shown is 7, so 3 says yes again
        Assert.Equal([(1, false), (3, true), (3, false), (4, false), (7, true), (7, false), (3, true)], answers);
        Assert.Equal(3, store.GetInt("FeedbackPopupOpenBasicLogic_LastLevelShown", 0));
    }

    [Fact]
    public void NoListedLevelsNeverOpen()
    {
        var rule = new FeedbackPopupOpenBasicLogic { StoreProvider = () => new MemoryPreferenceStore(), CurrentLevelProvider = () => 0 };
        Assert.False(rule.ShouldOpen());
    }
}
