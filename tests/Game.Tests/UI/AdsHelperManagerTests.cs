/*
 * Checks how AdsHelperManager wraps a reward video: it cleans the placement name, mutes the music
 * while the video runs, restores the earlier mute state and then reports the result to the caller.
 * Show starts a request whose results collect in m_Closes, and CloseRewardVideo on the seam plays
 * the part of the player finishing or skipping the video. xUnit builds a new instance for each
 * case, so stage and list start fresh.
 */
using OmbrixSDKSlim;
using QX.Game.Managers;

namespace QX.Game.Tests.UI;

public sealed class AdsHelperManagerTests : IDisposable
{
    private readonly ExtendedButtonStage m_Stage = new();
    private readonly List<bool> m_Closes = [];

    public AdsHelperManagerTests() => m_Stage.Host.Launch();

    public void Dispose() => m_Stage.Dispose();

    private void Show(string i_Placement) => AdsHelperManager.Instance.ShowRewardVideo(i_Placement, m_Closes.Add);

    /// <summary>
    /// Commas are dropped and each space becomes its own underscore: "Big, Bad  Gun," loses two
    /// commas, and its double space turns into two underscores, giving "Big_Bad__Gun".
    /// </summary>
    [Theory]
    [InlineData("RV_Revive", "RV_Revive")]
    [InlineData("RV_SlotMachineOneMore", "RV_SlotMachineOneMore")]
    [InlineData("RV_TryOnce_Skin_Golden Desert Eagle", "RV_TryOnce_Skin_Golden_Desert_Eagle")]
    [InlineData("RV_TryOnce_Skin_Big, Bad  Gun,", "RV_TryOnce_Skin_Big_Bad__Gun")]
    public void ThePlacementIsSentWithSpacesAsUnderscoresAndNoCommas(string i_Given, string i_Sent)
    {
        m_Stage.Ads.Loaded = true;
        Show(i_Given);
        Assert.Equal(i_Sent, AdsManagerButtonsSeam.PendingPlacement);
    }

    [Fact]
    public void WithNoVideoNothingIsShownNoCallbackComesAndTheMusicIsLeftAlone()
    {
        Show("RV_Revive");
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);
        Assert.False(SoundManager.Instance.IsMusicMuted);
        // False because no video is pending, so this close has nothing to report to.
        Assert.False(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Empty(m_Closes);
    }

    /// <summary>
    /// The cases cross the earlier mute state with the outcome, since a plain unmute on close would
    /// pass only when the music was on before.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void MusicIsMutedDuringTheVideoAndComesBackAsItWas(bool i_MutedBefore, bool i_Watched)
    {
        var sound = SoundManager.Instance;
        sound.SetMusicMute(i_MutedBefore);
        m_Stage.Ads.Loaded = true;
        Show("RV_Revive");
        Assert.True(sound.IsMusicMuted);
        Assert.Empty(m_Closes);

        AdsManagerButtonsSeam.CloseRewardVideo(i_Watched);
        Assert.Equal(i_MutedBefore, sound.IsMusicMuted);
        Assert.Equal([i_Watched], m_Closes);
    }

    [Fact]
    public void AnAnswerOfTheCallbackSeesTheMusicAlreadyBack()
    {
        var sound = SoundManager.Instance;
        m_Stage.Ads.Loaded = true;
        bool? mutedInCallback = null;
        AdsHelperManager.Instance.ShowRewardVideo("RV_Revive", _ => mutedInCallback = sound.IsMusicMuted);
        AdsManagerButtonsSeam.CloseRewardVideo(true);
        // Assert.False also fails on null, so this proves that the callback ran as well as what it
        // saw.
        Assert.False(mutedInCallback);
    }

    [Fact]
    public void ARequestRefusedAfterTheCheckBringsTheMusicBackAndReportsNoReward()
    {
        // loaded at the helper's check, switched off by the time the manager is asked
        m_Stage.Ads.Answers.Enqueue(true);
        // The two queued answers are used in order: true lets the helper go ahead, false makes the
        // manager refuse.
        m_Stage.Ads.Answers.Enqueue(false);
        Show("RV_Revive");
        Assert.False(SoundManager.Instance.IsMusicMuted);
        Assert.Equal([false], m_Closes);
        // The refusal has already delivered the single false, so a late close finds nothing
        // pending and adds no second result.
        Assert.False(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Equal([false], m_Closes);
    }

    [Fact]
    public void AVideoReportedClosedTwiceCallsBackOnceAndRestoresTheMusicOnce()
    {
        var sound = SoundManager.Instance;
        m_Stage.Ads.Loaded = true;
        // the caller mutes the music as it hears the close: a second close must not undo that
        AdsHelperManager.Instance.ShowRewardVideo("RV_Revive", i_IsRVSuccess =>
        {
            m_Closes.Add(i_IsRVSuccess);
            sound.SetMusicMute(true);
        });
        AdsManagerButtonsSeam.CloseRewardVideo(true, i_Times: 2);
        Assert.Equal([true], m_Closes);
        // A second restore would set the music back to unmuted and undo the caller's choice.
        Assert.True(sound.IsMusicMuted);
    }
}
