/*
 * Checks the stored counters, switches and amounts of a launched game. Each test starts a
 * FrameHost, works through its Storage and, where the raw value matters, reads or writes Prefs
 * directly, so one side confirms the other. Game time moves only when a test steps the host.
 */
using System.Text.Json.Nodes;
using OmbrixSDKSlim;

namespace QX.Game.Tests.Frame;

public sealed class StorageTests
{
    [Fact]
    public void TheLaunchCountGrowsByOnePerLaunchOnOneDataFolder()
    {
        // Two hosts share this folder in turn. The random name keeps the count at zero before the
        // first launch.
        string dir = Path.Combine(Path.GetTempPath(), "qx-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new FrameHost(dir))
            {
                Assert.Equal(1, first.Storage.GameLaunchCount);
                Assert.True(first.Storage.IsFirstLaunch);
                first.Host.Step();
            }
            // The first host is disposed before this one launches on the same folder, so the 2
            // must come from what was saved.
            using (var second = new FrameHost(dir))
            {
                Assert.Equal(2, second.Storage.GameLaunchCount);
                Assert.False(second.Storage.IsFirstLaunch);
            }
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
            Assert.Equal(2, json["int"]!["GameLaunchCount"]!.GetValue<int>());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheCurrentLevelResetsAttemptsOnChangeAndRaisesTheHighestLevel()
    {
        using var f = new FrameHost();
        var s = f.Storage;
        Assert.Equal(1, s.CurrentLevel); // lifted from 0 at launch
        Assert.Equal(0, s.CurrentLevelAttempts);
        s.CurrentLevelAttempts = 4;
        // Assigning the level already held is no change, so the 4 attempts survive. Moving to 5
        // clears them and lifts the highest level from 3. Moving down to 2 clears them again but
        // leaves the highest at 5.
        s.CurrentLevel = 1;
        Assert.Equal(4, s.CurrentLevelAttempts);
        s.HighScoreLevel = 3;
        s.CurrentLevel = 5;
        Assert.Equal(0, s.CurrentLevelAttempts);
        Assert.Equal(5, s.HighScoreLevel);
        s.CurrentLevelAttempts = 2;
        s.CurrentLevel = 2;
        Assert.Equal(0, s.CurrentLevelAttempts);
        Assert.Equal(5, s.HighScoreLevel);
    }

    [Fact]
    public void SessionCountersIncrementStoredTotalsOncePerRaise()
    {
        using var f = new FrameHost();
        var s = f.Storage;
        Assert.True(s.IsFirstAttempt);
        s.GameOverSessionAttempts = 1;
        Assert.Equal((1, 1), (s.CurrentLevelAttempts, s.TotalAttempts));
        s.GameOverSessionAttempts = 5; // one increment per call, however large the jump
        Assert.Equal((2, 2), (s.CurrentLevelAttempts, s.TotalAttempts));
        s.GameOverSessionAttempts = 0; // lowering writes nothing
        Assert.Equal((2, 2), (s.CurrentLevelAttempts, s.TotalAttempts));
        Assert.False(s.IsFirstAttempt);
        s.GameWonSessionAttempts = 1;
        Assert.Equal(1, s.TotalGameWins);
    }

    [Fact]
    public void BooleansAreTrueOnlyForAStoredOneAndVibrationDefaultsOn()
    {
        using var f = new FrameHost();
        f.Prefs.SetInt("IsSFXMuted", 2);
        Assert.False(f.Storage.IsSFXMuted);
        f.Prefs.SetInt("IsSFXMuted", 1);
        Assert.True(f.Storage.IsSFXMuted);
        Assert.True(f.Storage.IsVibrationOn);
        f.Storage.IsVibrationOn = false;
        // The fallback of 7 tells a stored 0 apart from a missing key.
        Assert.Equal(0, f.Prefs.GetInt("IsVibrationOn", 7));
    }

    [Fact]
    public void CoinsAmountWritesAndAnnounces()
    {
        using var f = new FrameHost();
        var heard = new List<int>();
        StorageManagerBase.OnCoinsAmountChanged += heard.Add;
        f.Storage.CoinsAmount = 40;
        f.Storage.CoinCount = -3; // stored unchanged
        // One entry shows that only CoinsAmount raised this event. CoinCount is kept apart from
        // it, so 40 and -3 stand side by side.
        Assert.Equal([40], heard);
        Assert.Equal(40, f.Prefs.GetInt("CoinsAmount"));
        Assert.Equal(-3, f.Storage.CoinCount);
    }

    [Fact]
    public void TheInterstitialCoolDownTicksOncePerSecondOfGameTime()
    {
        using var f = new FrameHost();
        f.Storage.InterstitialCoolDownCounter = 3;
        int frames = 0;
        // The bound of 1000 ends the loop if the counter stalls, and the range check then fails
        // instead of the test hanging.
        while (f.Storage.InterstitialCoolDownCounter > 0 && frames < 1000)
        {
            f.Host.Step();
            frames++;
        }
        // each tick needs the timer to pass 1 s, then drops the excess: about 61 frames a tick at 60 per second
        Assert.InRange(frames, 180, 186);
        // At 60 frames per second these 100 frames hold one more tick, which must not take the
        // counter below 0.
        f.Host.Step(100);
        Assert.Equal(0, f.Storage.InterstitialCoolDownCounter);
    }
}
