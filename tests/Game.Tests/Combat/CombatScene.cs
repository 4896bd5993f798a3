using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Combat;

/// <summary>A character whose side and whether it can be hit are set by the test.</summary>
internal class TestCharacter : CharacterBase
{
    public eTypeCharacter m_Side = eTypeCharacter.Enemy;
    public bool m_CanGetHit = true;
    public List<long> SkinReadyFrames { get; } = [];

    public Vector3 LastHit;

    public override eTypeCharacter TypeCharacter => m_Side;
    public override bool IsCanGetHit => m_CanGetHit;

    public override void Damage(Vector3 i_HitPosition, Vector3 i_Direction, DamageData i_DamagerData, int i_Damage)
    {
        LastHit = i_HitPosition;
        base.Damage(i_HitPosition, i_Direction, i_DamagerData, i_Damage);
    }

    protected override void skinUpdatedFinish()
    {
        base.skinUpdatedFinish();
        SkinReadyFrames.Add(Time.FrameCount);
    }
}

/// <summary>A gun carrier whose side is set by the test.</summary>
internal sealed class TestShooter : CharacterShooter
{
    public eTypeCharacter m_Side = eTypeCharacter.Player;
    public List<long> SkinReadyFrames { get; } = [];

    public override eTypeCharacter TypeCharacter => m_Side;

    protected override void skinUpdatedFinish()
    {
        base.skinUpdatedFinish();
        SkinReadyFrames.Add(Time.FrameCount);
    }
}

/// <summary>
/// A small skin: a body box, a head marker at 1.6, a gun bone in the right hand and a two-bone aim chain. It carries
/// the looks "Red" and "Blue".
/// </summary>
internal sealed class FixtureSkinTemplate() : SkinTemplate("FixtureSkin")
{
    public const float k_HeadHeight = 1.6f;
    public static readonly Vector3 k_GunBone = new(0.3f, 1.3f, 0.25f);

    public override IReadOnlyList<string> SkinNames => ["Red", "Blue"];

    protected override void Build(SceneObject i_Root)
    {
        var body = i_Root.CreateChild("Body", new Vector3(0f, 0.9f, 0f));
        body.Transform.LocalScale = new Vector3(0.5f, 1.6f, 0.3f);
        body.AddComponent<MeshRenderer>();
        var spine = i_Root.CreateChild("Spine", new Vector3(0f, 1.1f, 0f));
        var arm = spine.CreateChild("Arm", new Vector3(0.3f, 0.2f, 0f));
        var gunBone = i_Root.CreateChild("GunBone", k_GunBone);
        var head = i_Root.CreateChild("HeadMarker", new Vector3(0f, k_HeadHeight, 0f));
        var skin = i_Root.AddComponent<SkinBase>();
        skin.m_HeadShotPositionMin = head.Transform;
        skin.m_Pistol = gunBone.Transform;
        skin.m_AimBones = [new() { m_Transform = spine.Transform, m_Weight = 0.5f }, new() { m_Transform = arm.Transform, m_Weight = 1f }];
    }
}

/// <summary>
/// A headless scene for combat: the game's layers, a catalogue holding the fixture skin, characters with the hit
/// capsule of the character templates, the shipped gun and bullet templates, and ground-tagged walls.
/// </summary>
internal sealed class CombatScene : IDisposable
{
    public static readonly FixtureSkinTemplate Skin = new();

    public CombatScene()
    {
        Host = new GameHost(new GameHostOptions { Seed = 3 });
        GameScene.DefineLayers();
        GameConfigDev.SetInstance(new GameConfigDev { SkinsCharacterDev = { m_Skins = [Skin] } });
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        CharacterBase.DamageListeners += (d, v, n) => Damages.Add((d, v, n));
        CharacterBase.DieListeners += (v, d) => Deaths.Add(v);
        CharacterBase.HealthUpdatedListeners += (c, h, p) => HealthUpdates.Add((c, h, p));
        Host.Launch();
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public List<string> HookFailures { get; } = [];
    public List<(CharacterBase.DamageData Data, CharacterBase Victim, int Damage)> Damages { get; } = [];
    public List<CharacterBase> Deaths { get; } = [];
    public List<(CharacterBase Character, int Health, float Progress)> HealthUpdates { get; } = [];

    /// <summary>A character standing at <paramref name="i_At"/>, facing −Z (towards guns placed in front of it at lower z).</summary>
    public T Character<T>(string i_Name, Vector3 i_At, bool i_Skin = true, int i_StartHealth = 1) where T : CharacterBase, new()
    {
        var o = new SceneObject(Scene, i_Name);
        o.Transform.SetPositionAndRotation(i_At, Rotation.Euler(0f, 180f, 0f));
        var character = o.AddComponent<T>();
        CharacterParts.HitCapsule(character);
        CharacterParts.SkinParent(character);
        character.StartHealth = i_StartHealth;
        if (i_Skin) character.UpdateSkin("Red");
        return character;
    }

    public TestCharacter Victim(string i_Name, CharacterBase.eTypeCharacter i_Side, Vector3 i_At, bool i_Skin = true, int i_StartHealth = 1)
    {
        var v = Character<TestCharacter>(i_Name, i_At, i_Skin, i_StartHealth);
        v.m_Side = i_Side;
        return v;
    }

    /// <summary>
    /// A gun whose only model has no muzzle, so bullets start exactly at the gun's position; it fires the shipped bullet.
    /// </summary>
    public WeaponBase BareGun(Vector3 i_At)
    {
        var o = new SceneObject(Scene, "BareGun");
        o.Transform.Position = i_At;
        var weapon = o.AddComponent<WeaponBase>();
        weapon.m_Skins = [o.CreateChild("Plain").AddComponent<WeaponSkin>()];
        weapon.m_BulletData.Bullet = WeaponTemplates.PlayerBullet;
        return weapon;
    }

    /// <summary>A built gun template standing free at <paramref name="i_At"/>, facing +Z.</summary>
    public WeaponBase Gun(Template i_Template, Vector3 i_At) => i_Template.Instantiate<WeaponBase>(Scene, null, i_At, Quaternion.Identity);

    /// <summary>A static box tagged "Ground" on the ground layer (walls, cover, the floor).</summary>
    public SceneObject Wall(string i_Name, Vector3 i_Center, Vector3 i_Size)
    {
        var o = new SceneObject(Scene, i_Name) { Tag = SceneNames.TagGround, Layer = SceneNames.LayerGround };
        o.Transform.Position = i_Center;
        o.AddComponent<BoxCollider>().Size = i_Size;
        return o;
    }

    /// <summary>The live bullets in the scene.</summary>
    public List<BulletCharacter> Bullets => [.. Scene.FindObjectsOfType<BulletCharacter>(includeInactive: true).Where(b => !b.SceneObject.IsDestroyed)];

    public void Dispose() => Host.Dispose();
}
