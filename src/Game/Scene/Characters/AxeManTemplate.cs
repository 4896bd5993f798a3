using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The axe man: the axeman look, the axe graph whose swings strike through the character, three swings, and an axe
/// on the axe bone that flies off as a loose body when he dies.
/// </summary>
internal sealed class AxeManTemplate() : Template("AxeMan")
{
    public static readonly AxeManTemplate Template = new();

    private static readonly Color s_Wood = new(0.48f, 0.31f, 0.17f);
    private static readonly Color s_Steel = new(0.72f, 0.74f, 0.78f);

    protected override void Build(SceneObject i_Root)
    {
        var axeMan = i_Root.AddComponent<CharacterAxe>();
        CharacterParts.HitCapsule(axeMan);
        CharacterParts.SkinParent(axeMan);
        CharacterParts.AnimatorData(axeMan, CharacterAnimators.Axe());
        i_Root.AddComponent<CharacterAnimationEventReceiver>().m_Character = axeMan;
        axeMan.m_LerpRotation = 8f;
        axeMan.m_AttackAnimationDatas = Swings();
        axeMan.m_Axe = AxeModel(i_Root);
        CharacterDressing.Dress(axeMan, CharacterSkins.k_AxeMan);
    }

    /// <summary>The swings of the axe graph by index: overhead, side and rising.</summary>
    public static CharacterAxe.AttackAnimationData[] Swings() =>
    [
        new() { IsWork = true, Name = "Overhead", Index = 0, DistanceToActivate = 1.6f, DistanceAttack = 1.35f },
        new() { IsWork = true, Name = "Side", Index = 1, DistanceToActivate = 1.5f, DistanceAttack = 1.25f, m_Velocity = 1.5f },
        new() { IsWork = true, Name = "Rising", Index = 2, DistanceToActivate = 1.4f, DistanceAttack = 1.2f },
    ];

    /// <summary>Handle and blade on a body that stays out of the world while held (it waits on the character until the skin's axe bone takes it).</summary>
    private static Axe AxeModel(SceneObject i_Root)
    {
        var o = i_Root.CreateChild("Axe", new Vector3(0.3f, 1f, 0.2f));
        var body = CharacterParts.HeldLooseBody(o, 2f, 0.4f, new Vector3(0.06f, 0.8f, 0.22f), new Vector3(0f, 0.25f, 0.05f));
        EffectParts.Shape(o, "Handle", PrimitiveType.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.045f, 0.75f, 0.045f), s_Wood);
        EffectParts.Shape(o, "Blade", PrimitiveType.Box, new Vector3(0f, 0.5f, 0.09f), new Vector3(0.03f, 0.2f, 0.18f), s_Steel);
        EffectParts.Shape(o, "Edge", PrimitiveType.Box, new Vector3(0f, 0.5f, 0.185f), new Vector3(0.034f, 0.24f, 0.03f), new Color(0.9f, 0.92f, 0.95f));
        var axe = o.AddComponent<Axe>();
        axe.m_Body = body;
        axe.m_ExplosionData = new ExplosionData { m_Force = new RangeValue(5f, 7f), m_Radius = 2f, m_UpModiefer = 0.6f };
        // the blast sits behind the axe along the killing shot, so the axe is thrown on the way the shot went
        axe.m_ExplosionPosition = -0.4f;
        return axe;
    }
}
