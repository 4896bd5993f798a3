using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The template that builds each kind of character a level file places. A kind without one is built by the level
/// builder's stand-in (a bare rig in the side's colour), so a level always shows every character it names.
/// </summary>
public static class CharacterTemplates
{
    private static readonly Dictionary<CharacterKind, Template> s_Templates = new()
    {
        [CharacterKind.Player] = PlayerTemplate.Template,
        [CharacterKind.ShooterEnemy] = ShooterEnemyTemplate.Template,
        [CharacterKind.Boss] = BossTemplate.Template,
        [CharacterKind.Axe] = AxeManTemplate.Template,
        [CharacterKind.Hostage] = HostageTemplate.Template,
        [CharacterKind.ShooterHostage] = HostageTakerTemplate.Template,
    };

    /// <summary>The template of <paramref name="i_Kind"/>; null when the kind has none yet.</summary>
    public static Template? Get(CharacterKind i_Kind) => s_Templates.GetValueOrDefault(i_Kind);

    public static bool IsRegistered(CharacterKind i_Kind) => s_Templates.ContainsKey(i_Kind);

    /// <summary>
    /// Makes <paramref name="i_Template"/> build <paramref name="i_Kind"/> (null removes it, back to the stand-in) and
    /// returns the template it replaces, so a tool or test can put it back.
    /// </summary>
    public static Template? Register(CharacterKind i_Kind, Template? i_Template)
    {
        if (!Enum.IsDefined(i_Kind)) throw new ArgumentOutOfRangeException(nameof(i_Kind), i_Kind, "not a character kind");
        var previous = Get(i_Kind);
        if (i_Template is null) s_Templates.Remove(i_Kind);
        else s_Templates[i_Kind] = i_Template;
        return previous;
    }

    // one hit puff template per colour, shared by every character wearing it
    private static readonly Dictionary<Color, Template> s_HitPuffs = [];

    /// <summary>
    /// Gives <paramref name="i_Character"/> the hit puff and the death burst in its side's colour, unless its template
    /// chose its own.
    /// </summary>
    public static void GiveEffects(CharacterBase i_Character)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        if (i_Character.m_DamageParticle is not null && i_Character.m_DieParticle is not null) return;
        var colour = SideColour(i_Character.TypeCharacter);
        i_Character.m_DamageParticle ??= HitPuff(colour);
        i_Character.m_DieParticle ??= HitEffects.DeathBurst(i_Character.SceneObject, colour);
    }

    /// <summary>The hit puff template in <paramref name="i_Color"/>, made once per colour.</summary>
    public static Template HitPuff(Color i_Color)
    {
        if (!s_HitPuffs.TryGetValue(i_Color, out var puff)) s_HitPuffs[i_Color] = puff = HitEffects.HitPuff(i_Color);
        return puff;
    }

    /// <summary>The side's colour in the level's colour scheme, or a plain one without a configuration.</summary>
    public static Color SideColour(CharacterBase.eTypeCharacter i_Side) =>
        GameConfig.Instance?.GraphicData.ColorSchemesData.GetCharacterColor(i_Side) ?? i_Side switch
        {
            CharacterBase.eTypeCharacter.Player => new Color(0.2f, 0.45f, 0.95f),
            CharacterBase.eTypeCharacter.Enemy => new Color(0.85f, 0.2f, 0.2f),
            _ => new Color(0.95f, 0.85f, 0.3f),
        };
}
