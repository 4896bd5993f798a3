/*
 * Plays random callback scripts against one stage and checks the answer to each video. For a
 * video, the test draws the callbacks, shuffles those that precede the close, raises them in
 * batches from worker threads and finally sends late rewards. Local counters start afresh per
 * video, while the global and stored ones run on and are compared by difference.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

/// <summary>
/// The adapter and the ads manager together answer every rewarded video exactly once, and with success exactly when
/// a reward came before the video closed, however the network orders, repeats or delays its callbacks.
/// </summary>
public sealed class AdaptersRewardPropertyTests
{
    private const int k_VideosPerSeed = 40;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void EveryVideoIsAnsweredOnceAndRewardedOnlyForARewardBeforeItsClose(int i_Seed)
    {
        using var stage = new AdaptersStage().Started();
        // One generator makes all the choices, so a seed repeats its run. An added or moved draw
        // changes everything drawn after it.
        var random = new Random(i_Seed);
        var sdk = stage.Sdk;
        int globalCloses = 0, globalSuccesses = 0;
        AdsManagerBase.RewardVideoEventsGlobal.CloseEvent += (_, _) => globalCloses++;
        AdsManagerBase.RewardVideoEventsGlobal.SuccessEvent += _ => globalSuccesses++;

        for (int video = 0; video < k_VideosPerSeed; video++)
        {
            int successes = 0, failures = 0;
            int watchedBefore = StorageManager.Instance.TotalVideosWatched;
            int globalSuccessesBefore = globalSuccesses;
            // Success here means that the request was accepted; the two callbacks carry the actual
            // answer.
            Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(() => successes++, () => failures++, "RV_Revive"));

            bool displayFails = random.NextDouble() < 0.2;
            int rewardsOnScreen = displayFails ? 0 : random.Next(0, 3);
            var onScreen = new List<Action>();
            for (int i = random.Next(0, 3); i > 0; i--) onScreen.Add(sdk.RaiseRewardedDisplayed);
            for (int i = rewardsOnScreen; i > 0; i--) onScreen.Add(sdk.RaiseReward);
            if (random.NextDouble() < 0.3) onScreen.Add(sdk.RaiseRewardedClicked);
            // Shuffled before the failure and closes are added, so rewards can come before the
            // display but never after the close. The expected result rests on that.
            Shuffle(random, onScreen);
            if (displayFails) onScreen.Add(() => sdk.RaiseRewardedDisplayFailed(2003));
            // A video that displays gets one or two closes; a failed one may get none, as the
            // failure already ends it.
            int hiddens = displayFails ? random.Next(0, 2) : random.Next(1, 3);
            for (int i = 0; i < hiddens; i++) onScreen.Add(sdk.RaiseRewardedHidden);

            // raised in small batches from worker threads, with frames in between at random
            int next = 0;
            while (next < onScreen.Count)
            {
                int batch = random.Next(1, 4);
                // Copied out before next moves on. The last batch can be shorter than drawn, so
                // next advances by its real length.
                var part = onScreen.Skip(next).Take(batch).ToArray();
                next += part.Length;
                AdaptersFakeSdk.OnWorker(() => { foreach (var raise in part) raise(); });
                // Skipping about half the frames lets a reward and its close wait in the same
                // queue.
                if (random.NextDouble() < 0.5) stage.Host.Step();
            }
            stage.Host.RunFor(0.3f);

            // rewards that come long after the close belong to no video on screen
            int lateRewards = random.Next(0, 3);
            for (int i = 0; i < lateRewards; i++) AdaptersFakeSdk.OnWorker(sdk.RaiseReward);
            stage.Host.RunFor(0.3f);

            string story = $"seed {i_Seed} video {video}: {rewardsOnScreen} rewards on screen, display fails {displayFails}, {hiddens} hidden, {lateRewards} late";
            Assert.True(successes + failures == 1, $"{story}: answered {successes} successes and {failures} failures");
            // Two rewards on screen must still give a single success.
            Assert.True((successes == 1) == (rewardsOnScreen > 0), story);
            Assert.True(StorageManager.Instance.TotalVideosWatched - watchedBefore == successes, story);
            Assert.True(globalSuccesses - globalSuccessesBefore == successes, $"{story}: {globalSuccesses - globalSuccessesBefore} rewards told to the game");
        }
        Assert.True(globalCloses <= k_VideosPerSeed, $"{globalCloses} closes for {k_VideosPerSeed} videos");
    }

    private static void Shuffle<T>(Random i_Random, List<T> i_List)
    {
        // Fisher-Yates: j may equal i, so an item can stay in place, and lists of zero or one item
        // are left alone.
        for (int i = i_List.Count - 1; i > 0; i--)
        {
            int j = i_Random.Next(i + 1);
            (i_List[i], i_List[j]) = (i_List[j], i_List[i]);
        }
    }
}
