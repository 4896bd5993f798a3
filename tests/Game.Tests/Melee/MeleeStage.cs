using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Melee;

/// <summary>A player whose wall and whether it can be hit are set by the test, and which can announce its stops.</summary>
internal sealed class TestPlayer : CharacterPlayer
{
    public bool m_HaveWall;
    public bool m_CanGetHit = true;

    public override bool IsHaveWall => m_HaveWall;
    public override bool IsCanGetHit => m_CanGetHit;

    // the health the test gave it wins over the level's start health
    protected override void Start()
    {
        int health = StartHealth;
        base.Start();
        StartHealth = health;
    }

    public void ArriveAt(PathPoint i_PathPoint) => raiseMoveToControllPointCompleted(i_PathPoint);
}

/// <summary>
/// The real scene with the game manager, its shipped level taken away, so the characters a test places are the
/// only ones; it ends without any hook having failed.
/// </summary>
internal sealed class MeleeStage : IDisposable
{
    public MeleeStage()
    {
        Frame = new FrameHost();
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        CharacterBase.DamageListeners += (d, v, n) => Damages.Add((d, v, n));
        CharacterBase.DieListeners += (v, d) => Deaths.Add(v);
        GameManager.PreLevelFailedNoContinueListeners += () => FailedNoContinue++;
        Host.RunUntil(() => LevelSpawner.Instance.LevelObject is not null, 5f);
        LevelSpawner.Instance.LevelObject!.SceneObject.Destroy();
        // the tests place their own players, also the one a continue brings
        Game.m_PlayerTemplate.CharacterPlayer = null;
        Host.Step(2);
    }

    public FrameHost Frame { get; }
    public GameHost Host => Frame.Host;
    public Scene Scene => Frame.Scene;
    public GameManager Game => Frame.Game;
    public List<string> HookFailures { get; } = [];
    public List<(CharacterBase.DamageData Data, CharacterBase Victim, int Damage)> Damages { get; } = [];
    public List<CharacterBase> Deaths { get; } = [];
    public int FailedNoContinue { get; private set; }

    public static Transform? Root => LevelSpawner.Root;

    /// <summary>A shipped character template built under the level root at <paramref name="i_At"/>, facing <paramref name="i_Yaw"/>.</summary>
    public T Place<T>(Template i_Template, Vector3 i_At, float i_Yaw = 0f) where T : class =>
        i_Template.Instantiate<T>(Scene, Root, i_At, Rotation.Euler(0f, i_Yaw, 0f));

    /// <summary>A player with the hit capsule of the characters and no skin.</summary>
    public TestPlayer Player(Vector3 i_At, int i_Health = 4)
    {
        var o = new SceneObject(Scene, "Player", Root);
        o.Transform.Position = i_At;
        var player = o.AddComponent<TestPlayer>();
        CharacterParts.HitCapsule(player);
        player.StartHealth = i_Health;
        return player;
    }

    /// <summary>A stop of the path that lists <paramref name="i_Characters"/>.</summary>
    public PathPoint Point(Vector3 i_At, params CharacterBase[] i_Characters)
    {
        var o = new SceneObject(Scene, "PathPoint", Root);
        o.Transform.Position = i_At;
        var point = o.AddComponent<PathPoint>();
        point.m_Enemies = i_Characters;
        return point;
    }

    public void Dispose()
    {
        try
        {
            Assert.Empty(HookFailures);
        }
        finally
        {
            Frame.Dispose();
        }
    }
}
