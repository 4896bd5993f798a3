/*
 * Drives the settings panel through pointer taps and checks that its switches, their icons, the
 * stored settings and the sound and haptics managers agree. A ButtonSceneFixture launches the
 * scene, OpenSettings taps the gear, and the tests then tap parts of the panel. Further tests
 * cover how the panel opens and closes, the level skip of developer builds and the layout at
 * several screen sizes. Baselines for clicks are read after opening where the gear's own click
 * must not count.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class ButtonSettingsTests
{
    /// <summary>
    /// Works for the music and sound buttons only; the vibration button is not passed here, and its
    /// sprite is read from its own m_Image.
    /// </summary>
    private static Sprite? SpriteOf(ButtonAudioBase i_Button) => i_Button.Image!.Sprite;

    [Fact]
    public void TheMusicButtonPressedTwiceReturnsTheSwitchAndItsImageWithAClickAfterEachPress()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        var music = f.Get<ButtonMusic>();
        Assert.Same(SettingsIcons.MusicOn, SpriteOf(music));
        // Read after OpenSettings, since the tap on the gear makes a click of its own.
        int clicks = f.Clicks;

        f.Tap(music);
        Assert.True(f.Storage.IsMusicMuted);
        Assert.True(f.Sound.MusicSource!.Mute);
        Assert.Same(SettingsIcons.MusicOff, SpriteOf(music));
        Assert.Equal(clicks + 1, f.Clicks);

        f.Tap(music);
        Assert.False(f.Storage.IsMusicMuted);
        Assert.False(f.Sound.MusicSource.Mute);
        Assert.Same(SettingsIcons.MusicOn, SpriteOf(music));
        Assert.Equal(clicks + 2, f.Clicks);
        // Swapping the sprite twice must leave the icon at its set size.
        Assert.Equal(SettingsIcons.k_Size, music.Image!.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void TheSoundButtonsClickIsHeardUnderTheNewSwitch()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        var sound = f.Get<ButtonSound>();
        int clicks = f.Clicks;

        f.Tap(sound);
        Assert.True(f.Storage.IsSFXMuted);
        Assert.Same(SettingsIcons.SoundOff, SpriteOf(sound));
        // The switch changes before the click plays, so the press that mutes is not heard and the
        // count stays put. The press that unmutes is heard and adds one. Clicks counts only voices
        // started with a volume above zero.
        Assert.Equal(clicks, f.Clicks);

        f.Tap(sound);
        Assert.False(f.Storage.IsSFXMuted);
        Assert.Same(SettingsIcons.SoundOn, SpriteOf(sound));
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void TheSwitchesOpenShowingTheStoredSettings(int i_MusicMuted, int i_SfxMuted)
    {
        // The preferences are written after the scene is built but before it launches, so the game
        // starts with them as stored values.
        using var f = new ButtonSceneFixture(i_BeforeLaunch: s =>
        {
            s.Preferences.SetInt("IsMusicMuted", i_MusicMuted);
            s.Preferences.SetInt("IsSFXMuted", i_SfxMuted);
            // The music value doubles as the vibration value, with the opposite sense: 1 mutes the
            // music but turns vibration on. The row (1, 0) thus expects MusicOff, SoundOn and
            // VibrationOn.
            s.Preferences.SetInt("IsVibrationOn", i_MusicMuted);
        });
        f.OpenSettings();
        Assert.Same(i_MusicMuted == 1 ? SettingsIcons.MusicOff : SettingsIcons.MusicOn, SpriteOf(f.Get<ButtonMusic>()));
        Assert.Same(i_SfxMuted == 1 ? SettingsIcons.SoundOff : SettingsIcons.SoundOn, SpriteOf(f.Get<ButtonSound>()));
        Assert.Same(i_MusicMuted == 1 ? SettingsIcons.VibrationOn : SettingsIcons.VibrationOff, f.Get<ButtonVibration>().m_Image!.Sprite);
    }

    [Fact]
    public void TheSwitchesFollowAChangeMadeWhileThePanelWasClosed()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        f.Tap(f.Part("ButtonClose"));
        // The change goes through the sound manager with the panel closed, so no button press can
        // update the icons; they must be refreshed when the panel opens again.
        f.Sound.SetMusicMute(true);
        f.Sound.SetSFXMute(true);
        f.OpenSettings();
        Assert.Same(SettingsIcons.MusicOff, SpriteOf(f.Get<ButtonMusic>()));
        Assert.Same(SettingsIcons.SoundOff, SpriteOf(f.Get<ButtonSound>()));
    }

    [Fact]
    public void TheVibrationButtonSwitchesTheHapticsOffAndOnAgain()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        var vibration = f.Get<ButtonVibration>();
        int clicks = f.Clicks;

        f.Tap(vibration);
        Assert.False(f.Storage.IsVibrationOn);
        Assert.False(GameConfig.Instance!.SettingsData.Haptic.IsWork);
        Assert.Same(SettingsIcons.VibrationOff, vibration.m_Image!.Sprite);
        Assert.Equal(clicks + 1, f.Clicks);
        // Two routes are tried while vibration is off, a direct request and a game event, and a
        // frame is run so that a delayed pattern would show up too.
        HapticManager.Instance.Haptic(eHapticType.Success, false, true);
        HapticSpawnManager.Instance.Haptic(HapticSpawnManager.eEvent.PlayerDie);
        f.Host.Step();
        Assert.Empty(f.Haptics.Played);

        f.Tap(vibration);
        Assert.True(f.Storage.IsVibrationOn);
        Assert.Same(SettingsIcons.VibrationOn, vibration.m_Image.Sprite);
        HapticManager.Instance.Haptic(eHapticType.Success, false, true);
        // Exactly one pattern is recorded, so the requests made while vibration was off were
        // dropped and not kept for later.
        Assert.Equal([eHapticType.Success], f.Haptics.Patterns);
    }

    [Fact]
    public void TheGearOpensTheSettingsWithoutStartingTheLevelAndCloseOrABesideTapClosesThem()
    {
        using var f = new ButtonSceneFixture();
        int presses = 0;
        // Counts the presses that reach the game's tap input. It must stay at zero while the panel
        // is used, or a tap on the panel would also start the level.
        ButtonInputBase.TapDownListeners += _ => presses++;
        int clicks = f.Clicks;

        f.OpenSettings();
        Assert.Equal(clicks + 1, f.Clicks);
        // a tap on the card, between its buttons, is the card's
        f.Host.Tap(ButtonSceneFixture.PointOf(f.Part("Card")) + new System.Numerics.Vector2(0f, -20f));
        Assert.True(f.Settings.ActiveSelf);

        f.Tap(f.Part("ButtonClose"));
        Assert.False(f.Settings.ActiveSelf);
        // Opened again because the close button and the tap beside the card are two separate ways
        // to close.
        f.OpenSettings();
        // beside the card: the backdrop's bottom corner, away from the gear
        f.Host.Tap(new System.Numerics.Vector2(20f, 20f));
        Assert.False(f.Settings.ActiveSelf);

        Assert.Equal(eGameState.Idle, f.Game.GameState);
        Assert.Equal(0, presses);
        // the start button below still starts the level
        f.Host.Tap(new System.Numerics.Vector2(270f, 480f));
        // Shows that the closed panel no longer takes taps meant for the screen below it.
        Assert.Equal(eGameState.Playing, f.Game.GameState);
    }

    [Fact]
    public void TheNextWelcomeScreenComesWithTheSettingsClosed()
    {
        using var f = new ButtonSceneFixture();
        f.OpenSettings();
        // The level is started by a direct call, which leaves the settings open; a tap beside the
        // card would only have closed them.
        f.Game.LevelStarted();
        f.Host.Step();
        f.Game.ResetGame();
        f.WaitForReset();
        // The gear being visible proves the welcome screen is back. ActiveSelf then shows that the
        // panel itself is closed and not just hidden by an inactive parent.
        Assert.True(f.Find("ButtonSettings").ActiveInHierarchy);
        Assert.False(f.Settings.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelSkipIsOnlyInDevelopmentBuildsAndBuildsTheNextLevel(bool i_Developer)
    {
        using var f = new ButtonSceneFixture(i_Developer);
        f.OpenSettings();
        var skip = f.Get<ButtonNextLevel>();
        // Read with the panel open, so a false result comes from the skip button's own set-up and
        // not from a closed panel.
        Assert.Equal(i_Developer, skip.SceneObject.ActiveInHierarchy);
        if (!i_Developer) return;
        int level = GameConfig.Instance!.LevelData.Level;
        int clicks = f.Clicks;
        f.Tap(skip);
        Assert.Equal(clicks + 1, f.Clicks);
        // The configured level moves on with the tap itself, before the fade; the stored level is
        // checked once the next level is built.
        Assert.Equal(level + 1, GameConfig.Instance.LevelData.Level);
        f.WaitForReset();
        Assert.Equal(level + 1, f.Storage.CurrentLevel);
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }

    [Fact]
    public void NothingOnThePanelOverlapsAndEveryPartStaysOnTheCardAtBothShapes()
    {
        foreach (var size in new[] { new System.Numerics.Vector2(540, 960), new System.Numerics.Vector2(1200, 700), new System.Numerics.Vector2(480, 1040) })
        {
            // A developer build shows the level skip, so the card is measured with all its parts
            // in place.
            using var f = new ButtonSceneFixture(i_Developer: true);
            // The size changes after launch, so frames are run before any rectangle is read, to
            // let the layout follow it.
            f.Scene.Input.ScreenSize = size;
            f.Host.Step(2);
            f.OpenSettings();
            Rect screen = new(0, 0, size.X, size.Y);
            Rect card = f.Part("Card").RectTransform!.ScreenRect;
            Assert.True(Inside(card, screen), $"the card leaves the {size} screen: {card}");
            string[] parts = ["Title", "ButtonClose", nameof(ButtonMusic), nameof(ButtonSound), nameof(ButtonVibration),
                nameof(ButtonMusic) + "Label", nameof(ButtonSound) + "Label", nameof(ButtonVibration) + "Label", "AimSwitch", nameof(ButtonNextLevel)];
            var rects = parts.Select(p => (p, r: f.Part(p).RectTransform!.ScreenRect)).ToList();
            foreach (var (p, r) in rects) Assert.True(Inside(r, card), $"{p} leaves the card at {size}");
            // The inner loop starts at i + 1, so each pair is compared once and no part with
            // itself: ten parts give 45 pairs.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].p} overlaps {rects[j].p} at {size}");
            // the gear and the start pill of the welcome screen stay apart
            Assert.False(Overlap(f.Find("ButtonSettings").RectTransform!.ScreenRect, f.Find("TapToStart").RectTransform!.ScreenRect), $"gear on the pill at {size}");
        }
    }

    /// <summary>
    /// The shared area must be more than half a pixel in both directions, so parts that only touch,
    /// or share a strip 10 wide and 0.3 high, do not overlap.
    /// </summary>
    private static bool Overlap(Rect i_A, Rect i_B)
    {
        var both = i_A.Intersect(i_B);
        return both.Width > 0.5f && both.Height > 0.5f;
    }

    /// <summary>
    /// Each edge may stick out by up to half a pixel, which absorbs rounding: with an outer left
    /// edge at 10, an inner one at 9.6 passes and 9.4 fails.
    /// </summary>
    private static bool Inside(Rect i_Inner, Rect i_Outer) =>
        i_Inner.X >= i_Outer.X - 0.5f && i_Inner.Y >= i_Outer.Y - 0.5f && i_Inner.XMax <= i_Outer.XMax + 0.5f && i_Inner.YMax <= i_Outer.YMax + 0.5f;
}
