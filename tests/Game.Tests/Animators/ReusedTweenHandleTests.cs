/*
 * Checks three kinds of tween owner against the tween manager's reuse of ended tweens: the aim
 * fade, components that move or scale, and the hand fade. Each test lets an owner's tween end,
 * starts an unrelated tween that may get the same object back, then makes the owner start again.
 * The unrelated tween must keep running, and in the first two tests killing it must leave the
 * owner's new handle in place. The order matters: the other tween has to be requested after the
 * owner's has ended and before the owner's next start.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Tests.Animators;

/// <summary>
/// Owners that keep the handle of a tween the manager reuses once it is killed: the handle must be gone by the time
/// the tween is handed to another caller, so the owner's next start never stops that caller's tween, and the other
/// caller's kill never reaches the owner.
/// </summary>
public sealed class ReusedTweenHandleTests : IDisposable
{
    private readonly GameHost _host = new();

    public ReusedTweenHandleTests()
    {
        _host.Launch();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A bare target for the other caller's tween, so its progress can be read without involving
    /// any game component.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    [Fact]
    public void AnAimFadeThatEndedLeavesItsTweenToTheNextCallerUntouched()
    {
        var aim = new SceneObject(_host.Scene, "aim").AddComponent<AimIK>();
        var data = new CharacterShooter.AimIKData { AimIK = aim };
        data.Enable(0.1f);
        var fade = data.m_EnableDisable;
        Assert.NotNull(fade);
        // Twice the fade time, so the tween has ended and the owner must have cleared its handle.
        _host.RunFor(0.2f);
        Assert.Equal(1f, aim.Solver.IKPositionWeight);
        Assert.Null(data.m_EnableDisable);

        var box = new Box();
        var other = _host.Scene.Tweens.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f);
        // This guards the test itself: unless the manager hands back the very same object, the
        // checks below would pass without testing reuse.
        Assert.Same(fade, other); // the ended fade was reused
        data.Disable(0.1f);
        Assert.True(other.IsActive, "the aim's next fade stopped another caller's tween");
        _host.Step();
        // One frame of a one-second tween must have moved the value off zero without finishing it,
        // which shows the tween is being advanced and not merely flagged active.
        Assert.InRange(box.Value, 0.001f, 0.999f);
        Assert.True(aim.Solver.IKPositionWeight < 1f);

        // The aim's fade-out is still under way here, one frame into 0.1 s, so its handle is set
        // and can be compared after the other tween is killed.
        var ownFade = data.m_EnableDisable;
        other.Kill();
        Assert.Same(ownFade, data.m_EnableDisable);
        Assert.True(ownFade is { IsActive: true });
        _host.RunFor(0.2f);
        Assert.Equal(0f, aim.Solver.IKPositionWeight);
        Assert.Null(data.m_EnableDisable);
    }

    /// <summary>
    /// Each name selects a case in owner; "pulse" has no case label of its own and falls to the
    /// default branch.
    /// </summary>
    public static TheoryData<string> ScaleAndMoveOwners => ["model lift", "wall crouch", "pulse"];

    /// <summary>An owner of a kept move or scale tween: start, a second start that stops its own, the handle it keeps.</summary>
    private (Action Start, Action Again, Func<Tween?> Handle, Func<bool> Arrived) owner(string i_Name)
    {
        var o = new SceneObject(_host.Scene, i_Name);
        switch (i_Name)
        {
            case "model lift":
            {
                var up = o.AddComponent<CharacterPositionUp>();
                return (up.SetUp, up.SetDown, () => up.m_Tween, () => up.Transform.LocalPosition == up.m_Position);
            }
            case "wall crouch":
            {
                var wall = o.AddComponent<CharacterScaleWall>();
                return (wall.SetScaleHide, wall.SetScaleNormal, () => wall.m_Tween, () => wall.Transform.LocalScale == wall.m_Scale);
            }
            default:
            {
                var pulse = o.AddComponent<OmbrixSDKSlim.Animation.ScaleAnimation>();
                // One loop of 0.05 s lets the pulse finish well inside the 0.3 s that the test
                // waits.
                pulse.m_LoopCount = 1;
                pulse.m_Time = 0.05f;
                // The handle is private here, so it is read by reflection. Renaming the field
                // still compiles, but the lookup then yields null and reading the handle throws.
                var field = typeof(OmbrixSDKSlim.Animation.ScaleAnimation).GetField("m_Tween",
                    System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
                // Play serves as both first and second start. A pulse has arrived when it no
                // longer plays and its scale is back at one.
                return (pulse.Play, pulse.Play, () => (Tween?)field.GetValue(pulse), () => !pulse.IsPlaying && pulse.Transform.LocalScale == Vector3.One);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ScaleAndMoveOwners))]
    public void AMoveOrScaleThatEndedLeavesItsTweenToTheNextCallerUntouched(string i_Owner)
    {
        var (start, again, handle, arrived) = owner(i_Owner);
        start();
        var move = handle();
        Assert.NotNull(move);
        _host.RunFor(0.3f);
        Assert.True(arrived());
        Assert.Null(handle());

        var elsewhere = new SceneObject(_host.Scene, "elsewhere").Transform;
        var other = elsewhere.TweenLocalMove(Vector3.One, 1f);
        Assert.Same(move, other); // the ended tween was reused
        again();
        Assert.True(other.IsActive, $"the {i_Owner} stopped another caller's tween");
        // The target is checked as well as the active flag, because a tween taken over by the
        // owner would still be active but would point at another transform.
        Assert.Same(elsewhere, other.Target);

        var own = handle();
        Assert.NotNull(own);
        // A kill callback left over from the tween's earlier use would clear the owner's handle
        // here, although the owner now holds a different tween.
        other.Kill();
        Assert.Same(own, handle());
    }

    [Fact]
    public void ALimbFadeThatEndedLeavesItsTweenToTheNextCallerUntouched()
    {
        var hands = new SceneObject(_host.Scene, "hand");
        var limb = hands.AddComponent<LimbIK>();
        var helper = hands.AddComponent<HandIKHelper>();
        helper.m_LimbIK = limb;
        helper.Enable();
        _host.RunFor(0.3f);
        Assert.Equal(1f, limb.Solver.IKPositionWeight);

        var box = new Box();
        var other = _host.Scene.Tweens.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f);
        helper.Disable(1f);
        Assert.True(other.IsActive, "the hand's fade-out stopped another caller's tween");
        // Any positive time gives the short fade-out, so 0.1 s is enough to reach zero despite the
        // 1 s passed in, while the other tween is only a tenth through.
        _host.RunFor(0.1f);
        Assert.Equal(0f, limb.Solver.IKPositionWeight);
        Assert.InRange(box.Value, 0.001f, 0.999f);
    }
}
