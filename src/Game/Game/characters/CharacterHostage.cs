using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Characters;

/// <summary>
/// An unarmed hostage guarded by hostage-takers. Any bullet kills it, and its death fails the level; it cheers once
/// none of its hostage-takers is left alive.
/// </summary>
public class CharacterHostage : CharacterBase
{
    public const string k_HappyTrigger = "Happy";

    /// <summary>The looks a hostage may wear; neighbouring hostages rarely look alike.</summary>
    public sealed class SkinsData
    {
        private const int k_MaxDraws = 5;

        /// <summary>The index of the last look chosen by any hostage.</summary>
        public static int s_LastRandomText = -1;

        static SkinsData() => StaticState.Register(static () => s_LastRandomText = -1);

        /// <summary>Character skin names the hostage may wear.</summary>
        public string[] m_Skins = [];

        /// <summary>A look from the list, redrawn (up to five draws in all) while it repeats the last one chosen.</summary>
        public string GetNewSkinName()
        {
            if (m_Skins is null || m_Skins.Length == 0) return "";
            int index = RandomSource.Shared.Range(0, m_Skins.Length);
            for (int draw = 1; draw < k_MaxDraws && index == s_LastRandomText; draw++)
                index = RandomSource.Shared.Range(0, m_Skins.Length);
            s_LastRandomText = index;
            return m_Skins[index] ?? "";
        }
    }

    public override eTypeCharacter TypeCharacter => eTypeCharacter.Neutral;

    public List<CharacterShooterHostage> m_Enemies = [];
    public SkinsData m_SkinsData = new();

    /// <summary>Every character skin name of the catalogue, for the level designer.</summary>
    public static IReadOnlyList<string> SkinNames => [.. GameConfigDev.Instance?.SkinsCharacterDev.SkinNames ?? []];

    /// <summary>At least one of its hostage-takers is still alive.</summary>
    public bool IsHaveEnemies
    {
        get
        {
            foreach (var e in m_Enemies)
                if (e is not null && e.Health > 0) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateSkin(m_SkinsData.GetNewSkinName());
        DieListeners += characterDieCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DieListeners -= characterDieCallback;
    }

    protected override void levelStartedCallback()
    {
        base.levelStartedCallback();
        foreach (var taker in Scene.FindObjectsOfType<CharacterShooterHostage>())
        {
            var hostage = taker.m_AimData.Hostage;
            if (hostage is null || hostage.SceneObject != SceneObject || m_Enemies.Contains(taker)) continue;
            m_Enemies.Add(taker);
        }
    }

    private void characterDieCallback(CharacterBase i_CharacterVictim, DamageData i_DamageData)
    {
        if (IsHaveEnemies) return;
        m_Animator?.SetTrigger(k_HappyTrigger);
    }
}
