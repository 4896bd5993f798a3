using QX.Game.Data;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Data;

/// <summary>The store asks the catalogue for every item's icon: the running scene gives one for each shipped item.</summary>
public sealed class StoreIconTests
{
    [Fact]
    public void EveryShippedCharacterAndGunSkinHasAStoreIconInTheRunningGame()
    {
        using var frame = new FrameHost();
        var skins = GameConfig.Instance!.SkinsData;
        Assert.NotEmpty(skins.SkinsGun.m_Skins);
        foreach (var gun in skins.SkinsGun.m_Skins)
            Assert.True(skins.GetIcon(SkinsData.eRewardType.Weapon, gun.Name) is not null, gun.Name);
        foreach (var skin in skins.SkinsPlayer.m_Skins)
            Assert.True(skins.GetIcon(SkinsData.eRewardType.Skin, skin.Name) is not null, skin.Name);
        Assert.Equal(skins.SkinsGun.m_Skins.Select(s => s.Name).Order(), skins.SkinsGun.GunNames.Order());
    }
}
