using OmbrixSDKSlim;
using QX.Game.Tests.UI;

namespace QX.Game.Tests.Revive;

/// <summary>
/// Presses, video closes (watched or not, reported once or several times), the video going and coming, and giving
/// up, in random orders: the level continues exactly once when the first close after the first press was watched
/// to the end before the player gave up, and never otherwise.
/// </summary>
public sealed class ReviveCallbackOrderTests
{
    private enum eOp { Press, CloseWatched, CloseEarly, VideoGone, VideoBack, GiveUp }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ExactlyOneReviveForAWatchedVideoWhateverTheOrder(int i_Seed)
    {
        var random = new Random(i_Seed);
        var ops = Enumerable.Range(0, random.Next(2, 9)).Select(_ => (eOp)random.Next(6)).ToList();
        using var stage = new ReviveStage();
        stage.Die();
        stage.Host.RunFor(1.2f);

        bool pressed = false, pending = false, givenUp = false;
        int expected = 0;
        foreach (var op in ops)
        {
            switch (op)
            {
                case eOp.Press:
                    bool used = pressed || givenUp || expected > 0;
                    stage.Tap(stage.ReviveButton);
                    if (!used)
                    {
                        pressed = true;
                        pending = stage.Ads.Loaded;
                    }
                    break;
                case eOp.CloseWatched or eOp.CloseEarly:
                    bool watched = op == eOp.CloseWatched;
                    AdsManagerButtonsSeam.CloseRewardVideo(watched, i_Times: random.Next(1, 4));
                    if (pending && watched && !givenUp) expected = 1;
                    pending = false;
                    break;
                case eOp.VideoGone:
                    stage.Ads.Loaded = false;
                    break;
                case eOp.VideoBack:
                    stage.Ads.Loaded = true;
                    break;
                case eOp.GiveUp when expected == 0 && !givenUp:
                    stage.Tap(stage.RestartButton);
                    givenUp = true;
                    break;
            }
            Assert.True(stage.Continues <= 1, $"{stage.Continues} continues after {string.Join(", ", ops)}");
        }
        Assert.True(expected == stage.Continues, $"{stage.Continues} continues, {expected} expected, after {string.Join(", ", ops)}");
        Assert.Equal(expected, stage.Game.CurrContinueAmount);
        Assert.Equal(1 + expected, stage.Players.Count);
    }

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (int i = 1; i <= 40; i++) seeds.Add(i);
        return seeds;
    }
}
