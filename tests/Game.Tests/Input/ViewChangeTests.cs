/*
 * Checks the button that switches between first and third person view, from the tap on screen to
 * the stored preference and the values that depend on the view. Most tests run a full FrameHost,
 * wait in ViewButtonCentre until the button can be hit, tap it and read AimType from the current
 * configuration. The last one works on an InputData of its own.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Tests.Frame;
using QX.Game.UI;
using static QX.Game.Data.InputData;

namespace QX.Game.Tests.Input;

public sealed class ViewChangeTests
{
    /// <summary>The centre of the view-change button on screen, once nothing (the splash) lies over it.</summary>
    private static Vector2 ViewButtonCentre(FrameHost i_Host)
    {
        // The position is worked out anew at each poll, since the layout may still move while the
        // frames run. If the button is not on top within 10 s, the message names what is.
        var button = i_Host.Scene.FindObjectOfType<ButtonViewChange>()!;
        Vector2 Centre() => button.SceneObject.RectTransform!.ScreenRect.Center;
        Assert.True(i_Host.Host.RunUntil(() => i_Host.Scene.UI.Raycast(Centre()) == button.SceneObject, 10f),
            $"the view button never came up top: {i_Host.Scene.UI.Raycast(Centre())?.Name} at {Centre()}");
        return Centre();
    }

    /// <summary>
    /// Looked up on every use, so after a restart it gives the configuration that is current then.
    /// </summary>
    private static InputData Input => GameConfig.Instance!.InputData;

    [Fact]
    public void TheStoredViewStartsAtTheDefaultFlipsOnEachPressAndSurvivesARestart()
    {
        // A folder with a random name holds the preferences, so the first host finds none and
        // parallel runs do not meet.
        string folder = Path.Combine(Path.GetTempPath(), "qx-input-" + Guid.NewGuid().ToString("N"));
        try
        {
            eAimType initial;
            var taps = new List<string>();
            // The first host is disposed before the second opens the same folder, so the second
            // can know the view only from what was stored there.
            using (var f = new FrameHost(folder))
            {
                Assert.False(f.Prefs.HasKey(k_AimTypeKey));
                initial = Input.AimType;
                Assert.Equal(Input.m_AimTypeDefault, initial);

                ButtonInputBase.TapDownListeners += _ => taps.Add("down");
                f.Host.Tap(ViewButtonCentre(f));
                Assert.NotEqual(initial, Input.AimType);
                // A missing key would read as -1, so this also shows that the press wrote the
                // preference.
                Assert.Equal((int)Input.AimType, f.Prefs.GetInt(k_AimTypeKey, -1));
                Assert.Empty(taps); // the touch area beneath never heard the press
            }
            using (var f = new FrameHost(folder))
            {
                Assert.NotEqual(initial, Input.AimType);
                f.Host.Tap(ViewButtonCentre(f));
                Assert.Equal(initial, Input.AimType);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void ThePlayFieldOutsideTheButtonIsTheTouchArea()
    {
        using var f = new FrameHost();
        var events = new List<string>();
        ButtonInputBase.TapDownListeners += p => events.Add($"down {p.X},{p.Y}");
        ButtonInputBase.TapUpListeners += () => events.Add("up");
        // Called for its wait alone: until the splash has gone, a tap would not reach the play
        // field.
        _ = ViewButtonCentre(f);
        f.Game.LevelStarted(); // the welcome screen's tap would start the level instead
        f.Host.Tap(new Vector2(270, 300));
        Assert.Equal(["down 270,300", "up"], events);
    }

    [Theory]
    [InlineData(CharacterPlayer.eState.ToAim, false)]
    [InlineData(CharacterPlayer.eState.Aim, false)]
    [InlineData(CharacterPlayer.eState.Cover, true)]
    [InlineData(CharacterPlayer.eState.Run, true)]
    public void WhileThePlayerAimsTheButtonTakesNoPress(CharacterPlayer.eState i_State, bool i_Switches)
    {
        using var f = new FrameHost();
        var centre = ViewButtonCentre(f);
        // The player may appear some time after the button does, so the test waits for it before
        // setting its state.
        Assert.True(f.Host.RunUntil(() => f.Scene.FindObjectOfType<CharacterPlayer>() is not null, 5f));
        var before = Input.AimType;
        f.Scene.FindObjectOfType<CharacterPlayer>()!.State = i_State;
        f.Host.Tap(centre);
        // In ToAim and Aim the view must stay as it was; in Cover and Run the same tap must change
        // it.
        Assert.Equal(i_Switches, Input.AimType != before);
    }

    [Fact]
    public void TheSensitivityAndEasingPairFollowTheConfiguredViewNotTheStoredOne()
    {
        using var host = new GameHost();
        var input = new InputData { m_AimTypeDefault = eAimType.FirstPerson };
        input.AimType = eAimType.ThirdPerson;
        Assert.Equal(eAimType.ThirdPerson, input.AimType);
        // The stored view is third person here, yet the pair is that of the configured first
        // person view. Only the change of m_AimTypeDefault below moves it to 120 and 15.
        Assert.Equal((80f, 10f), (input.Sensitive, input.AimLerp));
        input.m_AimTypeDefault = eAimType.ThirdPerson;
        Assert.Equal((120f, 15f), (input.Sensitive, input.AimLerp));
    }
}
