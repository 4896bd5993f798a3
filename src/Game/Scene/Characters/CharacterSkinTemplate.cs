using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// A character skin on the humanoid rig: one body (proportions) dressed in several looks, the bones the game
/// needs (arm chains, aim chain, gun and axe sockets, head marker), the parts tinted by side and a ragdoll of
/// jointed bodies. Only the first look is dressed when the skin is built; the others are dressed the first time
/// they are shown. Icons are rendered from the model on first use.
/// </summary>
internal sealed class CharacterSkinTemplate : SkinTemplate
{
    private readonly HumanoidProportions m_Proportions;
    private readonly CharacterLook[] m_Looks;
    private readonly string[] m_Names;

    public CharacterSkinTemplate(string i_Name, HumanoidProportions i_Proportions, IReadOnlyList<CharacterLook> i_Looks) : base(i_Name)
    {
        ArgumentNullException.ThrowIfNull(i_Proportions);
        ArgumentNullException.ThrowIfNull(i_Looks);
        if (i_Looks.Count == 0) throw new ArgumentException($"skin template '{i_Name}' needs at least one look", nameof(i_Looks));
        i_Proportions.Validate();
        m_Proportions = i_Proportions;
        m_Looks = [.. i_Looks];
        m_Names = [.. m_Looks.Select(l => l.Name)];
    }

    public HumanoidProportions Proportions => m_Proportions;

    /// <summary>Standing height from the soles to the top of the head, in metres.</summary>
    public float Height => m_Proportions.HipsHeight + 0.06f + m_Proportions.SpineLength + m_Proportions.ChestLength + m_Proportions.NeckLength + m_Proportions.HeadSize;
    public IReadOnlyList<CharacterLook> Looks => m_Looks;
    public override IReadOnlyList<string> SkinNames => m_Names;

    public override Sprite? GetSkinIcon(string i_Name)
    {
        int i = Array.IndexOf(m_Names, i_Name);
        if (i < 0) return null;
        return SkinIcons.Character(this, m_Looks[i]);
    }

    public override float GetSkinUIScale(string i_Name)
    {
        int i = Array.IndexOf(m_Names, i_Name);
        return i < 0 ? 1f : m_Looks[i].ScaleUI;
    }

    internal HumanoidLook Dress(CharacterLook i_Look) => i_Look.Look with { Name = i_Look.Name, Proportions = m_Proportions };

    protected override void Build(SceneObject i_Root)
    {
        var scene = i_Root.Scene;
        var rig = HumanoidRig.Build(scene, Dress(m_Looks[0]), i_Root.Transform, "Model");
        var skin = i_Root.AddComponent<SkinSimple>();

        skin.BoneLeftHand01 = rig.GetBone(HumanBone.LeftUpperArm);
        skin.BoneLeftHand02 = rig.GetBone(HumanBone.LeftLowerArm);
        skin.BoneLeftHand03 = rig.GetBone(HumanBone.LeftHand);
        skin.BoneRightHand01 = rig.GetBone(HumanBone.RightUpperArm);
        skin.BoneRightHand02 = rig.GetBone(HumanBone.RightLowerArm);
        skin.BoneRightHand03 = rig.GetBone(HumanBone.RightHand);
        skin.m_AimBones = [.. rig.DefaultAimChain().Select(b => new SkinBase.BoneIkData { m_Transform = b.Bone, m_Weight = b.Weight })];
        skin.m_Pistol = rig.RightGunSocket;
        skin.m_PistolLeft = rig.LeftGunSocket;
        // the gun moves between the hands in play
        rig.RightGunSocket.ReserveChildren(1);
        rig.LeftGunSocket.ReserveChildren(1);
        skin.Axe = rig.AxeSocket;
        // the marker sits where the neck meets the head: a hit above it is a hit on the head
        skin.m_HeadShotPositionMin = rig.HeadMarker;

        var first = new SkinSimple.SkinData
        {
            Name = m_Looks[0].Name,
            Avatar = rig.Avatar,
            ScaleUI = m_Looks[0].ScaleUI,
        };
        int index0 = 0;
        first.IconSource = () => GetSkinIcon(m_Names[index0]);
        foreach (var r in rig.Renderers)
        {
            first.Parts.Add(r.SceneObject);
            if (r.Color == m_Looks[0].SideColor) skin.m_Renderers.Add(r);
        }
        skin.m_SkinDatas.Add(first);
        for (int i = 1; i < m_Looks.Length; i++)
        {
            int index = i;
            var data = new SkinSimple.SkinData { Name = m_Looks[i].Name, Avatar = rig.Avatar, ScaleUI = m_Looks[i].ScaleUI };
            data.IconSource = () => GetSkinIcon(m_Names[index]);
            data.PartsBuilder = d => DressLook(skin, rig, m_Looks[index], d);
            skin.m_SkinDatas.Add(data);
        }

        skin.m_Ragdoll = SkinRagdollBuilder.Build(i_Root, rig, m_Proportions);
    }

    /// <summary>Dresses a further look on the built rig: a spare rig is dressed out of sight and its parts moved onto the same bones.</summary>
    private void DressLook(SkinSimple i_Skin, HumanoidRig i_Rig, CharacterLook i_Look, SkinSimple.SkinData i_Data)
    {
        var scene = i_Rig.Scene;
        var holder = new SceneObject(scene, "Dressing", i_Rig.Transform);
        holder.SetActive(false);
        var spare = HumanoidRig.Build(scene, Dress(i_Look), holder.Transform, "Spare");
        foreach (var r in spare.Renderers)
        {
            var part = r.SceneObject;
            if (part.Transform.Parent is not { } parent || !Enum.TryParse<HumanBone>(parent.SceneObject.Name, out var boneName)) continue;
            var bone = i_Rig.GetBone(boneName);
            part.Transform.SetParent(bone, keepWorldPose: false);
            i_Data.Parts.Add(part);
            if (r.Color == i_Look.SideColor) i_Skin.m_Renderers.Add(r);
        }
        holder.Destroy();
    }
}
