/*
 * Puts extreme numbers into the preference store and checks what the game makes of them. The
 * values go in through the before-launch callback of PlayerStage or FrameHost, so the launch
 * itself meets them. The tests then play on with drags, toggles or a claimed reward, because a
 * sound first reading does not prove that later use works.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.UI;
using QX.Game.Tests.Characters;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Hardening;

/// <summary>Switches in the preference store holding numbers the game never writes read as their defaults.</summary>
public sealed class StoredSettingsTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void AStoredAimViewThatNamesNoViewIsTheDefaultAndAims(int i_Junk)
    {
        using var s = new PlayerStage(i_BeforeLaunch: scene => scene.Preferences.SetInt(InputData.k_AimTypeKey, i_Junk));
        var input = GameConfig.Instance!.InputData;
        Assert.Equal(input.m_AimTypeDefault, input.AimType);

        s.StartAndReachCover();
        s.PressAndAim();
        s.Host.Drag(PlayerStage.k_Centre, PlayerStage.k_Centre + new Vector2(100, 0), 4);
        var view = s.Scene.FindObjectsOfType<CameraAim>(includeInactive: true).Single(a => a.m_AimType == input.m_AimTypeDefault);
        // The sideways drag must have turned the default view about Y, which shows that this view
        // is the one at work and not merely the one reported.
        Assert.NotEqual(0f, view.m_Rotation.Y);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void StoredSoundAndVibrationSwitchesOutOfRangeAreTheirDefaults(int i_Junk)
    {
        using var f = new FrameHost(beforeLaunch: scene =>
        {
            scene.Preferences.SetInt(StorageKeys.k_IsMusicMuted, i_Junk);
            scene.Preferences.SetInt(StorageKeys.k_IsSFXMuted, i_Junk);
            scene.Preferences.SetInt(StorageKeys.k_IsVibrationOn, i_Junk);
        });
        f.Host.Step(2);
        Assert.False(f.Storage.IsMusicMuted);
        Assert.False(f.Storage.IsSFXMuted);
        // Junk gives each switch its own default: the mutes read off, vibration reads on. Testing
        // only for a stored 1 would wrongly turn vibration off.
        Assert.True(f.Storage.IsVibrationOn);
        // a toggle from there stores a proper switch
        SoundManager.Instance.ToggleMusicMute();
        Assert.True(f.Storage.IsMusicMuted);
        // With a fallback of 0, the 1 can only come from the store.
        Assert.Equal(1, f.Prefs.GetInt(StorageKeys.k_IsMusicMuted, 0));
    }

    [Fact]
    public void ABalanceAtTheTopOfTheRangeTakesTheRewardWithoutWrappingToADebt()
    {
        // Ten below the top of the range, so any reward above 10 overflows plain addition. With a
        // reward of 25, the sum would wrap to a large negative number; the balance must stop at
        // 2147483647 instead.
        const int k_Stored = int.MaxValue - 10;
        using var s = new PlayerStage(i_BeforeLaunch: scene => scene.Preferences.SetInt(StorageKeys.k_CoinCount, k_Stored));
        s.StartAndReachCover();
        foreach (var e in PlayerStage.Level!.m_Characters.Where(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && !c.IsDie).ToList())
            s.Kill(e);
        foreach (var t in PlayerStage.Level.m_Targets.Where(t => t.m_IsNeedToKill && !t.IsDie)) t.Die(new QX.Game.Objects.TargetBase.DamageData());
        Assert.True(s.Host.RunUntil(() => s.Scene.FindObjectOfType<LevelCompleteController>() is not null, 5f));
        var reward = s.Scene.FindObjectOfType<LevelCompleteController>()!;
        Assert.True(reward.CoinCount > 10);

        int lowest = int.MaxValue;
        // Keeps the smallest balance announced, so a wrap partway through the claim is caught even
        // if the final balance looks right.
        CoinManager.CoinPickUpListeners += (count, added) => lowest = Math.Min(lowest, count);
        reward.ClaimSimpleDown();
        // Reaching level 2 marks the end of the claim, after which the balance is final.
        Assert.True(s.Host.RunUntil(() => GameConfig.Instance!.LevelData.Level == 2, 10f));
        Assert.Equal(int.MaxValue, CoinManager.Instance.CoinCount);
        Assert.True(lowest >= k_Stored);
    }
}
