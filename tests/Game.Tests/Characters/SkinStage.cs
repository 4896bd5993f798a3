using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Characters;

/// <summary>A character whose side a test chooses.</summary>
internal sealed class SideCharacter : CharacterBase
{
    public eTypeCharacter Side = eTypeCharacter.Enemy;
    public override eTypeCharacter TypeCharacter => Side;
}

/// <summary>
/// A headless scene with a level root (its spawner switched off, so no level is built), a floor, and the character
/// skin templates installed: characters wearing real skins are stood on the floor under the level root.
/// </summary>
internal sealed class SkinStage : IDisposable
{
    public SkinStage()
    {
        Host = new GameHost();
        CharacterSkins.Install();
        using (Host.Scene.BeginBuild())
        {
            var root = new SceneObject(Host.Scene, "LevelRoot");
            root.AddComponent<LevelSpawner>().Enabled = false;
            LevelRoot = root.Transform;
            var floor = new SceneObject(Host.Scene, "Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        }
        Host.Launch();
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public Transform LevelRoot { get; }

    /// <summary>A character of <paramref name="i_Side"/> under the level root at <paramref name="i_At"/>, wearing <paramref name="i_Look"/>.</summary>
    public SideCharacter Character(string i_Look, CharacterBase.eTypeCharacter i_Side, Vector3 i_At)
    {
        var o = new SceneObject(Scene, "Character." + i_Look, LevelRoot);
        o.Transform.Position = i_At;
        var c = o.AddComponent<SideCharacter>();
        c.Side = i_Side;
        c.StartHealth = 1;
        var template = QX.Game.Data.GameConfigDev.Instance!.SkinsCharacterDev.GetSkin(i_Look)!;
        var skin = template.Instantiate(Scene, o.Transform, i_At, Quaternion.Identity).GetComponent<SkinBase>()!;
        skin.SetSkinName(i_Look, null);
        c.m_Skin = skin;
        c.m_SkinParent = o.Transform;
        Host.Step();
        return c;
    }

    public void Dispose() => Host.Dispose();
}
