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
        _host.RunFor(0.2f);
        Assert.Equal(1f, aim.Solver.IKPositionWeight);
        Assert.Null(data.m_EnableDisable);

        var box = new Box();
        var other = _host.Scene.Tweens.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f);
        Assert.Same(fade, other); // the ended fade was reused
        data.Disable(0.1f);
        Assert.True(other.IsActive, "the aim's next fade stopped another caller's tween");
        _host.Step();
        Assert.InRange(box.Value, 0.001f, 0.999f);
        Assert.True(aim.Solver.IKPositionWeight < 1f);

        var ownFade = data.m_EnableDisable;
        other.Kill();
        Assert.Same(ownFade, data.m_EnableDisable);
        Assert.True(ownFade is { IsActive: true });
        _host.RunFor(0.2f);
        Assert.Equal(0f, aim.Solver.IKPositionWeight);
        Assert.Null(data.m_EnableDisable);
    }

    [Fact]
    public void ARaisedModelThatArrivedLeavesItsTweenToTheNextCallerUntouched()
    {
        var up = new SceneObject(_host.Scene, "model").AddComponent<CharacterPositionUp>();
        up.SetUp();
        var move = up.m_Tween;
        Assert.NotNull(move);
        _host.RunFor(0.2f);
        Assert.Equal(up.m_Position, up.Transform.LocalPosition);
        Assert.Null(up.m_Tween);

        var elsewhere = new SceneObject(_host.Scene, "elsewhere").Transform;
        var other = elsewhere.TweenLocalMove(Vector3.One, 1f);
        Assert.Same(move, other); // the ended move was reused
        up.SetDown();
        Assert.True(other.IsActive, "lowering the model stopped another caller's tween");
        Assert.Same(elsewhere, other.Target);

        var own = up.m_Tween;
        other.Kill();
        Assert.Same(own, up.m_Tween);
        _host.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, up.Transform.LocalPosition);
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
        _host.RunFor(0.1f);
        Assert.Equal(0f, limb.Solver.IKPositionWeight);
        Assert.InRange(box.Value, 0.001f, 0.999f);
    }
}
