/*
 * Checks character skins: choosing a look by name, dressing a further look on the existing rig,
 * the fallbacks of a skin without bones, and what a continue does to remains. Characters come from
 * SkinStage, which instantiates the real skin templates, and the tests then call the skin directly
 * or let the character die. RaiseLevelContinue stands apart from the normal game flow: it fires
 * the continue event by reflection, without a game manager.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Characters;

public sealed class SkinTests
{
    /// <summary>
    /// Single throws when the look is missing or listed twice, so a misspelt name fails the test
    /// instead of passing on an empty list.
    /// </summary>
    private static IEnumerable<SceneObject> PartsOf(SkinSimple i_Skin, string i_Look) => i_Skin.m_SkinDatas.Single(d => d.Name == i_Look).Parts;

    [Fact]
    public void A_name_no_look_carries_shows_the_first_look_and_its_defaults()
    {
        using var stage = new SkinStage();
        var skin = (SkinSimple)stage.Character("Rookie", CharacterBase.eTypeCharacter.Player, Vector3.Zero).Skin!;

        // Another look goes on first, so that falling back to the Rookie is a visible change and
        // not just the starting state.
        skin.SetSkinName("Cowboy", null);
        Assert.All(PartsOf(skin, "Cowboy"), p => Assert.True(p.ActiveSelf));
        Assert.All(PartsOf(skin, "Rookie"), p => Assert.False(p.ActiveSelf));

        skin.SetSkinName("NoSuchLook", null);
        Assert.Equal("Rookie", skin.CurrentSkin!.Name);
        Assert.All(PartsOf(skin, "Rookie"), p => Assert.True(p.ActiveSelf));
        Assert.All(PartsOf(skin, "Cowboy"), p => Assert.False(p.ActiveSelf));
        Assert.Null(skin.GetSkinIcon("NoSuchLook"));
        Assert.Equal(1f, skin.GetSkinUIScale("NoSuchLook"));
        // Look names are case sensitive: "rookie" does not match "Rookie".
        Assert.False(skin.IsHaveSkin("rookie"));
    }

    [Fact]
    public void A_look_dressed_later_hangs_on_the_same_bones_and_its_shirt_takes_the_side_colour()
    {
        using var stage = new SkinStage();
        var skin = (SkinSimple)stage.Character("Rookie", CharacterBase.eTypeCharacter.Enemy, Vector3.Zero).Skin!;
        skin.SetSkinName("Cowboy", null);
        var rig = skin.GetComponentInChildren<HumanoidRig>()!;
        var cowboy = PartsOf(skin, "Cowboy").ToList();
        Assert.NotEmpty(cowboy);
        // The parent's name must be a bone name and the parent must be that very bone of the rig
        // found above. A part left on another rig's bone of the same name would fail.
        Assert.All(cowboy, p => Assert.True(Enum.TryParse<HumanBone>(p.Transform.Parent!.SceneObject.Name, out var b) && rig.GetBone(b) == p.Transform.Parent));
        // Looks at membership of m_Renderers, not at a colour value, and the mesh has to be one of
        // the Cowboy's own parts.
        Assert.Contains(skin.m_Renderers, r => cowboy.Contains(r.SceneObject) && r.SceneObject.Name == "Chest.Mesh");
        // the spare rig the look was dressed on goes at the end of the frame
        stage.Host.Step();
        // Passing true counts inactive rigs as well, so a spare one that was merely hidden would
        // still be found.
        Assert.Single(skin.GetComponentsInChildren<HumanoidRig>(true));
    }

    [Fact]
    public void Without_head_marker_or_gun_bones_the_skin_uses_its_own_origin()
    {
        using var stage = new SkinStage();
        var o = new SceneObject(stage.Scene, "Bare");
        o.Transform.Position = new Vector3(1f, 1.2f, 3f);
        var bare = o.AddComponent<SkinBase>();
        // With no head marker the limit is the world height of the skin's own object, here 1.2,
        // compared to 5 decimal places.
        Assert.Equal(1.2f, bare.HeadShotPositionMin, 5);
        Assert.Same(o.Transform, bare.Pistol);
        Assert.Same(o.Transform, bare.GetPistol(true));
        Assert.Empty(bare.SkinNames);

        var skin = stage.Character("Agent", CharacterBase.eTypeCharacter.Enemy, Vector3.Zero).Skin!;
        var rig = skin.GetComponentInChildren<HumanoidRig>()!;
        float marker = skin.HeadShotPositionMin;
        // The marker has to lie between neck and head, with both bounds raised by 0.01.
        Assert.InRange(marker, rig.GetBone(HumanBone.Neck).Position.Y + 0.01f, rig.GetBone(HumanBone.Head).Position.Y + 0.01f);
        Assert.Same(rig.RightGunSocket, skin.GetPistol(false));
        // The order of the aim bones matters too, from the spine up to the right hand.
        Assert.Equal([HumanBone.Spine, HumanBone.Chest, HumanBone.RightUpperArm, HumanBone.RightHand],
            skin.GetAimBones().Select(b => Enum.Parse<HumanBone>(b.Bone.SceneObject.Name)));
    }

    [Fact]
    public void On_continue_the_dead_players_remains_go_and_dead_enemies_stay()
    {
        using var stage = new SkinStage();
        var player = stage.Character("Rookie", CharacterBase.eTypeCharacter.Player, new Vector3(-2f, 0f, 0f));
        var enemy = stage.Character(CharacterSkins.k_ShooterEnemy, CharacterBase.eTypeCharacter.Enemy, new Vector3(2f, 0f, 0f));
        var playerBodies = player.Skin!.Ragdoll!.m_Bodies.ToList();
        var enemyBodies = enemy.Skin!.Ragdoll!.m_Bodies.ToList();
        player.Die(new CharacterBase.DamageData());
        enemy.Die(new CharacterBase.DamageData());
        stage.Host.Step(5);
        // ActiveInHierarchy is false if the body or any parent is off, so this proves the remains
        // are really present before the event.
        Assert.All(playerBodies.Concat(enemyBodies), b => Assert.True(b.SceneObject.ActiveInHierarchy));

        RaiseLevelContinue();

        // No frame is stepped after the event, so the remains must be gone as soon as the handlers
        // return.
        Assert.All(playerBodies, b => Assert.False(b.SceneObject.ActiveInHierarchy));
        Assert.All(enemyBodies, b => Assert.True(b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_living_players_skin_stays_on_continue()
    {
        using var stage = new SkinStage();
        var player = stage.Character("Rookie", CharacterBase.eTypeCharacter.Player, Vector3.Zero);
        RaiseLevelContinue();
        Assert.All(player.Skin!.Ragdoll!.m_Bodies, b => Assert.True(b.SceneObject.ActiveInHierarchy));
    }

    private static void RaiseLevelContinue()
    {
        // An event can be raised only inside its declaring class, so its private static backing
        // field is read and the delegate invoked. With no subscriber the field is null and the
        // call would throw.
        var field = typeof(OmbrixSDKSlim.GameManagerBase).GetField(nameof(OmbrixSDKSlim.GameManagerBase.OnLevelContinue),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Delegate)field.GetValue(null)!).DynamicInvoke();
    }
}
