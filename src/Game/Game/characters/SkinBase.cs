using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Characters;

/// <summary>
/// A character's visual model: the bones the game logic needs (guns, axe, aim chain, arms), the head marker for
/// headshots, the ragdoll and the renderers tinted by the owner's side.
/// </summary>
public class SkinBase : Component
{
    /// <summary>One bone of the aim chain and how much of the aim it takes.</summary>
    public sealed class BoneIkData
    {
        public Transform? m_Transform;
        public float m_Weight = 1f;
    }

    public Transform? Axe;
    public Transform? BoneLeftHand01;
    public Transform? BoneLeftHand02;
    public Transform? BoneLeftHand03;
    public Transform? BoneRightHand01;
    public Transform? BoneRightHand02;
    public Transform? BoneRightHand03;
    public BoneIkData[] m_AimBones = [];
    public Transform? m_Pistol;
    public Transform? m_PistolLeft;
    public Transform? m_HeadShotPositionMin;
    public Ragdoll? m_Ragdoll;
    public List<MeshRenderer> m_Renderers = [];
    public CharacterBase? m_Character;

    public Ragdoll? Ragdoll => m_Ragdoll;
    public Transform Pistol => m_Pistol ?? Transform;
    public Transform PistolLeft => m_PistolLeft ?? Transform;

    /// <summary>World height above which a hit is a headshot: the head marker's, or the skin's own without one.</summary>
    public float HeadShotPositionMin => (m_HeadShotPositionMin ?? Transform).Position.Y;

    public virtual IReadOnlyList<string> SkinNames => [];

    public virtual void SetSkinName(string i_Name, Animator? i_Animator) { }

    public virtual Sprite? GetSkinIcon(string i_Name) => null;

    public virtual float GetSkinUIScale(string i_Name) => 1f;

    protected override void Start()
    {
        base.Start();
        UpdateColor();
    }

    public Transform GetPistol(bool i_Left) => i_Left ? PistolLeft : Pistol;

    /// <summary>The aim chain as solver bones, in order.</summary>
    public (Transform Bone, float Weight)[] GetAimBones()
    {
        var bones = new List<(Transform, float)>(m_AimBones.Length);
        foreach (var b in m_AimBones)
            if (b.m_Transform is not null) bones.Add((b.m_Transform, b.m_Weight));
        return [.. bones];
    }

    public void StartRagdoll(ExplosionData i_ExplosionData, Vector3 i_Position) => m_Ragdoll?.StartRagdoll(i_ExplosionData, i_Position);

    public void StartRagdoll(Vector3 i_Velocity) => m_Ragdoll?.StartRagdoll(i_Velocity);

    public bool IsHaveSkin(string i_Name) => SkinNames.Contains(i_Name, StringComparer.Ordinal);

    /// <summary>Tints every listed renderer in the colour the current scheme gives the owner's side.</summary>
    public void UpdateColor()
    {
        m_Character ??= GetComponentInParent<CharacterBase>(true);
        if (m_Character is null) return;
        var schemes = GameConfig.Instance?.GraphicData.ColorSchemesData;
        if (schemes is null) return;
        var colour = schemes.GetCharacterColor(m_Character);
        foreach (var r in m_Renderers)
            if (r.IsAlive()) r.Color = colour;
    }
}
