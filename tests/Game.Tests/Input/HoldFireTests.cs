/*
 * Checks when HoldFireDown makes its player shoot, counted in frames after a change of the
 * player's state. The constructor loads the content's configuration, replaces its hold-fire
 * settings with known numbers, publishes it through GameConfig.SetInstance and puts a
 * CountingPlayer and a HoldFireDown on one scene object. Tests then set State, mostly through
 * ShotsWhile, and compare the frame numbers that Shoot recorded. Frame time is fixed by the
 * fixture, so the expected frames follow from delay and rate alone.
 */
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Tests.Support;
using QX.Game.UI;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Input;

/// <summary>A player that only counts its shots, by frame.</summary>
public sealed class CountingPlayer : CharacterPlayer
{
    public List<long> ShotFrames { get; } = [];
    /// <summary>
    /// Replaces the real shot with a record of the frame number, so the tests see timing and
    /// nothing else of shooting.
    /// </summary>
    public override void Shoot() => ShotFrames.Add(Time.FrameCount);
}

public sealed class HoldFireTests : IDisposable
{
    // a frame of 1/64 s is exact in binary, so "more than 0.1 s" falls on the 7th frame without rounding doubts
    private const float k_Frame = 1f / 64f;
    private readonly TouchFixture _f = new(i_FrameTime: k_Frame);
    private readonly GameConfig _config;
    private readonly CountingPlayer _player;
    private readonly HoldFireDown _hold;

    public HoldFireTests()
    {
        var (config, problems) = GameConfigFile.Load(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        _config = config!;
        // Fixed values keep the expected frames independent of the shipped settings: a rate of 10
        // means an interval of 0.1 s.
        _config.InputData.HoldFire = new InputData.HoldFireData { IsWork = true, FireRate = 10f, DelayAfterDown = 0.15f };
        GameConfig.SetInstance(_config);

        var playerObject = new SceneObject(_f.Host.Scene, "Player");
        _player = playerObject.AddComponent<CountingPlayer>();
        _hold = playerObject.AddComponent<HoldFireDown>();
        // The links between player and component are made by hand in both directions, before
        // UpdateHoldFire and the first step, so every test starts with a wired and running pair.
        _hold.m_Player = _player;
        _player.m_HoldFires = [_hold];
        _player.UpdateHoldFire();
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Runs the action, then steps, and returns the new shots as frame offsets. The frame count is
    /// read after the action, so offset 1 is the first frame stepped afterwards. Earlier shots are
    /// skipped by count, which lets one test call this several times.
    /// </summary>
    private List<long> ShotsWhile(Action i_Start, int i_Frames)
    {
        i_Start();
        long from = _f.Host.Scene.Time.FrameCount;
        int before = _player.ShotFrames.Count;
        _f.Host.Step(i_Frames);
        return [.. _player.ShotFrames.Skip(before).Select(x => x - from)];
    }

    [Fact]
    public void InAimTheFirstShotWaitsForTheDelayThenOneShotPerIntervalOnItsFirstFrame()
    {
        var shots = ShotsWhile(() => _player.State = eState.Aim, 64);
        // 0.15 s delay: the 10th frame (0.156 s); then more than 0.1 s apart: every 7th frame (0.109 s)
        Assert.Equal([10L, 17, 24, 31, 38, 45, 52, 59], shots);
    }

    [Fact]
    public void AnIntervalOfExactlyOneOverTheRateIsNotYetEnough()
    {
        _config.InputData.HoldFire.FireRate = 16f; // 1/16 s is exactly four frames
        _config.InputData.HoldFire.DelayAfterDown = 0f;
        var shots = ShotsWhile(() => _player.State = eState.Aim, 16);
        // With no delay the first shot still waits for an interval. Four frames equal 1/16 s
        // exactly, which is not more than the interval, so the shot comes on the fifth frame.
        Assert.Equal([5L, 10, 15], shots);
    }

    [Theory]
    [InlineData(eState.Idle)]
    [InlineData(eState.Run)]
    [InlineData(eState.Cover)]
    [InlineData(eState.ToAim)]
    [InlineData(eState.Victory)]
    public void NoStateButAimArmsIt(eState i_State)
    {
        Assert.Empty(ShotsWhile(() => _player.State = i_State, 64));
        Assert.False(_hold.m_IsCanFire);
    }

    [Fact]
    public void LeavingAimStopsTheShotsAndAReturnStartsTheDelayAgain()
    {
        _player.State = eState.Aim;
        _f.Host.Step(20);
        // Twenty frames hold the shots of frames 10 and 17; the next would come at 24.
        Assert.Equal(2, _player.ShotFrames.Count);
        Assert.Empty(ShotsWhile(() => _player.State = eState.Cover, 40));
        var again = ShotsWhile(() => _player.State = eState.Aim, 12);
        // Had the old timing carried on, the shot would not land on frame 10 again.
        Assert.Equal([10L], again);
    }

    [Fact]
    public void AnotherPlayersStatesAreIgnored()
    {
        var other = new SceneObject(_f.Host.Scene, "Other").AddComponent<CountingPlayer>();
        _f.Host.Step();
        Assert.Empty(ShotsWhile(() => other.State = eState.Aim, 40));

        // and another player's change does not disarm this one either
        _player.State = eState.Aim;
        _f.Host.Step(5);
        other.State = eState.Cover;
        _f.Host.Step(10);
        // Fifteen frames of aiming give the shot of frame 10 alone, as the next is due at 17. A
        // disarm at frame 5 would have left none.
        Assert.Single(_player.ShotFrames);
    }

    [Fact]
    public void WithoutItsPlayerItNeverArms()
    {
        _hold.m_Player = null;
        Assert.Empty(ShotsWhile(() => _player.State = eState.Aim, 64));
    }

    [Fact]
    public void ARateOfZeroNeverFires()
    {
        _config.InputData.HoldFire.FireRate = 0f;
        Assert.Empty(ShotsWhile(() => _player.State = eState.Aim, 128));
    }

    [Fact]
    public void TheSettingsSwitchTheComponentOnlyForItsTypeWhenHoldFireIsOn()
    {
        Assert.True(_hold.Enabled);
        _config.InputData.HoldFire.IsWork = false;
        // The setting is changed on the live object, and updatePlayer carries it over to the
        // component's Enabled.
        _config.InputData.HoldFire.updatePlayer();
        Assert.False(_hold.Enabled);
        Assert.Empty(ShotsWhile(() => _player.State = eState.Aim, 64));

        _config.InputData.HoldFire.IsWork = true;
        _config.InputData.HoldFire.updatePlayer();
        Assert.True(_hold.Enabled);
    }

    [Fact]
    public void HeldThroughTheTouchAreaItFiresOnlyWhileTheFingerIsDown()
    {
        // stand-in for the player's own reaction: a press raises it into aim, a release sends it to cover
        ButtonInputBase.TapDownListeners += _ => _player.State = eState.Aim;
        ButtonInputBase.TapUpListeners += () => _player.State = eState.Cover;

        _f.Down(270, 300);
        long pressed = _f.Host.Scene.Time.FrameCount;
        _f.Host.Step(45);
        _f.Up(270, 300);
        long released = _f.Host.Scene.Time.FrameCount;
        _f.Host.Step(60);

        // The finger is down for 45 frames plus the one that handles the release, 46/64 s in all.
        // A seventh shot would need frame 52.
        Assert.Equal(6, _player.ShotFrames.Count); // 0.72 s held: frames 10, 17, ... 45 after the press
        Assert.All(_player.ShotFrames, x => Assert.InRange(x, pressed + 1, released));
        // Neighbouring shots are paired by zipping the list with itself shifted by one, and each
        // gap must exceed the interval of 0.1 s.
        Assert.All(_player.ShotFrames.Zip(_player.ShotFrames.Skip(1)), p => Assert.True((p.Second - p.First) * k_Frame > 0.1f));
    }
}
